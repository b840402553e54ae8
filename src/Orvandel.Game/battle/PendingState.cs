// Stand-ins for the run-state records until the state layer lands; deleted when it is merged.
using Orvandel.Core;

namespace Orvandel.State
{
    public class EquipmentData
    {
        public long guid;
        public int id;
        public int level;
        public bool red;
        public bool eq;
    }

    /// <summary>
    /// A weapon is also an EquipmentData, so it can be passed wherever equipment is taken, yet the
    /// run lists weapons apart from other equipment.
    /// </summary>
    public class WeaponData : EquipmentData
    {
        /// <summary>
        /// Despite the name, this holds the gem records themselves, not their ids; it starts empty,
        /// not null.
        /// </summary>
        public GemData[] gemIds = [];
        public bool temp;
    }

    public class GemData
    {
        public long guid;
        public int id;
        public int[] fetterIds = [];
    }

    public class HeroData
    {
        public long guid;
        public int id;
        public float hpRate = 1;
        public int level;
        public int exp;
        public int propPoint;
        public List<AffixValue> buffs = new();
        public List<UpgradeProperty> pops = new();
        public EquipmentData? helmet, armor, arm, feet, shoulder;
        public WeaponData? mainHand, offHand;
        public int autoCMD;
    }

    public class MapData
    {
        public int stage;
        public int gold;
        public int difficulty;
        public int eliteCount;
        public int bossCount;
        public int battleAmount;
        public int tortalBattleAmount;
        public List<int> battleRecord = new();
        public List<HeroData> heroDatas = new();
        public List<HeroData> heroBag = new();
        public List<EquipmentData> equipDatas = new();
        public List<WeaponData> weaponDatas = new();
    }
}

namespace Orvandel.Battle
{
    using Orvandel.State;

    public partial class BattleManager
    {
        public MapData mapData = new();
        public SeedRandom seedRandom = new(0);
        /// <summary>
        /// Indexes heroes by guid beside the list in mapData; a hero must be taken out of both, as
        /// RecoverEquipWhenHeroDeath does.
        /// </summary>
        public Dictionary<long, HeroData> heroDatas = new();
        public Dictionary<long, EquipmentData> equipDatas = new();
        public Dictionary<long, WeaponData> weaponDatas = new();
        public Dictionary<long, GemData> gemDatas = new();

        public void RecoverEquipWhenHeroDeath(HeroData data)
        {
            // HeroData defines no equality of its own, so the list drops only this very instance,
            // while the dictionary goes by guid.
            mapData.heroDatas.Remove(data);
            heroDatas.Remove(data.guid);
            // At difficulty 3 the fallen hero moves to the bag with its slots untouched; at 4 it
            // is not kept there.
            if (mapData.difficulty < 4) mapData.heroBag.Add(data);
        }

        /// <summary>
        /// An unknown guid is ignored without an error. Affixes are appended, not merged, so adding
        /// the same one twice leaves two entries.
        /// </summary>
        public void AddBuff(long guid, AffixValue affix)
        {
            if (heroDatas.TryGetValue(guid, out var h)) h.buffs.Add(affix);
        }
    }
}

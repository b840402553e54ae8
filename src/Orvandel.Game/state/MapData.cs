using Orvandel.Core;

namespace Orvandel.State;

/// <summary>The run in progress. Saved only by the battle manager's save step.</summary>
public sealed class MapData
{
    /// <summary>Written and stored; nothing reads it.</summary>
    public int beliefId;
    /// <summary>Team level of the run, 0-based.</summary>
    public int level;
    /// <summary>Team experience towards the next level.</summary>
    public int exp;
    public long seed;
    /// <summary>Draws of the main generator at the last save.</summary>
    public int rndTimes;
    public int wpTimes;
    public int eqTimes;
    public int gemTimes;
    public int heroTimes;
    /// <summary>Current map stage, 0-based.</summary>
    public int stage;
    public int gold;
    /// <summary>Run-side money, encoded as the profile's; nothing raises it during a run.</summary>
    public float money;
    public int difficulty;
    public int eliteCount;
    public int bossCount;
    /// <summary>Battles won in the current stage.</summary>
    public int battleAmount;
    /// <summary>Battles won in the whole run.</summary>
    public int tortalBattleAmount;
    /// <summary>Nodes chosen in the current stage, in order.</summary>
    public List<GamePos> mapPos = new();
    /// <summary>Nodes chosen in the whole run.</summary>
    public int mapCount;
    public List<int> eventRecord = new();
    public List<int> battleRecord = new();
    /// <summary>The team in slot order, at most 4.</summary>
    public List<HeroData> heroDatas = new();
    public List<WeaponData> weaponDatas = new();
    public List<EquipmentData> equipDatas = new();
    public List<GemData> gemDatas = new();
    /// <summary>Recruited heroes not in the team.</summary>
    public List<HeroData> heroBag = new();
    /// <summary>How many times the saved run was continued.</summary>
    public int slCount;
    /// <summary>Largest team size seen at any save.</summary>
    public int maxTeamMember;
    public bool storeAD;

    /// <summary>An empty record, for loading.</summary>
    public MapData() { }

    /// <summary>A new run of the given heroes, gold and seed.</summary>
    public MapData(int id, int dfLv, IEnumerable<HeroData> heroes, int g, long s)
    {
        beliefId = id;
        seed = s;
        difficulty = dfLv;
        heroDatas.AddRange(heroes);
        gold = g;
    }
}

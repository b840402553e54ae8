using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;
using Orvandel.Team;

namespace Orvandel.Run;

/// <summary>
/// The item draws the store stocks from: n ids of weapons, equipment or gems for a quality (−1: a treasure
/// quality per item) and a type (−1: any), with the run's item generators, as the loot offers draw them.
/// </summary>
public static class OfferDraws
{
    /// <summary>The one weapon that only the advert gives.</summary>
    public const int AdvertWeapon = 73;

    static int Quality(BattleManager battle, int qua, int cap) => qua < 0 ? battle.GetRandomTreasureQuality() : Math.Min(qua, cap);

    /// <summary>No weapon twice; a quality with no candidate left picks among all remaining.</summary>
    public static List<int> GetWeaponIds(BattleManager battle, ConfigManager config, int nums, int type, int qua)
    {
        var candidates = config.weapons.Where(w => (type < 0 || w.type == type) && w.id != AdvertWeapon).ToList();
        var picks = new List<int>();
        for (int i = 0; i < nums && candidates.Count > 0; i++)
        {
            int q = Quality(battle, qua, 3);
            var pool = candidates.Where(w => w.quality == q).ToList();
            if (pool.Count == 0) pool = candidates;
            var pick = pool[battle.weaponSeed.Range(0, pool.Count)];
            candidates.Remove(pick);
            picks.Add(pick.id);
        }
        return picks;
    }

    /// <summary>Pieces of the sets the run owns come first; each pick is one of the first half of its quality.</summary>
    public static List<int> GetEquipIds(BattleManager battle, ConfigManager config, int nums, int type, int qua)
    {
        var owned = new HashSet<int>(OwnedEquipment(battle.mapData).Select(e => e.id / 5));
        var keyed = config.equipments.Where(e => type < 0 || e.type == type)
            .Select(e => (row: e, key: battle.equipSeed.Range(0, 99) + (owned.Contains(e.id / 5) ? 99 : 0)))
            .ToList();
        var candidates = keyed.OrderByDescending(k => k.key).Select(k => k.row).ToList();
        var picks = new List<int>();
        for (int i = 0; i < nums && candidates.Count > 0; i++)
        {
            int q = Quality(battle, qua, 3);
            var pool = candidates.Where(e => e.quality == q).ToList();
            if (pool.Count == 0) pool = candidates;
            var pick = pool[battle.equipSeed.Range(0, pool.Count / 2)];
            candidates.Remove(pick);
            picks.Add(pick.id);
        }
        return picks;
    }

    /// <summary>Gems may repeat; a quality with no gem yields nothing for that pick.</summary>
    public static List<int> GetGemIds(BattleManager battle, ConfigManager config, int nums, int qua)
    {
        var picks = new List<int>();
        for (int i = 0; i < nums; i++)
        {
            int q = Quality(battle, qua, 4);
            var pool = config.gems.Where(g => g.quality == q).ToList();
            if (pool.Count == 0) continue;
            picks.Add(pool[battle.gemSeed.Range(0, pool.Count)].id);
        }
        return picks;
    }

    /// <summary>The bag's equipment, then what each party hero wears (armor, helmet, shoulder, arm, feet).</summary>
    public static List<EquipmentData> OwnedEquipment(MapData run)
    {
        var list = new List<EquipmentData>(run.equipDatas);
        foreach (var h in run.heroDatas)
            foreach (var e in new[] { h.armor, h.helmet, h.shoulder, h.arm, h.feet })
                if (e.IsFilled()) list.Add(e!);
        return list;
    }
}

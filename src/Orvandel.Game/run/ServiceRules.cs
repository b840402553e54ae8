using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>The rules of the rest station, the blacksmith and the tavern, on the run state alone.</summary>
public static class ServiceRules
{
    /// <summary>The highest item level; an item there is strengthened nowhere.</summary>
    public const int MaxItemLevel = 9;

    /// <summary>Heroes the tavern, the store and the events never offer.</summary>
    public static readonly IReadOnlySet<int> ExcludedHeroes = Orvandel.Core.TeamRules.NeverOffered;

    /// <summary>The bag's weapons, then each team hero's main and off hand, keeping those below the top level.</summary>
    public static List<WeaponData> StrengthenWeaponList(MapData run)
    {
        var list = new List<WeaponData>(run.weaponDatas);
        foreach (var h in run.heroDatas)
            foreach (var w in new[] { h.mainHand, h.offHand })
                if (w.IsFilled()) list.Add(w!);
        return list.Where(w => w.level < MaxItemLevel).ToList();
    }

    /// <summary>The bag's equipment, then each team hero's armor, helmet, shoulder, arm and feet, below the top level.</summary>
    public static List<EquipmentData> StrengthenEquipList(MapData run) =>
        LootDraws.OwnedEquipment(run).Where(e => e.level < MaxItemLevel).ToList();

    /// <summary>Every hero of the team and of the reserve back to full health, the fallen in the reserve too.</summary>
    public static void HealAll(MapData run)
    {
        foreach (var h in run.heroDatas) h.hpRate = 1;
        foreach (var h in run.heroBag) h.hpRate = 1;
    }

    /// <summary>The reserve, then the team: the heroes the level raise can be given to.</summary>
    public static List<HeroData> RaiseCandidates(MapData run) => run.heroBag.Concat(run.heroDatas).ToList();

    /// <summary>The hero reaches the team's level, with a property point per level gained.</summary>
    public static void RaiseToTeamLevel(MapData run, HeroData hero)
    {
        hero.propPoint += run.level - hero.level;
        hero.level = run.level;
    }

    /// <summary>
    /// Gold for the next strengthening: (1 + 0.25 × level) × (1.5 for weapons, 1 for equipment) × (quality + 1),
    /// in single precision, halves to even.
    /// </summary>
    public static int GetCost(int level, int qua, bool weapon)
    {
        float cost = (1f + 0.25f * level) * (weapon ? 1.5f : 1f) * (qua + 1);
        return (int)MathF.Round(cost, MidpointRounding.ToEven);
    }

    /// <summary>The configured quality of a weapon or a piece of equipment.</summary>
    public static int ItemQuality(ConfigManager config, EquipmentData item) =>
        item is WeaponData ? config.weapons[item.id].quality : config.equipments[item.id].quality;

    /// <summary>
    /// One paid strengthening; the answer is the reminder to show: 8 with no item, 1 at the top level, 4 without
    /// the gold, 7 when the item went up a level.
    /// </summary>
    public static int Strengthen(MapData run, ConfigManager config, EquipmentData? item)
    {
        if (item.IsEmpty()) return 8;
        if (item!.level >= MaxItemLevel) return 1;
        int cost = GetCost(item.level, ItemQuality(config, item), item is WeaponData);
        if (run.gold < cost) return 4;
        run.gold -= cost;
        item.level++;
        return 7;
    }

    /// <summary>
    /// <paramref name="nums"/> hero ids, none twice and none of the excluded: per hero a quality (the asked one,
    /// or a treasure quality when it is negative), then one of the candidates of that quality with the hero
    /// generator, or of all candidates when none has it.
    /// </summary>
    public static List<int> GetHeroIds(BattleManager battle, ConfigManager config, int nums, int qua)
    {
        var candidates = config.heros.Where(h => !ExcludedHeroes.Contains(h.id)).ToList();
        var picks = new List<int>();
        for (int i = 0; i < nums && candidates.Count > 0; i++)
        {
            int q = qua >= 0 ? qua : battle.GetRandomTreasureQuality();
            var preferred = candidates.Where(h => h.quality == q).ToList();
            if (preferred.Count == 0) preferred = candidates;
            var pick = preferred[battle.heroSeed.Range(0, preferred.Count)];
            candidates.Remove(pick);
            picks.Add(pick.id);
        }
        return picks;
    }

    /// <summary>The weapon picker over the bag's and the team's weapons below the top level.</summary>
    public static void PickWeaponToStrengthen(MapData run, IOfferScreens screens, Action<WeaponData> call) =>
        screens.CreateTempWeapons(StrengthenWeaponList(run), call);

    /// <summary>The equipment picker over the bag's and the team's pieces below the top level.</summary>
    public static void PickEquipToStrengthen(MapData run, IOfferScreens screens, Action<EquipmentData> call) =>
        screens.CreateTempEquips(StrengthenEquipList(run), call);

    /// <summary>
    /// The team heroes' fetters, then the loose gems' fetters, grouped by id, smallest group first (equal sizes
    /// in order of first occurrence).
    /// </summary>
    public static List<(int fid, int count)> OwnFetterGroups(MapData run, ConfigManager config, PlayerDataManager? profile)
    {
        var all = new List<int>();
        foreach (var h in run.heroDatas) all.AddRange(h.GetOwnFetters(config, profile));
        foreach (var g in run.gemDatas) all.AddRange(g.fetterIds);
        return all.GroupBy(f => f).Select(g => (fid: g.Key, count: g.Count())).OrderBy(g => g.count).ToList();
    }
}

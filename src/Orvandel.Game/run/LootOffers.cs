using System.Runtime.CompilerServices;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>The three kinds of offer screen.</summary>
public enum OfferKind { equipment, weapon, gem }

/// <summary>
/// One offer of three items of a kind: drawn when a screen opens with nothing stored, kept between openings
/// until an item is taken or the offer is dropped, redrawn for a rising price.
/// </summary>
public sealed class LootOffer
{
    public const int nums = 3;

    public readonly OfferKind kind;
    /// <summary>The ids on offer; empty when nothing is stored.</summary>
    public readonly List<int> items = new();
    /// <summary>One shown instance per offered id: a temporary weapon, a piece of equipment or a gem with its fetters.</summary>
    public readonly List<object> shown = new();
    public int currQua;
    public int currType;
    /// <summary>Redraws since the screen opened.</summary>
    public int refreshCount;

    public LootOffer(OfferKind kind) => this.kind = kind;

    public bool hasOffer => items.Count > 0;
    /// <summary>The price of the next redraw: 2, then 3, 4, …</summary>
    public int refreshPrice => refreshCount + 2;

    /// <summary>An opening: the arguments are kept, the price starts again at 2, and an offer is drawn only when none is stored.</summary>
    public void Open(BattleManager battle, int qua, int type)
    {
        currQua = qua;
        currType = type;
        refreshCount = 0;
        if (!hasOffer)
            Draw(battle);
    }

    /// <summary>A redraw for <see cref="refreshPrice"/> gold; false (nothing changes) when the run has less.</summary>
    public bool Refresh(BattleManager battle)
    {
        int price = refreshPrice;
        if (battle.mapData.gold < price)
            return false;
        battle.mapData.gold -= price;
        Draw(battle);
        refreshCount++;
        return true;
    }

    /// <summary>The item at <paramref name="idx"/> goes into the run's bag and the offer is dropped; null when there is nothing there.</summary>
    public object? Take(BattleManager battle, int idx)
    {
        if (idx < 0 || idx >= items.Count)
            return null;
        object taken;
        switch (kind)
        {
            case OfferKind.equipment:
                taken = battle.AddNewEquipment(items[idx]);
                break;
            case OfferKind.weapon:
                var w = (WeaponData)shown[idx];
                w.temp = false;
                battle.AddWeapon(w);
                taken = w;
                break;
            default:
                var g = (GemData)shown[idx];
                battle.AddNewGem(g);
                taken = g;
                break;
        }
        Drop();
        return taken;
    }

    /// <summary>Forgets the offer; the next opening draws a new one.</summary>
    public void Drop()
    {
        items.Clear();
        shown.Clear();
    }

    void Draw(BattleManager battle)
    {
        items.Clear();
        shown.Clear();
        var config = battle.config;
        var ids = kind switch
        {
            OfferKind.weapon => LootDraws.GetWeaponItems(battle, config, nums, currType, currQua),
            OfferKind.equipment => LootDraws.GetEquipItems(battle, config, nums, currType, currQua),
            _ => LootDraws.GetGemItems(battle, config, nums, currQua),
        };
        items.AddRange(ids);
        foreach (int id in ids)
            shown.Add(kind switch
            {
                OfferKind.weapon => battle.NewWeaponData(id, true),
                OfferKind.equipment => battle.NewEquipmentData(id),
                _ => (object)battle.NewGemData(id),
            });
    }
}

/// <summary>The stored offers of a run, one per kind. A new run starts with none.</summary>
public sealed class LootOffers
{
    static readonly ConditionalWeakTable<MapData, LootOffers> byRun = new();

    public readonly LootOffer equipment = new(OfferKind.equipment);
    public readonly LootOffer weapon = new(OfferKind.weapon);
    public readonly LootOffer gem = new(OfferKind.gem);

    public LootOffer this[OfferKind kind] => kind switch
    {
        OfferKind.equipment => equipment,
        OfferKind.weapon => weapon,
        _ => gem,
    };

    /// <summary>The offers of the battle manager's current run.</summary>
    public static LootOffers Of(BattleManager battle) => byRun.GetValue(battle.mapData, _ => new LootOffers());
}

/// <summary>The draws behind the offers, with the run's seeded generators.</summary>
public static class LootDraws
{
    /// <summary>The weapon no offer ever shows: only the advert of an event gives it.</summary>
    public const int excludedWeapon = 73;

    static int Quality(BattleManager battle, int qua, int cap) =>
        qua < 0 ? battle.GetRandomTreasureQuality() : Math.Min(qua, cap);

    /// <summary>Up to <paramref name="nums"/> different weapons of the type (any when negative), never weapon 73.</summary>
    public static List<int> GetWeaponItems(BattleManager battle, ConfigManager config, int nums, int type, int qua)
    {
        var candidates = config.weapons.Where(w => (type < 0 || w.type == type) && w.id != excludedWeapon).ToList();
        var result = new List<int>();
        for (int i = 0; i < nums && candidates.Count > 0; i++)
        {
            int q = Quality(battle, qua, 3);
            var ofQuality = candidates.Where(w => w.quality == q).ToList();
            var from = ofQuality.Count > 0 ? ofQuality : candidates;
            var pick = from[battle.weaponSeed.Range(0, from.Count)];
            candidates.Remove(pick);
            result.Add(pick.id);
        }
        return result;
    }

    /// <summary>The sets (id / 5) of every piece the run owns: in the bag and worn by the team.</summary>
    public static HashSet<int> OwnedSets(BattleManager battle) =>
        OwnedEquipment(battle).Select(e => e.id / 5).ToHashSet();

    public static List<EquipmentData> OwnedEquipment(BattleManager battle) => OwnedEquipment(battle.mapData);

    /// <summary>Every piece the run owns: the bag first, then what each team hero wears (armor, helmet, shoulder, arm, feet), in team order.</summary>
    public static List<EquipmentData> OwnedEquipment(MapData run)
    {
        var result = new List<EquipmentData>(run.equipDatas);
        foreach (var hero in run.heroDatas)
            foreach (var e in new[] { hero.armor, hero.helmet, hero.shoulder, hero.arm, hero.feet })
                if (e.IsFilled())
                    result.Add(e!);
        return result;
    }

    /// <summary>
    /// Up to <paramref name="nums"/> different pieces of the type (any when negative): pieces of owned sets first,
    /// each group in a random order, and every pick from the first half of the pieces of its quality.
    /// </summary>
    public static List<int> GetEquipItems(BattleManager battle, ConfigManager config, int nums, int type, int qua)
    {
        var owned = OwnedSets(battle);
        var keyed = new List<(Equipment e, int key)>();
        foreach (var e in config.equipments)
        {
            if (type >= 0 && e.type != type)
                continue;
            int key = battle.equipSeed.Range(0, 99) + (owned.Contains(e.id / 5) ? 99 : 0);
            keyed.Add((e, key));
        }
        // Stable: equal keys keep table order.
        var candidates = keyed.OrderByDescending(k => k.key).Select(k => k.e).ToList();
        var result = new List<int>();
        for (int i = 0; i < nums && candidates.Count > 0; i++)
        {
            int q = Quality(battle, qua, 3);
            var ofQuality = candidates.Where(e => e.quality == q).ToList();
            var from = ofQuality.Count > 0 ? ofQuality : candidates;
            var pick = from[battle.equipSeed.Range(0, from.Count / 2)];
            candidates.Remove(pick);
            result.Add(pick.id);
        }
        return result;
    }

    /// <summary>Three gems, each of a quality of its own; the same gem may come twice.</summary>
    public static List<int> GetGemItems(BattleManager battle, ConfigManager config, int nums, int qua)
    {
        var result = new List<int>();
        if (config.gems.Count == 0)
            return result;
        for (int i = 0; i < nums; i++)
        {
            int q = Quality(battle, qua, 4);
            result.Add(DrawGemOfQuality(battle, config, q));
        }
        return result;
    }

    /// <summary>
    /// One gem id of the quality (above 4 counts as 4) with the gem generator, in table order. A table without a gem
    /// of that quality draws from every gem rather than failing.
    /// </summary>
    public static int DrawGemOfQuality(BattleManager battle, ConfigManager config, int quality)
    {
        quality = Math.Min(quality, 4);
        var ofQuality = config.gems.Where(g => g.quality == quality).ToList();
        var from = ofQuality.Count > 0 ? ofQuality : config.gems.ToList();
        return from[battle.gemSeed.Range(0, from.Count)].id;
    }

    /// <summary>
    /// The fetters the team owns (every team hero's, and every loose gem's), grouped by id, smallest group first
    /// (equal sizes in the order first met).
    /// </summary>
    public static List<(int fetterId, int count)> OwnedFetters(BattleManager battle, ConfigManager config, PlayerDataManager? profile)
    {
        var all = new List<int>();
        foreach (var hero in battle.mapData.heroDatas)
            all.AddRange(hero.GetOwnFetters(config, profile));
        foreach (var gem in battle.mapData.gemDatas)
            all.AddRange(gem.fetterIds);
        return all.GroupBy(f => f).Select(g => (g.Key, g.Count())).OrderBy(g => g.Item2).ToList();
    }
}

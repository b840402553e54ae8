using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>The four kinds of the inventory bag, in the order of its tabs.</summary>
public enum OptionType
{
    weapon = 0,
    equipment = 1,
    gem = 2,
    hero = 3,
}

/// <summary>What the run's bags hold and what their items sell for.</summary>
public static class BagRules
{
    /// <summary>The run's list of a kind, in its stored order (the reserve for heroes).</summary>
    public static IReadOnlyList<object> Items(MapData run, OptionType type) => type switch
    {
        OptionType.weapon => run.weaponDatas,
        OptionType.equipment => run.equipDatas,
        OptionType.gem => run.gemDatas,
        _ => run.heroBag,
    };

    /// <summary>Half the base rounded up: weapons and equipment q + 2, heroes q + 3, gems ⌈(q + 2) / 2⌉.</summary>
    public static int SellPrice(ConfigManager config, object item)
    {
        int baseValue = item switch
        {
            WeaponData w => 2 * config.weapons[w.id].quality + 4,
            EquipmentData e => 2 * config.equipments[e.id].quality + 4,
            HeroData h => 2 * config.heros[h.id].quality + 6,
            GemData g => config.gems[g.id].quality + 2,
            _ => 0,
        };
        return (baseValue + 1) / 2;
    }

    /// <summary>
    /// Sells an item of the run's bags for gold: it leaves its list; a hero's worn gear goes into the bag (its
    /// weapons keep their gems), a weapon's socketed gems become loose gems. False when the item is not in the bags.
    /// </summary>
    public static bool Sell(BattleManager battle, object item)
    {
        var run = battle.mapData;
        switch (item)
        {
            case WeaponData w when run.weaponDatas.Contains(w):
                battle.RemoveWeapon(w.guid);
                for (int i = 0; i < w.gemIds.Length; i++)
                {
                    if (w.gemIds[i] is { guid: > 0 } gem) battle.AddNewGem(gem);
                    w.gemIds[i] = null;
                }
                break;
            case EquipmentData e when run.equipDatas.Contains(e):
                battle.RemoveEquipment(e.guid);
                break;
            case GemData g when run.gemDatas.Contains(g):
                battle.RemoveGem(g.guid);
                break;
            case HeroData h when run.heroBag.Contains(h):
                battle.RemoveFromHeroBag(h);
                battle.AddWeapon(h.mainHand);
                battle.AddWeapon(h.offHand);
                foreach (var e in new[] { h.armor, h.helmet, h.shoulder, h.arm, h.feet })
                {
                    if (e is not { guid: > 0 }) continue;
                    e.eq = false;
                    battle.AddEquipment(e);
                }
                h.mainHand = h.offHand = null;
                h.armor = h.helmet = h.shoulder = h.arm = h.feet = null;
                break;
            default:
                return false;
        }
        run.gold += SellPrice(battle.config, item);
        return true;
    }

    /// <summary>The catalogue order: quality ascending, equal qualities in table order.</summary>
    public static List<int> CatalogueOrder(IReadOnlyList<int> qualities) =>
        Enumerable.Range(0, qualities.Count).OrderBy(i => qualities[i]).ToList();
}

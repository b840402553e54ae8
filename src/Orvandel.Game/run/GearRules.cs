using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>
/// Putting gear on a hero and taking it off: equipment slots by <see cref="EquipmentType"/> value, the two hands
/// (0 main, 1 off), which weapons a hero accepts, the gems that move with a hand, and socketing a loose gem.
/// </summary>
public static class GearRules
{
    public const int MainHand = 0, OffHand = 1;

    /// <summary>The piece in the slot of an equipment type (armour, helmet, shoulder, arm, feet).</summary>
    public static EquipmentData? Worn(HeroData h, int type) => type switch
    {
        0 => h.armor,
        1 => h.helmet,
        2 => h.shoulder,
        3 => h.arm,
        4 => h.feet,
        _ => null,
    };

    /// <summary>Puts a piece into (or, with null, empties) the slot of an equipment type.</summary>
    public static void SetWorn(HeroData h, int type, EquipmentData? e)
    {
        switch (type)
        {
            case 0: h.armor = e; break;
            case 1: h.helmet = e; break;
            case 2: h.shoulder = e; break;
            case 3: h.arm = e; break;
            case 4: h.feet = e; break;
        }
    }

    public static WeaponData? Held(HeroData h, int hand) => hand == MainHand ? h.mainHand : h.offHand;

    /// <summary>A weapon that takes both hands (hand count entry 1).</summary>
    public static bool BothHands(ConfigManager config, WeaponData? w) => w is { guid: > 0 } && config.weapons[w.id].handCount == 1;

    /// <summary>Whether the hero accepts a weapon in a hand: the weapon's hand (or either), and a mastery of its type.</summary>
    public static bool Fits(ConfigManager config, HeroData hero, WeaponData w, int hand) =>
        CheckThePossibilityOfEquippingWeapon(config, hero.id, w, hand);

    /// <summary>A weapon fits hand <paramref name="h"/> (0 main, 1 off) of hero row <paramref name="heroId"/> when it fits that hand and the hero masters its type.</summary>
    public static bool CheckThePossibilityOfEquippingWeapon(ConfigManager config, int heroId, WeaponData w, int h)
    {
        var row = config.weapons[w.id];
        return (row.pos == h || row.pos == 2)
            && config.heros[heroId].weaponMasteryData.Any(m => m.id >= 0 && m.id < config.weaponMasterys.Count && config.weaponMasterys[m.id].weaponType == row.type);
    }

    /// <summary>Whether the bag holds a new piece of equipment type <paramref name="type"/>.</summary>
    public static bool NewForEquipSlot(ConfigManager config, MapData run, int type) =>
        run.equipDatas.Any(e => e.red && config.equipments[e.id].type == type);

    /// <summary>Whether the bag holds a new weapon that hand <paramref name="h"/> of the hero accepts.</summary>
    public static bool NewForHand(ConfigManager config, MapData run, int heroId, int h) =>
        run.weaponDatas.Any(w => w.red && CheckThePossibilityOfEquippingWeapon(config, heroId, w, h));

    /// <summary>The bag's piece goes into its slot; the piece worn there before goes back to the bag.</summary>
    public static void PutOn(BattleManager battle, HeroData hero, int type, EquipmentData piece)
    {
        var old = Worn(hero, type);
        piece.red = false;
        battle.RemoveEquipment(piece.guid);
        piece.eq = true;
        SetWorn(hero, type, piece);
        if (old is { guid: > 0 }) { old.eq = false; battle.AddEquipment(old); }
    }

    /// <summary>Takes the piece of a slot off into the bag; false with the slot empty.</summary>
    public static bool TakeOff(BattleManager battle, HeroData hero, int type)
    {
        if (Worn(hero, type) is not { guid: > 0 } e) return false;
        SetWorn(hero, type, null);
        e.eq = false;
        battle.AddEquipment(e);
        return true;
    }

    /// <summary>
    /// Puts <paramref name="w"/> from the bag into a hand when the hero accepts it there (false, nothing done,
    /// otherwise). The gems socketed in the weapon go to the loose gems; the gems of the hand it replaces (and of
    /// the off hand, for a weapon of both hands, which then goes to the bag) move into it, those without a hole
    /// to the loose gems. The replaced weapons go to the bag.
    /// </summary>
    public static bool EquipWeapon(BattleManager battle, ConfigManager config, HeroData hero, int hand, WeaponData w)
    {
        if (!Fits(config, hero, w, hand)) return false;
        if (hand == OffHand && BothHands(config, hero.mainHand)) return false;
        w.red = false;
        for (int i = 0; i < w.gemIds.Length; i++)
        {
            if (w.gemIds[i] is { guid: > 0 } own) battle.AddNewGem(own);
            w.gemIds[i] = null;
        }
        var carried = new List<GemData>();
        var old = Held(hero, hand);
        TakeGems(old, carried);
        if (hand == MainHand && config.weapons[w.id].handCount == 1 && hero.offHand is { guid: > 0 } off)
        {
            TakeGems(off, carried);
            battle.AddWeapon(off);
            hero.offHand = null;
        }
        battle.RemoveWeapon(w.guid);
        if (hand == MainHand) hero.mainHand = w; else hero.offHand = w;
        if (old is { guid: > 0 }) battle.AddWeapon(old);
        w.eq = true;
        for (int i = 0; i < carried.Count; i++)
        {
            if (i < w.gemIds.Length) w.gemIds[i] = carried[i];
            else battle.AddNewGem(carried[i]);
        }
        return true;
    }

    static void TakeGems(WeaponData? w, List<GemData> into)
    {
        if (w is not { guid: > 0 }) return;
        for (int i = 0; i < w.gemIds.Length; i++)
        {
            if (w.gemIds[i] is { guid: > 0 } g) into.Add(g);
            w.gemIds[i] = null;
        }
    }

    /// <summary>Takes the weapon of a hand off into the bag, its gems still socketed; false with the hand empty.</summary>
    public static bool TakeOffWeapon(BattleManager battle, HeroData hero, int hand)
    {
        if (Held(hero, hand) is not { guid: > 0 } w) return false;
        if (hand == MainHand) hero.mainHand = null; else hero.offHand = null;
        battle.AddWeapon(w);
        return true;
    }

    /// <summary>Puts a loose gem into a hole; the gem that was there goes back to the loose gems. False when it cannot.</summary>
    public static bool Socket(BattleManager battle, WeaponData weapon, int idx, GemData gem)
    {
        if (idx < 0 || idx >= weapon.gemIds.Length || !battle.mapData.gemDatas.Contains(gem)) return false;
        battle.RemoveGem(gem.guid);
        if (weapon.gemIds[idx] is { guid: > 0 } old) battle.AddNewGem(old);
        weapon.gemIds[idx] = gem;
        return true;
    }

    /// <summary>Empties a hole, its gem back to the loose gems.</summary>
    public static void Unsocket(BattleManager battle, WeaponData weapon, int idx)
    {
        if (idx < 0 || idx >= weapon.gemIds.Length) return;
        if (weapon.gemIds[idx] is { guid: > 0 } gem) battle.AddNewGem(gem);
        weapon.gemIds[idx] = null;
    }
}

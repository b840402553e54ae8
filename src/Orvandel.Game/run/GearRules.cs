using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>Which of the run's bag items a hero's gear slot accepts, and when a slot shows "New".</summary>
public static class GearRules
{
    /// <summary>A weapon fits hand <paramref name="h"/> (0 main, 1 off) of a hero when it fits that hand and the hero masters its type.</summary>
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
}

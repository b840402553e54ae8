/*
 * Deals the run's bag out to the team in three passes: equipment, weapons, then gems. Each pass
 * tries the heroes in team order and stops at the first that qualifies, so earlier heroes are
 * served first. Gems come last so that they see the weapons the second pass has just put in hand.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The simulator's gear choice after each victory: better pieces onto the team, weapons into the main hands that
/// accept them, loose gems into empty holes. The gear is moved by the hero window's own rules (<see cref="GearRules"/>).
/// </summary>
public static class EquipPolicy
{
    public static void Apply(BattleManager battle, ConfigManager config)
    {
        var run = battle.mapData;
        // Looping over a copy lets PutOn change equipDatas meanwhile; pieces added during the pass
        // are not visited.
        foreach (var piece in run.equipDatas.ToList())
        {
            var row = config.equipments[piece.id];
            if (row.type < 0 || row.type > 4) continue;
            foreach (var hero in run.heroDatas)
            {
                var worn = GearRules.Worn(hero, row.type);
                // Only strictly higher quality replaces a worn piece: quality 3 against 3 moves on
                // to the next hero, 4 against 3 is put on.
                if (worn is not null && worn.guid != 0 && config.equipments[worn.id].quality >= row.quality) continue;
                GearRules.PutOn(battle, hero, row.type, piece);
                break;
            }
        }
        foreach (var weapon in run.weaponDatas.ToList())
        {
            var row = config.weapons[weapon.id];
            if (row.pos == 1) continue;
            foreach (var hero in run.heroDatas)
            {
                if (!GearRules.Fits(config, hero, weapon, GearRules.MainHand)) continue;
                var held = hero.mainHand;
                bool filled = held is not null && held.guid > 0;
                if (filled && config.weapons[held!.id].quality >= row.quality) continue;
                // A weapon with handCount 1 passes over any hero whose off hand is filled, even
                // when it is the better one.
                if (row.handCount == 1 && hero.offHand is not null && hero.offHand.guid > 0) continue;
                GearRules.EquipWeapon(battle, config, hero, GearRules.MainHand, weapon);
                break;
            }
        }
        foreach (var gem in run.gemDatas.ToList())
        {
            bool placed = false;
            foreach (var hero in run.heroDatas)
            {
                foreach (var w in new[] { hero.mainHand, hero.offHand })
                {
                    if (w is null || w.guid <= 0) continue;
                    // A refused Socket leaves placed false, so the next empty hole is tried.
                    for (int i = 0; i < w.gemIds.Length && !placed; i++)
                        if (w.gemIds[i].IsEmpty())
                            placed = GearRules.Socket(battle, w, i, gem);
                    if (placed) break;
                }
                if (placed) break;
            }
        }
    }
}

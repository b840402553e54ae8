/*
 * Plays one whole run by looking at the top window and acting on it, over and over, until an
 * ending or game-over screen appears. Windows are handled by type, and game time is advanced only
 * while there is nothing to press. The counters gathered on the way are checked against the run's
 * state at the end.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.End;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;

namespace Orvandel.Tests.Run;

public class PlayThroughTests
{
    /// <summary>
    /// A run played through the windows as a player would: nodes picked on the map, every prize of a victory taken,
    /// every property point spent, service screens left at once; strong heroes so that the run reaches its end.
    /// </summary>
    [Fact]
    public void A_run_played_through_the_windows_reaches_the_ending_taking_loot_and_spending_points()
    {
        var g = RunGame.Boot().AttackFirstEnemy();
        g.StartRun("777");
        foreach (var h in g.run.heroDatas) { h.buffs.Add(new AffixValue(0, 5000)); h.buffs.Add(new AffixValue(2, 50000)); }
        int victories = 0, taken = 0, points = 0;
        // The cap turns a run that gets stuck into a failure at the check for GameEnding below
        // instead of an endless loop.
        for (int step = 0; step < 2000; step++)
        {
            var top = g.ui.TopWindow;
            if (top is GameEnding or GameOver) break;
            switch (top)
            {
                // Must stay ahead of the plain GameMap case, which only waits while no node is
                // offered.
                case GameMap map when map.signs.Count > 0:
                    RunGame.Point(map, map.signs[0]).Click();
                    break;
                case Victory v:
                    // Experience is handed out over time; until then nothing is counted or taken,
                    // so each victory counts once.
                    if (!v.expGiven) { g.Run(1.5); break; }
                    victories++;
                    foreach (var bt in new[] { v.selectEquipBt, v.selectWeaponBt, v.selectGemBt })
                        if (bt.activeSelf)
                        {
                            bt.Click();
                            Assert.IsAssignableFrom<OfferScreen>(g.ui.TopWindow).TakeOutEquip();
                            taken++;
                        }
                    // One pass spends one point, through a newly opened window each time, until
                    // the hero has none left.
                    foreach (var hero in g.run.heroDatas.ToList())
                        while (hero.propPoint > 0)
                        {
                            v.SelectProperty(hero.guid);
                            g.Top<SelectProperty>().AddProperty();
                            points++;
                        }
                    v.GoOn();
                    break;
                case GameWarning w:
                    w.Determine();
                    break;
                case null:
                    g.Run(0.5);
                    break;
                case GameMap:
                    g.Run(0.5);
                    break;
                default:
                    top.Close();
                    break;
            }
        }
        g.Top<GameEnding>();
        Assert.True(g.run.stage >= 2);
        Assert.True(g.run.bossCount >= 2);
        Assert.True(victories >= g.run.tortalBattleAmount - 1);
        // Integer division: 7 victories call for at least 3 prizes.
        Assert.True(taken >= victories / 2);
        Assert.True(points > 0);
        // The check on points above keeps this from passing merely because no hero ever earned
        // any.
        Assert.All(g.run.heroDatas, h => Assert.Equal(0, h.propPoint));
        Assert.True(g.run.weaponDatas.Count + g.run.equipDatas.Count + g.run.gemDatas.Count > 0);
    }
}

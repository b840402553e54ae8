/*
 * Plays the battle screen inside a booted game, from the map's start point to the screens that
 * follow. RunGame.Boot and StartRun set up the run, a click on the start point begins the battle,
 * and RunUntil lets the game go on until a condition holds. One test wins with dashboard clicks
 * and follows the rewards back to the map; the other leaves for the main menu and continues from
 * the save.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Battle;
using Orvandel.Screens.End;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.Tests.Run;

namespace Orvandel.Tests.Battle;

/// <summary>The battle screen in the whole game: a battle the map starts is fought by the player's own taps.</summary>
[Collection(WholeGameCollection.Name)]
public class BattleScreenRunTests
{
    [Fact]
    public void The_first_battle_of_a_run_is_fought_with_the_dashboard_and_leads_on_to_the_next_screen()
    {
        var g = RunGame.Boot();
        var screen = g.scene.battleScreen;
        var map = g.StartRun("12345");
        // Mode 0 leaves the heroes to the player; with an automatic mode the loop below would find
        // nobody waiting for a command. The added buff goes on before the click, so the battle
        // starts with it.
        foreach (var h in g.run.heroDatas) { h.buffs.Add(new AffixValue(0, 500)); h.autoCMD = 0; }
        RunGame.Point(map, map.map!.start).Click();
        Assert.NotNull(g.battle.currSign);
        Assert.NotEmpty(screen.boardsOnScreen());
        Assert.True(screen.battleInfo.gameObject.activeSelf);

        int commands = 0;
        g.RunUntil(() =>
        {
            var h = screen.dashBoard.currActor;
            if (screen.dashBoard.gameObject.activeSelf && h != null && h.actionLock)
            {
                screen.dashBoard.bts.Get<ButtonNode>("AttackBt").Click();
                // A press may open no target button, so the result can be null; the click is then
                // skipped and the condition tries again on a later call.
                var target = screen.boardsOnScreen().FirstOrDefault(b => b.attackBtObj.activeInHierarchy);
                target?.attackBtObj.Click();
                commands++;
            }
            return g.ui.TopWindow is Victory or GameOver;
        });
        // The won battle's rewards come first; going on from them opens the map again.
        g.RunUntil(() => g.ui.TopWindow is Victory { expGiven: true });
        // GoNext is called only once expGiven is true, so the rewards have been handed out before
        // the window is left.
        g.Top<Victory>().GoNext();
        g.RunUntil(() => g.ui.TopWindow is GameMap);
        Assert.True(commands > 0);
        Assert.IsType<GameMap>(g.ui.TopWindow);
        Assert.Equal(1, g.run.tortalBattleAmount);
        // The battle is torn down with its screen.
        Assert.Empty(screen.boardsOnScreen());
        Assert.False(screen.dashBoard.gameObject.activeSelf);
    }

    [Fact]
    public void Leaving_a_battle_for_the_main_menu_offers_to_continue_the_saved_run_at_that_battle()
    {
        var g = RunGame.Boot();
        var screen = g.scene.battleScreen;
        var map = g.StartRun("12345");
        RunGame.Point(map, map.map!.start).Click();
        Assert.NotNull(g.battle.currSign);

        screen.battleInfo.BackGameMenu();
        // BackGameMenu only asks; the battle is left once the warning is confirmed.
        g.Top<GameWarning>().Determine();
        var menu = g.Top<GameMenu>();
        Assert.True(menu.continueBtn.activeSelf);

        menu.continueBtn.Click();
        // Boards on the screen show that the battle was started again, not just that the menu
        // closed.
        g.RunUntil(() => screen.boardsOnScreen().Any());
        Assert.NotNull(g.battle.currSign);
    }
}

/*
 * Drives the booted game through its screens by clicks and simulated time, and checks where a run
 * goes after each outcome. The path runs from the main menu through the team menu to the map, from
 * a chosen node into a battle, and then back to the map, on to the next stage or to an end screen.
 * Saving is checked by restarting the game over the same preferences. Some tests change the run's
 * data directly or call RunFlow themselves to reach a situation without playing up to it.
 */
using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.End;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Tests.Run;

[Collection(WholeGameCollection.Name)]
public class RunFlowTests
{
    [Fact]
    public void A_lost_first_battle_ends_on_the_game_over_screen_with_1000_and_leads_back_to_the_main_menu()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        Assert.Equal(12345, g.run.seed);
        float moneyBefore = g.profile.money;
        // Almost no health makes the team lose. autoCMD is set to 1 so that its reset to 0 at the
        // end of the run can be seen below.
        foreach (var h in g.run.heroDatas) { h.hpRate = 0.001f; h.autoCMD = 1; }
        RunGame.Point(map, map.map!.start).Click();

        g.RunUntil(() => g.ui.TopWindow is GameOver);
        var over = g.Top<GameOver>();
        Assert.Equal("1000", over.prize.text);
        Assert.Equal(moneyBefore + 1000, g.profile.money);
        Assert.False(g.battle.HasSavedRun());
        Assert.Equal(g.Lang(l => l.gameOver, 5) + "12345", over.seedCode.text);
        // The reserve is checked along with the team, because both lists belong to the run.
        Assert.All(g.run.heroDatas.Concat(g.run.heroBag), h => Assert.Equal(0, h.autoCMD));

        over.CopyId();
        Assert.Equal("12345", g.stage.clipboard.GetText());

        RunGame.Press(over.gameObject, "BackBt");
        var menu = g.Top<GameMenu>();
        // The lost run's save is deleted, so the menu has nothing to continue.
        Assert.False(menu.continueBtn.activeSelf);
        Assert.Empty(g.battle.heroDatas);
        Assert.Null(g.battle.currSign);
        Assert.Single(g.ui.OpenWindows());
    }

    [Fact]
    public void A_won_battle_returns_to_the_map_offering_the_successors_of_the_node()
    {
        var g = RunGame.Boot().AttackFirstEnemy();
        var map = g.StartRun("12345");
        // With modifiers of this size the team wins, and AttackFirstEnemy gives the commands for
        // which the battle would otherwise wait.
        foreach (var h in g.run.heroDatas) { h.buffs.Add(new AffixValue(0, 5000)); h.buffs.Add(new AffixValue(2, 50000)); }
        var start = map.map!.start;
        RunGame.Point(map, start).Click();
        map.scroll.verticalNormalizedPosition = 1f; // as a map screen that was never scrolled
        // The battle screen shows both sides while the battle runs.
        Assert.NotEmpty(g.scene.battleScreen.boardsOnScreen());

        g.RunUntil(() => g.ui.TopWindow is Victory);
        g.Top<Victory>().GoNext();
        g.RunUntil(() => g.ui.TopWindow is GameMap);
        var again = g.Top<GameMap>();
        Assert.Equal(1, g.run.tortalBattleAmount);
        // Despite its name, sources holds the nodes that follow this one. They are compared by
        // cell (offx, offy), not as objects.
        Assert.Equal(start.sources.Count, again.signs.Count);
        Assert.All(again.signs, s => Assert.Contains((s.offx, s.offy), start.sources.Select(n => (n.offx, n.offy))));
        // The reopened map stands at the offered nodes at once.
        foreach (var s in again.signs)
            Assert.InRange(again.ScreenPos(s).Y, again.scroll.scrollOffset.Y, again.scroll.scrollOffset.Y + again.scroll.size.Y);
    }

    [Fact]
    public void Quitting_on_the_map_and_continuing_reenters_the_node_chosen_last()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("2024");
        var start = map.map!.start;
        RunGame.Point(map, start).Click();
        // Choosing a node already writes the save; the battle need not be finished.
        Assert.True(g.battle.HasSavedRun());

        // Restart keeps the stored preferences and nothing else, so whatever is found afterwards
        // came from the save.
        var again = g.Restart();
        var menu = again.Top<GameMenu>();
        Assert.True(menu.continueBtn.activeSelf);
        RunGame.Press(menu.gameObject, "Continue");

        Assert.Equal(1, again.run.slCount);
        // Entering the node again must not count it a second time: one node was chosen, and
        // mapCount stays 1 after the continuation.
        Assert.Equal(1, again.run.mapCount);
        Assert.Equal(2024, again.run.seed);
        Assert.Equal((int)start.stageType, again.battle.currSign!.stageType);
        // The continuation itself was written back at once.
        Assert.Equal(1, again.profile.records.Read<MapData>(PPKey.mapData)!.slCount);
    }

    [Fact]
    public void A_new_game_over_a_saved_run_asks_first_and_confirming_deletes_it()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("55");
        RunGame.Point(map, map.map!.start).Click();
        var again = g.Restart();
        RunGame.Press(again.Top<GameMenu>().gameObject, "NewGame");
        var warning = again.Top<GameWarning>();
        warning.Cancel();
        // The first game instance can answer for the second because both work on the same
        // preferences. Cancelling leaves the save and returns to the menu.
        Assert.True(g.battle.HasSavedRun());
        RunGame.Press(again.Top<GameMenu>().gameObject, "NewGame");
        again.Top<GameWarning>().Determine();
        Assert.False(g.battle.HasSavedRun());
        // The call is itself the assertion: it fails unless the team menu is on top.
        again.Top<Orvandel.Screens.Team.TeamMenu>();
    }

    /// <summary>
    /// Stages count from 0. Stage 2 still ends in game over, and stage 3 is where the ending
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_run_that_ends_outside_a_battle_reaches_the_end_screen_of_its_stage(int stage, bool ending)
    {
        var g = RunGame.Boot();
        g.StartRun("99");
        g.run.stage = stage;
        RunFlow.EndRun(g.ui, g.battle);
        if (ending) g.Top<GameEnding>(); else g.Top<GameOver>();
    }

    [Fact]
    public void A_lost_battle_in_the_final_stage_ends_on_the_ending_screen_and_counts_as_won()
    {
        var g = RunGame.Boot();
        g.StartRun("8080");
        g.run.stage = 3;
        var map = g.ui.GetGameMap();
        map.ChooseNextPos();
        foreach (var h in g.run.heroDatas) h.hpRate = 0.001f;
        RunGame.Point(map, map.map!.start).Click();
        g.RunUntil(() => g.ui.TopWindow is GameEnding);
        // The lost battle is counted like a won one, and the single battle is worth 20 points on
        // the score line.
        Assert.Equal(1, g.run.tortalBattleAmount);
        Assert.Equal("20", g.Top<GameEnding>().gameObject.Get<TextNode>("GoldValue").text);
    }

    [Fact]
    public void A_won_boss_battle_moves_the_run_to_the_next_stage_with_the_team_healed()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("8080");
        var boss = map.map!.boss;
        g.run.mapPos.Add(new GamePos(boss.offx, boss.offy));
        g.run.battleAmount = 5;
        g.run.heroDatas[0].hpRate = 0.3f;
        var reserve = new HeroData(Ids.Next(), 7) { hpRate = 0.2f };
        g.run.heroBag.Add(reserve);
        map.Close();
        // Makes the boss node the current sign without fighting; the step after the victory is
        // then called directly.
        g.battle.StartBattle(new BattleSign(BattleSign.boss, boss.battleID));

        RunFlow.GoNextAfterVictory(g.ui, g.battle);
        var next = g.Top<GameMap>();
        Assert.Equal(1, g.run.stage);
        Assert.Equal(0, g.run.battleAmount);
        Assert.Empty(g.run.mapPos);
        Assert.All(g.run.heroDatas, h => Assert.Equal(1f, h.hpRate));
        // Healing reaches the team only: the hero in the reserve keeps its 0.2.
        Assert.Equal(0.2f, reserve.hpRate);
        Assert.Equal(1, next.map!.stage);
        // A new stage offers its start node and nothing else.
        Assert.Equal([next.map.start], next.signs);
        Assert.Null(g.battle.currSign);
        // A short moment for the stage left behind, and the new one on the map.
        Assert.Equal(OtherTexts.Get(g.ui.languages, OtherTexts.StageCleared, "1"), g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent)?.content.text);
        Assert.Equal(OtherTexts.Get(g.ui.languages, OtherTexts.Stage, "2"), ((TextNode)next.gameObject.FindDeep("StageTx")!).text);
    }
}

/// <summary>
/// Plays one run from start to end without setting stage or counters by hand, so the handover
/// between map, battle, victory, boss and ending is tested as one chain.
/// </summary>
[Collection(WholeGameCollection.Name)]
public class WholeRunTests
{
    [Fact]
    public void A_strong_team_plays_a_whole_run_from_the_first_map_to_the_ending_and_back_to_the_menu()
    {
        // The preference is set through Boot's callback because it has to be stored before the
        // game is built.
        var g = RunGame.Boot(p => p.SetInt(PPKey.fastMode, 1)).AttackFirstEnemy();
        // The policy: the first node offered; every other screen is closed at once.
        g.StartRun("4711");
        foreach (var h in g.run.heroDatas) { h.buffs.Add(new AffixValue(0, 5000)); h.buffs.Add(new AffixValue(2, 50000)); h.buffs.Add(new AffixValue(4, 500)); }
        var stagesSeen = new HashSet<int>();
        int picks = 0, frames = 0;
        while (g.ui.TopWindow is not GameEnding)
        {
            // Two limits stop a run that hangs: 200 chosen nodes, or 400,000 passes of the loop,
            // where a pass that merely closes a window counts too.
            Assert.True(picks < 200 && frames++ < 400_000, "the run never ended");
            Assert.IsNotType<GameOver>(g.ui.TopWindow);
            // A map without offered nodes falls through to the last branch, where time moves on
            // until it has some.
            if (g.ui.TopWindow is GameMap map && map.signs.Count > 0)
            {
                stagesSeen.Add(g.run.stage);
                picks++;
                RunGame.Point(map, map.signs[0]).Click();
                // Choosing a node may raise a warning first; it is confirmed at once so that the
                // choice takes effect.
                if (g.ui.TopWindow is GameWarning w) w.Determine();
            }
            else if (g.ui.TopWindow is Victory { expGiven: true } v) v.GoNext();
            else if (g.ui.TopWindow is { } other and not (GameMap or Victory or GameOver)) other.Close();
            else g.stage.Advance(0.05f);
        }
        // Stage 3 may be seen as well, so it is filtered out; stages 0 to 2 must all have been
        // played.
        Assert.Equal([0, 1, 2], stagesSeen.Where(s => s < 3).OrderBy(s => s));
        // Each pick counts as exactly one node, including picks that needed a confirmation.
        Assert.Equal(picks, g.run.mapCount);
        Assert.True(g.run.bossCount >= 3);
        RunGame.Press(g.Top<GameEnding>().gameObject, "ContinueBt");
        g.Top<GameMaker>().Close();
        Assert.False(g.Top<GameMenu>().continueBtn.activeSelf);
    }
}

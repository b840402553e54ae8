/*
 * Checks the team screen that is opened from the map during a run, and the rules that build the
 * upgrade choices for a hero. OpenDuringRun starts a seeded run and presses the map's team button.
 * Moving a hero has to keep three collections in step: run.heroDatas with the active order,
 * run.heroBag with the reserve, and battle.heroDatas keyed by guid. Tests that alter a hero's data
 * first close the screen and create it again, so that it is drawn from the new values. The two
 * candidate tests leave the screen out and call PropertyRules directly.
 */
using Orvandel.Testing;
using Orvandel.Screens.Shell;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Tests.Run;

namespace Orvandel.Tests.Team;

using TeamScreen = Orvandel.Screens.Team.Team;

/// <summary>
/// The alias TeamScreen is needed because plain Team would bind to the namespace
/// Orvandel.Tests.Team here.
/// </summary>
[Collection(WholeGameCollection.Name)]
public class TeamScreenTests
{
    static (RunGame g, TeamScreen team) OpenDuringRun()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        RunGame.Press(map.gameObject, "TeamBt");
        return (g, g.Top<TeamScreen>());
    }

    [Fact]
    public void Heroes_move_to_the_reserve_and_back_but_the_last_stays_and_the_dead_are_not_offered()
    {
        var (g, team) = OpenDuringRun();
        var first = g.run.heroDatas[0];
        var second = g.run.heroDatas[1];
        // A reserve hero with no health, present so that the chooser has someone to leave out.
        g.run.heroBag.Add(new HeroData(Ids.Next(), 7) { hpRate = 0 });

        RunGame.Press(team.objDic[0], "Remove");
        Assert.Equal([second], g.run.heroDatas);
        Assert.Contains(first, g.run.heroBag);
        Assert.False(g.battle.heroDatas.ContainsKey(first.guid));
        Assert.True(team.objDic[0].Get<Node>("AddSign").activeSelf);

        // Slots do not close up: the second hero is still in slot 1 after slot 0 was emptied.
        RunGame.Press(team.objDic[1], "Remove");
        Assert.Equal(g.Lang(l => l.remind, TeamScreen.RemindLastHero), g.Remind);
        Assert.Single(g.run.heroDatas);

        RunGame.Press(team.objDic[0], "AddSign");
        var pick = g.Top<TempHeros>();
        // The reserve holds two heroes, but only the living one is listed.
        Assert.Equal([first], pick.datas);
        RunGame.Press(pick.gameObject, "DtBt");
        // The returning hero goes to the end of the run order although it fills slot 0 again. It
        // is the same object, so its state comes back with it.
        Assert.Equal([second, first], g.run.heroDatas);
        Assert.True(g.battle.heroDatas.ContainsKey(first.guid));
        Assert.DoesNotContain(first, g.run.heroBag);
        Assert.Same(first, team.idDic[0]);
    }

    [Fact]
    public void Slots_show_health_level_and_the_point_button_only_while_points_are_left()
    {
        var (g, team) = OpenDuringRun();
        team.Close();
        var hero = g.run.heroDatas[0];
        hero.hpRate = 0.5f;
        hero.propPoint = 1;
        bool closed = false;
        team = g.ui.CreateTeam(() => closed = true);

        var slot = team.objDic[0];
        var hp = slot.Get<Node>("HP").Get<TextNode>("Text").text.Split(" / ");
        // The text is "current / maximum", with the current value rounded up: half of a maximum of
        // 25 would show as 13.
        Assert.Equal(Math.Ceiling(float.Parse(hp[1]) * 0.5f), float.Parse(hp[0]));
        Assert.Equal("Lv1", slot.Get<TextNode>("Level").text);
        Assert.True(slot.Get<Node>("Upgrade").activeSelf);
        Assert.False(team.objDic[1].Get<Node>("Upgrade").activeSelf);
        RunGame.Press(slot, "Upgrade");
        var choice = g.Top<Orvandel.Screens.Loot.SelectProperty>();
        // Spends the hero's single point, after which the open slot has to hide its button without
        // being reopened.
        choice.AddProperty();
        Assert.Equal(0, hero.propPoint);
        Assert.False(slot.Get<Node>("Upgrade").activeSelf);
        Assert.Equal(g.run.gold.ToString(), team.gameObject.Get<TextNode>("GoldTx").text);

        RunGame.Press(team.gameObject, "Close");
        // Closing the screen runs the callback that was handed to CreateTeam.
        Assert.True(closed);
        g.Top<GameMap>();
    }

    /// <summary>
    /// The rows fit a step for every five upgrades taken, with b one above the quality. With 5
    /// taken, b is 2 and the candidates are (0, 2), (2, 6), (4, 2) and (6, 2). The counts avoid
    /// those where the next upgrade is a multiple of five, which follows another rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]   // 1st upgrade: +1 attack, +3 health, +1 speed, +1 defense at quality 0
    [InlineData(3, 0, 1)]
    [InlineData(5, 1, 2)]   // 6th
    [InlineData(15, 3, 4)]  // 16th
    [InlineData(20, 3, 4)]  // 21st: b stops at 4
    public void Property_candidates_grow_with_the_upgrades_taken(int taken, int quality, int b)
    {
        var g = RunGame.Boot();
        var hero = new HeroData(Ids.Next(), 4);
        for (int i = 0; i < taken; i++) hero.pops.Add(new UpgradeProperty());
        var c = PropertyRules.GetPropertys(hero, g.game.configManager);
        Assert.Equal([(0, b), (2, 3 * b), (4, b), (6, b)], c.Select(p => (p.affix.id, (int)p.affix.value)));
        Assert.All(c, p => Assert.Equal(quality, p.quality));
    }

    [Fact]
    public void Every_fifth_upgrade_offers_the_heros_own_list_at_quality_4()
    {
        var g = RunGame.Boot();
        var hero = new HeroData(Ids.Next(), 4);
        // Nine taken makes the next one the 10th, a multiple of five, so the hero's configured
        // list replaces the general candidates.
        for (int i = 0; i < 9; i++) hero.pops.Add(new UpgradeProperty());
        var own = g.game.configManager.heros[4].prop;
        var c = PropertyRules.GetPropertys(hero, g.game.configManager);
        Assert.Equal(own.Select(a => (a.id, a.value)), c.Select(p => (p.affix.id, p.affix.value)));
        Assert.All(c, p => Assert.Equal(4, p.quality));
    }

    [Fact]
    public void Spending_a_point_from_the_team_screen_adds_the_chosen_upgrade()
    {
        var (g, team) = OpenDuringRun();
        team.Close();
        var hero = g.run.heroDatas[0];
        // Two points, so that one is left after spending and the button must remain visible.
        hero.propPoint = 2;
        team = g.ui.CreateTeam(null);
        RunGame.Press(team.objDic[0], "Upgrade");
        var pick = g.Top<SelectProperty>();
        pick.objDic[2].Click();
        RunGame.Press(pick.gameObject, "Determine");
        // For a hero without upgrades the third candidate is affix 4 with value 1. Single also
        // proves that the upgrade was added just once.
        Assert.Equal((4, 1f), (hero.pops.Single().affix.id, hero.pops.Single().affix.value));
        Assert.Equal(1, hero.propPoint);
        Assert.Same(team, g.ui.TopWindow);
        Assert.True(team.objDic[0].Get<Node>("Upgrade").activeSelf);
    }
}

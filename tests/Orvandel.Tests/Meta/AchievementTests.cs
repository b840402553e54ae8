/*
 * Plays a whole game without a screen to check when achievements unlock, how the notice and the
 * achievement list show them, and that they survive a restart. A test boots a game, changes the
 * profile, run or battle, and then runs game time, because the conditions are looked at
 * periodically and not at the moment of the change. The tests share a collection with other
 * whole-game tests, which keeps xUnit from running them in parallel.
 */
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Meta;
using Orvandel.Screens.Shell;
using Orvandel.Tests.Run;

namespace Orvandel.Tests.Meta;

[Collection(WholeGameCollection.Name)]
public class AchievementTests
{
    /// <summary>A hero whose flat attack bonus the test sets, all else as shipped.</summary>
    sealed class TunedHero : HeroController
    {
        /// <summary>
        /// Zero until the test sets it, so the hero enters battle with its normal attack.
        /// </summary>
        public float extraAttack;
        /// <summary>
        /// Adds the bonus to affix 0 alone, so it passes through the game's own attack calculation
        /// and the other affixes keep their values.
        /// </summary>
        public override float GetAffixValue(int affixId) => base.GetAffixValue(affixId) + (affixId == 0 ? extraAttack : 0);
    }

    /// <summary>
    /// Searches the reminder layer, which is separate from the windows; null means that no notice
    /// is showing.
    /// </summary>
    static AchiRemind? Notice(RunGame g) => g.ui.FindOnLayer<AchiRemind>(g.ui.remindParent);

    [Fact]
    public void A_fresh_profile_unlocks_nothing_and_the_first_run_finished_at_difficulty_0_unlocks_0_within_a_tenth()
    {
        var g = RunGame.Boot();
        g.Run(2);
        Assert.Empty(g.profile.playerData.achievements);
        Assert.Null(Notice(g));

        g.StartRun("31337");
        g.ui.CreateGameEnding();
        // Finishing the run at difficulty 0 raises the profile to difficulty 1 at once, while the
        // achievement waits for the next look, up to 0.1 s later.
        Assert.Equal(1, g.profile.difficulty);
        g.Run(0.1);
        Assert.Equal([0], g.profile.playerData.achievements);
        var notice = Notice(g)!;
        Assert.Equal((g.Lang(l => l.achievement, 1), g.Lang(l => l.achiName, 0)), (notice.title.text, notice.achiName.text));
        Assert.Equal("Icons/Achievement/Achievement_0", notice.icon.sprite);
        // Unlocking saved the profile.
        Assert.Equal([0], g.Restart().profile.playerData.achievements);
    }

    [Fact]
    public void The_notice_slides_up_stays_and_slides_down_and_a_newer_one_replaces_it_at_once()
    {
        // Y points down, so the notice starts at 0 and rises to -Height. The checks fall at 0.25 s
        // (still moving), 0.75 s and 2.45 s (fully up) and 3.05 s (gone).
        var g = RunGame.Boot();
        var first = g.ui.CreateAchiRemind(4);
        Assert.Equal(0, first.gameObject.localPosition.Y);
        g.Run(0.25);
        Assert.InRange(first.gameObject.localPosition.Y, -AchiRemind.Height + 1, -1);
        g.Run(0.5);
        Assert.Equal(-AchiRemind.Height, first.gameObject.localPosition.Y, 1);
        g.Run(1.7);
        Assert.Equal(-AchiRemind.Height, first.gameObject.localPosition.Y, 1);
        Assert.Same(first, Notice(g));
        g.Run(0.6);
        Assert.Null(Notice(g));
        // Its start unlocks the achievement too.
        Assert.Contains(4, g.profile.playerData.achievements);

        g.ui.CreateAchiRemind(5);
        // After 0.2 s the first notice is still sliding up, so the second has to take the place of
        // one in motion.
        g.Run(0.2);
        var second = g.ui.CreateAchiRemind(6);
        Assert.Single(g.ui.remindParent.Children, c => c.tag is AchiRemind && c.activeSelf);
        Assert.Equal(g.Lang(l => l.achiName, 6), second.achiName.text);
    }

    [Fact]
    public void The_shown_notice_leaves_the_menus_advert_button_clear()
    {
        var g = RunGame.Boot();
        var menu = Assert.IsType<Orvandel.Screens.Menu.GameMenu>(g.ui.TopWindow);
        var notice = g.ui.CreateAchiRemind(4);
        // By 0.75 s the notice has finished its slide, so the overlap is measured at its resting
        // place.
        g.Run(0.75);
        var overlap = notice.gameObject.WorldRect.Intersect(menu.adBt.WorldRect);
        Assert.True(overlap.width * overlap.height == 0, $"the notice covers {overlap} of the advert button");
    }

    [Fact]
    public void The_100th_advert_unlocks_16_and_the_list_shows_the_count_and_dims_the_locked_ones()
    {
        var g = RunGame.Boot();
        // Starting from 98, the first advert makes 99 and must not unlock anything; the second
        // makes 100.
        g.profile.playerData.numberOfAds = 98;
        g.profile.CountAdvertWatched();
        g.Run(0.2);
        Assert.DoesNotContain(16, g.profile.playerData.achievements);
        g.profile.CountAdvertWatched();
        g.Run(0.1);
        Assert.Contains(16, g.profile.playerData.achievements);

        // Unlocking 3 by hand gives the list two unlocked rows, 3 and 16, which are not
        // neighbours, so a row coloured by the wrong id would show.
        g.profile.UnlockAchievement(3);
        var list = g.ui.CreateAchievement();
        Assert.Equal(g.Lang(l => l.achievement, 0), list.title.text);
        // One row per frame, in id order.
        Assert.Single(list.rows);
        // Seventeen rows at one per frame need far less than a second.
        g.Run(1);
        Assert.Equal(17, list.rows.Count);
        var material = list.rows.Select(r => r.Get<ImageNode>("Icon").material).ToList();
        Assert.All(Enumerable.Range(0, 17), id => Assert.Equal(id is 3 or 16 ? ImageMaterial.Normal : ImageMaterial.Grey, material[id]));
        // The description holds a question mark that the list replaces with the required count,
        // here 100.
        Assert.Equal(g.Lang(l => l.achiDes, 16).Replace("?", "100"), list.rows[16].Get<TextNode>("Des").text);
        Assert.Equal(g.Lang(l => l.achiName, 9), list.rows[9].Get<TextNode>("Name").text);

        list.Close();
        // Closing returns the rows to the pool of their kind instead of discarding them; an empty
        // pool after reopening proves that they were reused.
        Assert.Equal(17, g.ui.Pool(Achievement.RowKind).Size());
        // Reopened, the list takes its rows back out of the pool.
        g.ui.CreateAchievement();
        g.Run(1);
        Assert.Equal(0, g.ui.Pool(Achievement.RowKind).Size());
    }

    [Theory]
    [InlineData(199f, true)]
    [InlineData(198.9f, false)]
    public void A_hero_at_199_attack_in_battle_unlocks_3(float attack, bool unlocks)
    {
        var g = RunGame.Boot();
        var heroes = new List<TunedHero>();
        // Keeps a reference to each hero the battle makes, since the test has to tune one after
        // the battle has started.
        g.battle.heroFactory = () => { var h = new TunedHero(); heroes.Add(h); return h; };
        g.StartRun("31337");
        g.battle.StartBattle(new BattleSign(BattleSign.enemy));
        // Waits for an actor to have its turn, so that the heroes exist and the battle is under
        // way before attack is changed.
        g.RunUntil(() => g.battle.currActor != null);
        var hero = heroes[0];
        // The bonus is the difference to the hero's present attack, so the total lands on the
        // wanted value whatever the hero's base is. 198.9 must stay locked, which shows that the
        // value is not rounded up to 199.
        hero.extraAttack = attack - hero.GetAttack();
        Assert.Equal(attack, hero.GetAttack());
        g.Run(0.2);
        Assert.Equal(unlocks, g.profile.playerData.achievements.Contains(3));
    }

    [Fact]
    public void A_finished_run_whose_largest_team_was_one_hero_unlocks_15_even_back_in_the_menu()
    {
        var g = RunGame.Boot();
        g.profile.difficulty = 5;
        g.StartRun("31337");
        g.run.stage = 3;
        g.run.maxTeamMember = 1;
        // The ending keeps its own record of the run, so the look 0.1 s later can still judge the
        // team size after the run is over.
        g.ui.CreateGameEnding();
        Assert.Equal((1, 1), (g.game.runEnding.difficulty, g.game.runEnding.maxTeamMember));
        g.Run(0.1);
        Assert.Contains(15, g.profile.playerData.achievements);
        Assert.DoesNotContain(2, g.profile.playerData.achievements);
    }
}

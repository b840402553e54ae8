/*
 * Checks what the end of a run does: the prize, the score lines, the save, the difficulty ceiling,
 * the second prize for an advert, the score upload and the way back to the menu. FinishedRun boots
 * a whole game and writes fixed counters into a started run; a test then creates the ending or
 * game-over screen. Creating the screen already pays the prize, so it matters whether a balance is
 * read before or after that call. HeldRewards stands in for the advert service and keeps reward
 * callbacks until a test invokes them.
 */
using Orvandel.Screens.Shell;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.End;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Online;
using Orvandel.State;

namespace Orvandel.Tests.Run;

[Collection(WholeGameCollection.Name)]
public class RunEndTests
{
    /// <summary>
    /// The floor is 1000 a node up to 4000, and the larger of floor and formula wins. Difficulty
    /// scales the formula alone, and the rows fit 25% a level: 6300 × 1.25 = 7875 at level 1 and
    /// 6300 × 2 = 12600 at level 4.
    /// </summary>
    [Theory]
    // nodes, battles won, elites, bosses, difficulty → prize
    [InlineData(1, 0, 0, 0, 0, 1000)]      // lost in the first battle: max(1000, 200)
    [InlineData(3, 2, 0, 0, 0, 3000)]      // 3 nodes: at least 3000 (the formula gives 800)
    [InlineData(4, 3, 0, 0, 0, 4000)]
    [InlineData(9, 8, 0, 0, 0, 4000)]      // the floor part stops at 4000 (formula 2600)
    [InlineData(10, 8, 2, 1, 0, 6300)]     // 1600 + 1000 + 1600 + 2000 + 100
    [InlineData(10, 8, 2, 1, 4, 12600)]    // difficulty 4 doubles the formula part
    [InlineData(1, 0, 0, 0, 4, 1000)]      // doubled 200 is still below the floor
    [InlineData(10, 8, 2, 1, 1, 7875)]     // 1.25 × 6300
    public void Prize_is_the_larger_of_the_node_floor_and_the_formula(int nodes, int battles, int elites, int bosses, int difficulty, int prize)
    {
        var run = new MapData { mapCount = nodes, tortalBattleAmount = battles, eliteCount = elites, bossCount = bosses, difficulty = difficulty };
        Assert.Equal(prize, RunScore.Prize(run));
    }

    /// <summary>
    /// The ceiling goes into the profile before the run starts; the run's own values can be set
    /// only after StartRun has created it. Stage 3 is a stage whose end shows the ending screen.
    /// </summary>
    static RunGame FinishedRun(int difficulty, int ceiling, int slCount = 0)
    {
        var g = RunGame.Boot();
        g.profile.difficulty = ceiling;
        g.StartRun("31337");
        g.run.difficulty = difficulty;
        g.run.stage = 3;
        g.run.mapCount = 40; g.run.eliteCount = 6; g.run.bossCount = 4; g.run.tortalBattleAmount = 30;
        g.run.slCount = slCount; g.run.maxTeamMember = 3;
        // Writes the run to the store, so that there is a save for the end screen to delete.
        g.battle.SaveMapData();
        return g;
    }

    [Fact]
    public void Ending_pays_the_prize_deletes_the_save_and_shows_the_score_lines()
    {
        var g = FinishedRun(difficulty: 2, ceiling: 5, slCount: 3);
        // Read before the screen is created, because creating it pays the prize.
        float before = g.profile.money;
        var end = g.ui.CreateGameEnding();

        Assert.False(g.battle.HasSavedRun());
        int prize = RunScore.Prize(g.run);
        Assert.Equal(before + prize, g.profile.money);
        Assert.Equal(prize.ToString(), end.prize.text);
        // Worked from the counters in FinishedRun: 40 nodes give 400, 6 elites 300, 4 bosses 400,
        // 30 battles 600 (goldScore, 20 a battle), difficulty 2 gives 400, and 3 continues leave
        // 300 - 30 = 270. Together they make 2370.
        Assert.Equal((400, 300, 400, 600, 400, 270), (end.amountScore, end.eliteScore, end.bossScore, end.goldScore, end.diffScore, end.slScore));
        Assert.Equal(2370, end.totalScore);
        Assert.Equal("2370", end.gameObject.Get<TextNode>("TotalValue").text);
        Assert.Equal(g.Lang(l => l.gameEnding, 13) + "31337", end.seedCode.text);
        Assert.True(end.uploadPanel.activeSelf);
        Assert.True(end.adBt.activeSelf);
        // The ending record holds the difficulty one higher than the run does (2 becomes 3), while
        // the team size is kept as it is.
        Assert.Equal((3, 3), (g.game.runEnding.difficulty, g.game.runEnding.maxTeamMember));
        // Below the ceiling nothing is raised.
        Assert.Equal(5, g.profile.difficulty);
    }

    /// <summary>
    /// The line starts at 300, so 29 continues leave 10 and 30 leave 0; 45 would give -150 and is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(29, 10)]
    [InlineData(30, 0)]
    [InlineData(45, 0)]
    public void Continues_cost_10_points_each_and_never_go_below_0(int continues, int slScore)
    {
        var g = FinishedRun(0, 0, continues);
        Assert.Equal(slScore, g.ui.CreateGameEnding().slScore);
    }

    /// <summary>
    /// The three cases are a run at the ceiling (4 becomes 5), a run below it (no change) and a run
    /// at 11, where the ceiling stays although the run has reached it.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, true)]
    [InlineData(3, 4, 4, false)]
    [InlineData(11, 11, 11, false)]
    public void Finishing_at_the_ceiling_raises_it_once_with_reminder_11(int difficulty, int ceiling, int after, bool remind)
    {
        var g = FinishedRun(difficulty, ceiling);
        g.ui.CreateGameEnding();
        Assert.Equal(after, g.profile.difficulty);
        // Compares two truth values, so the rows with false also prove that this reminder is not
        // the one on screen.
        Assert.Equal(remind, g.Remind == g.Lang(l => l.remind, GameEnding.RemindDifficultyRaised));
    }

    [Fact]
    public void Game_over_never_raises_the_ceiling()
    {
        // Difficulty equals the ceiling here, which would raise it on the ending screen; that the
        // game-over screen was created is what keeps it at 0.
        var g = FinishedRun(0, 0);
        g.run.stage = 1;
        g.ui.CreateGameOver();
        Assert.Equal(0, g.profile.difficulty);
    }

    [Fact]
    public void The_advert_pays_the_prize_again_hides_its_button_and_counts_only_after_a_reward()
    {
        var g = FinishedRun(0, 0);
        var over = g.ui.CreateGameOver();
        int prize = RunScore.Prize(g.run);
        float paid = g.profile.money;

        // Must be in place before the button is pressed, since the press is what requests the
        // reward.
        var adverts = new HeldRewards();
        g.ui.adverts = adverts;
        RunGame.Press(over.gameObject, "AdBt");
        // No reward yet (the advert was cancelled or is still showing): the button stays for a retry.
        Assert.True(over.adBt.activeSelf);
        Assert.Equal(paid, g.profile.money);
        // Single also proves that one press made exactly one request; the second pair of brackets
        // invokes the held reward.
        adverts.held.Single()();
        Assert.Equal(paid + prize, g.profile.money);
        Assert.False(over.adBt.activeSelf);
        // The screen reads what was paid in all, and the line that offered the advert is gone with its button.
        Assert.Equal((2 * prize).ToString(System.Globalization.CultureInfo.InvariantCulture), over.prize.text);
        Assert.False(over.gameObject.FindDeep("AdPanel")!.activeSelf);
        Assert.Equal(g.Lang(l => l.remind, 19), g.Remind);
        Assert.Equal(1, g.profile.LoadQuest().numberOfAds);
        Assert.Equal(1, g.profile.playerData.numberOfAds);
    }

    /// <summary>
    /// The button stays visible until a reward arrives, so a player can press it twice and leave
    /// two callbacks outstanding. The first one to run pays and counts the advert; the second must
    /// change nothing.
    /// </summary>
    [Fact]
    public void A_retried_advert_whose_both_rewards_arrive_pays_the_second_prize_once()
    {
        var g = FinishedRun(0, 0);
        var end = g.ui.CreateGameEnding();
        int prize = RunScore.Prize(g.run);
        float paid = g.profile.money;
        var adverts = new HeldRewards();
        g.ui.adverts = adverts;
        RunGame.Press(end.gameObject, "AdBt");
        RunGame.Press(end.gameObject, "AdBt");
        foreach (var r in adverts.held) r();
        Assert.Equal(paid + prize, g.profile.money);
        Assert.Equal(1, g.profile.playerData.numberOfAds);
        Assert.Equal((2 * prize).ToString(System.Globalization.CultureInfo.InvariantCulture), end.prize.text);
        Assert.False(end.gameObject.FindDeep("AdPanel")!.activeSelf);

        // The next run's screen offers the advert again.
        end.Close();
        // The same game instance is used again, which shows that the mark of a paid advert does
        // not carry over to the next screen.
        var next = g.ui.CreateGameEnding();
        Assert.True(next.gameObject.FindDeep("AdPanel")!.activeSelf && next.adBt.activeSelf);
    }

    [Fact]
    public void With_the_advert_free_flag_the_second_prize_comes_at_once()
    {
        var g = FinishedRun(0, 0);
        g.profile.playerData.vip = true;
        var end = g.ui.CreateGameEnding();
        // Taken after the screen was created, so the first prize is already in it and the press
        // accounts for the whole difference.
        float paid = g.profile.money;
        RunGame.Press(end.gameObject, "AdBt");
        Assert.Equal(paid + RunScore.Prize(g.run), g.profile.money);
        Assert.False(end.adBt.activeSelf);
    }

    [Fact]
    public void Upload_without_a_nickname_opens_the_name_board_and_keeps_the_panel()
    {
        var g = FinishedRun(0, 0);
        var end = g.ui.CreateGameEnding();
        RunGame.Press(end.gameObject, "UploadPanel");
        // Lets a few frames pass (6 at the default step) before the top window is checked.
        g.Run(0.1);
        Assert.IsType<UsernameBoard>(g.ui.TopWindow);
        Assert.Equal(g.Lang(l => l.remind, 24), g.Remind);
        Assert.True(end.uploadPanel.activeSelf);
        Assert.Empty(g.cloudCalls);
    }

    /// <summary>
    /// The second press comes before any time has passed, while the first upload may still be under
    /// way; a single recorded call shows that it is ignored.
    /// </summary>
    [Fact]
    public void Upload_with_a_nickname_sends_the_score_once_and_hides_the_panel()
    {
        var g = FinishedRun(0, 0);
        g.prefs.SetString(PPKey.userName, "Tester");
        var end = g.ui.CreateGameEnding();
        RunGame.Press(end.gameObject, "UploadPanel");
        Assert.Equal(g.Lang(l => l.remind, 25), g.Remind);
        RunGame.Press(end.gameObject, "UploadPanel");
        g.Run(0.5);
        Assert.False(end.uploadPanel.activeSelf);
        var call = Assert.Single(g.cloudCalls);
        Assert.Contains("\"score\":" + end.totalScore, call);
        Assert.Contains("\"seed\":31337", call);
        // The version travels as a number: RunGame.Version is "1.2.3" and arrives as 123. The seed
        // is likewise sent without quotes.
        Assert.Contains("\"version\":123", call);
    }

    [Fact]
    public void Continue_from_the_ending_ends_the_run_and_opens_the_menu_under_the_production_staff()
    {
        var g = FinishedRun(0, 0);
        var end = g.ui.CreateGameEnding();
        RunGame.Press(end.gameObject, "ContinueBt");
        // Top asserts the window type, so this line and the next also check the order: the staff
        // screen lies on top and the menu is found once it is closed.
        g.Top<GameMaker>().Close();
        g.Top<GameMenu>();
        Assert.DoesNotContain(g.ui.OpenWindows(), w => w is GameMap);
        Assert.Empty(g.battle.heroDatas);
    }

    /// <summary>
    /// The first row stands for level 2 and takes text entry 3, the eleventh for level 12 and takes
    /// entry 13; entry 0 is the title. Inserting a text in difficultDes would shift every
    /// description.
    /// </summary>
    [Fact]
    public void Difficulty_ladder_shows_levels_2_to_12_with_their_descriptions()
    {
        var g = RunGame.Boot();
        var des = g.ui.CreateDiffDes();
        var rows = des.dfParent.Children.Where(r => r.activeSelf).ToList();
        Assert.Equal(11, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal((i + 2).ToString(), rows[i].Get<TextNode>("Level").text);
            Assert.Equal(g.Lang(l => l.difficultDes, i + 3), rows[i].Get<TextNode>("Des").text);
        }
        Assert.Equal(g.Lang(l => l.difficultDes, 0), des.title.text);
    }

    /// <summary>Adverts whose rewards the test hands out itself (an advert-free profile is rewarded at once).</summary>
    sealed class HeldRewards : Orvandel.Platform.IRewardRequests
    {
        public readonly List<Action> held = new();
        /// <summary>
        /// A vip request is rewarded inside the call; any other is stored, and nothing is paid
        /// until the test runs it.
        /// </summary>
        public void RequestReward(Action reward, bool vip) { if (vip) reward(); else held.Add(reward); }
    }
}

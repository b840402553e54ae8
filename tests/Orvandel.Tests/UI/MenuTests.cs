/*
 * Checks the main menu's sign-in, its advert rewards and the settings windows against recording or
 * scripted platform services. Two kinds of time are involved: g.Run advances animations, waits and
 * adverts by seconds, while SetClock moves the wall clock that the bonus wait and the daily quest
 * are measured by. The menu works out its advert and quest state when it is created, so reward
 * tests move the clock first and then call Reopen. Settings tests change a control, read the
 * stored preference, and create the window anew to check the way back.
 */
using System.Numerics;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Online;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Tests.Core;
using Orvandel.Tests.Run;

namespace Orvandel.Tests.UI;

/// <summary>A sign-in that answers only when the test says so.</summary>
sealed class ScriptedSignIn : ISignIn
{
    /// <summary>
    /// Null until Login has run; tests call it directly to play the platform's answer.
    /// </summary>
    public ISignInListener? listener;
    public string? gameId;
    /// <summary>
    /// Counts the calls, which lets a test show that a later menu does not sign in again.
    /// </summary>
    public int logins;

    /// <summary>
    /// Keeps the arguments and returns without answering, so the menu stays in its waiting state
    /// until the test uses the listener.
    /// </summary>
    public void Login(string platformGameId, ScreenOrientation orientation, ISignInListener listener)
    {
        gameId = platformGameId;
        logins++;
        this.listener = listener;
    }
}

public class MenuSignInTests
{
    [Fact]
    public void The_first_menu_waits_for_the_sign_in_then_grows_its_buttons_in_one_after_another_and_later_menus_show_them_at_once()
    {
        var signIn = new ScriptedSignIn();
        var g = TestGame.Boot(signIn: signIn);
        var menu = Assert.IsType<GameMenu>(g.ui.TopWindow);
        Assert.Equal(1, signIn.logins);
        Assert.Equal(TestGame.Settings.platformGameId, signIn.gameId);
        Assert.False(menu.buttons.activeSelf);

        signIn.listener!.OnSignedIn("player");
        Assert.True(menu.buttons.activeSelf);
        // Hidden buttons are filtered out because the delays count visible ones.
        var visible = menu.buttons.Children.Where(b => b.activeSelf).ToList();
        // The k-th visible button starts after k × 0.2 s and takes 0.2 s.
        g.Run(0.42);
        // Counting k from 1, at 0.42 s the first button has finished (0.2 to 0.4), the second has
        // just begun at 0.4, and the third waits until 0.6.
        Assert.Equal(Vector2.One, visible[0].localScale);
        Assert.NotEqual(Vector2.One, visible[1].localScale);
        Assert.Equal(Vector2.Zero, visible[2].localScale);
        // The last button ends at 0.2 × (count + 1) seconds, and the total time run here passes
        // that by 0.22 s.
        g.Run(0.2 * visible.Count);
        Assert.All(visible, b => Assert.Equal(Vector2.One, b.localScale));

        menu.Close();
        var again = g.ui.CreateGameMenu();
        Assert.True(again.buttons.activeSelf);
        // The count is still 1: the second menu showed its buttons without another login.
        Assert.Equal(1, signIn.logins);
    }

    [Theory]
    [InlineData(2005, true)]
    [InlineData(2003, true)]
    [InlineData(2004, false)]
    [InlineData(1, false)]
    public void A_failed_sign_in_shows_the_platform_message_and_only_codes_2005_and_2003_quit(int code, bool quits)
    {
        var signIn = new ScriptedSignIn();
        var g = TestGame.Boot(signIn: signIn);
        var menu = (GameMenu)g.ui.TopWindow!;
        signIn.listener!.OnFailure(code, "platform says no");
        Assert.Equal("platform says no", g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent)!.content.text);
        // The recording lifetime notes the request and does not end the process, so the test can
        // go on.
        Assert.Equal(quits, ((RecordingLifetime)g.stage.lifetime).quitRequested);
        Assert.False(menu.buttons.activeSelf);
        // Gives a late animation time to appear; after a failure the buttons must stay hidden.
        g.Run(2);
        Assert.False(menu.buttons.activeSelf);
    }

    [Fact]
    public void The_local_sign_in_answers_after_its_wait()
    {
        // The game is not booted, so no menu signs in and the scheduler serves just the login made
        // below.
        var g = TestGame.Boot(boot: false);
        var local = new LocalSignIn(g.stage.scheduler);
        var listener = new Answers();
        local.Login("game", ScreenOrientation.Portrait, listener);
        g.Run(LocalSignIn.DefaultWait - 0.1);
        Assert.Empty(listener.got);
        // The two runs add up to 0.1 s past the wait, so the answer falls between the two checks.
        g.Run(0.2);
        Assert.Equal(["in local"], listener.got);

        // The same listener is used again, so its list holds the earlier success followed by the
        // failure.
        local.failWith = (2005, "no");
        local.Login("game", ScreenOrientation.Portrait, listener);
        g.Run(1);
        Assert.Equal(["in local", "fail 2005 no"], listener.got);
    }

    /// <summary>
    /// Writes the answers as text in order of arrival, so comparing one list checks their content,
    /// order and number.
    /// </summary>
    private sealed class Answers : ISignInListener
    {
        public readonly List<string> got = new();
        public void OnSignedIn(string userId) => got.Add("in " + userId);
        public void OnFailure(int code, string message) => got.Add($"fail {code} {message}");
    }
}

/// <summary>
/// The fixture's date matters here: the quest record stores the day of the month, which is 23 at
/// boot.
/// </summary>
[Collection(WholeGameCollection.Name)]
public class MenuRewardTests
{
    const long Now = 1_766_484_000_000; // the whole-game fixture's clock: 23 December, 10:00

    static RunGame Boot(Action<MemoryPreferences>? prefs = null) => RunGame.Boot(prefs);

    /// <summary>
    /// Closes a menu that is on top before creating the new one, so that the advert and quest state
    /// is worked out afresh from the current clock.
    /// </summary>
    static GameMenu Reopen(RunGame g)
    {
        if (g.ui.TopWindow is GameMenu open) open.Close();
        return g.ui.CreateGameMenu();
    }

    /// <summary>
    /// Sets an absolute time in milliseconds. The cast relies on the fixture running with a
    /// ManualClock.
    /// </summary>
    static void SetClock(RunGame g, long ms) => ((ManualClock)g.stage.clock).UtcMilliseconds = ms;

    /// <summary>
    /// 16 minutes are 16 × 60 × 1000 = 960000 ms, and the limit itself already counts as elapsed.
    /// </summary>
    [Theory]
    [InlineData(960000, true)]
    [InlineData(959999, false)]
    [InlineData(0, false)]
    public void The_bonus_advert_comes_back_after_16_minutes_of_network_time(long since, bool shows)
    {
        // The start time is stored as text and must be in place before boot, because the first
        // menu already reads it.
        var g = Boot(p => p.SetString(PPKey.startTime, (Now - since).ToString()));
        Assert.Equal(shows, g.Top<GameMenu>().adBt.activeSelf);
    }

    [Fact]
    public void Without_a_network_time_the_advert_button_keeps_its_state_and_the_bonus_does_nothing()
    {
        var g = Boot();
        var menu = g.Top<GameMenu>();
        // With no start time stored there is no wait, so the button is visible.
        Assert.True(menu.adBt.activeSelf);
        // Makes the time request fail from here on; the reopened menu must cope without a network
        // time.
        g.cloud.Register("GetTime", _ => throw new CloudFunctionException("GetTime", "offline"));
        menu = Reopen(g);
        Assert.True(menu.adBt.activeSelf);
        float money = g.profile.money;
        // A vip gets the bonus without watching an advert, so a missing payment here comes from
        // the missing time and not from an unfinished advert.
        g.profile.playerData.vip = true;
        RunGame.Press(menu.gameObject, "AdBt");
        Assert.Equal(money, g.profile.money);
        Assert.True(menu.adBt.activeSelf);
    }

    [Fact]
    public void A_watched_bonus_advert_pays_5000_starts_the_wait_again_and_counts_towards_the_quest()
    {
        var g = Boot();
        var menu = g.Top<GameMenu>();
        float money = g.profile.money;
        RunGame.Press(menu.gameObject, "AdBt");
        // Runs past the service's start and load delays so that an advert is on screen to be
        // closed. The second attempt needs no StartDelay, since that has passed by then.
        g.Run(LocalAdvertService.StartDelay + LocalAdvertService.LoadDelay + 1);
        // Closed early: nothing.
        ((LocalAdvertService)g.scene.advertService).showing!.CloseEarly();
        Assert.Equal(money, g.profile.money);
        Assert.True(menu.adBt.activeSelf);

        // Moves the clock by 5 s so that the stored start time can be told apart from the time of
        // the first attempt.
        SetClock(g, Now + 5000);
        RunGame.Press(menu.gameObject, "AdBt");
        // This time the advert plays to its end, which is what triggers the payment.
        g.Run(LocalAdvertService.LoadDelay + LocalAdvertService.AdSeconds + 0.5);
        Assert.Equal(money + 5000, g.profile.money);
        Assert.False(menu.adBt.activeSelf);
        Assert.Equal(g.Lang(l => l.remind, 19), g.Remind);
        Assert.Equal((Now + 5000).ToString(), g.prefs.GetString(PPKey.startTime, ""));
        // Both the player data and the quest record go up by one; the advert that was closed early
        // was not counted in either.
        Assert.Equal(1, g.profile.playerData.numberOfAds);
        Assert.Equal(1, g.profile.LoadQuest().numberOfAds);
        Assert.Equal("Advert quest (1/10)", menu.questTx.text);

        // Within the 16 minutes the reopened menu leaves it hidden; after them it is back.
        SetClock(g, Now + 5000 + 959999);
        Assert.False(Reopen(g).adBt.activeSelf);
        SetClock(g, Now + 5000 + 960000);
        Assert.True(Reopen(g).adBt.activeSelf);
    }

    [Fact]
    public void The_tenth_advert_of_a_day_offers_the_claim_which_pays_50000_once_and_the_next_day_starts_again()
    {
        // Language 1 is Simplified Chinese, hence the expected texts below.
        var g = Boot(p => p.SetInt(PPKey.gameLang, 1));
        // Day 23 matches the fixture's date, so the nine adverts count as today's and the next one
        // is the tenth.
        g.profile.SaveQuest(new QuestData { day = 23, numberOfAds = 9 });
        g.profile.playerData.vip = true;
        var menu = Reopen(g);
        Assert.Equal("广告任务(9/10)", menu.questTx.text);
        Assert.False(menu.claimBt.activeSelf);
        Assert.True(menu.questMarker.activeSelf);

        // As a vip the player is credited on the press itself, so no time has to run before the
        // checks.
        RunGame.Press(menu.gameObject, "AdBt");
        Assert.Equal("广告任务(10/10)", menu.questTx.text);
        Assert.True(menu.claimBt.activeSelf);

        float money = g.profile.money;
        RunGame.Press(menu.gameObject, "ClaimBt");
        Assert.Equal(money + 50000, g.profile.money);
        Assert.Equal(g.Lang(l => l.remind, 21).Replace("?", "50000"), g.Remind);
        Assert.False(menu.claimBt.activeSelf);
        Assert.False(menu.questMarker.activeSelf);
        // Calls the claim directly, since its button is hidden now. A second claim must pay
        // nothing.
        menu.ClaimRewards();
        Assert.Equal(money + 50000, g.profile.money);
        // The reopened menu still sees the claim, so it was saved with the quest record.
        Assert.True(Reopen(g).questData.claim);

        // 23 January: the same day of another month keeps the record as it is.
        SetClock(g, Now + 31L * 24 * 3600 * 1000);
        // Only the day of the month is compared, so 23 January matches 23 December. The product
        // starts with 31L because 31 days are 2,678,400,000 ms, more than an int can hold.
        menu = Reopen(g);
        Assert.True(menu.questData.claim);
        Assert.Equal("广告任务(10/10)", menu.questTx.text);

        // 24 January: a new day.
        SetClock(g, Now + 32L * 24 * 3600 * 1000);
        menu = Reopen(g);
        // One day later the stored day no longer matches, so count and claim are reset.
        Assert.Equal("广告任务(0/10)", menu.questTx.text);
        Assert.True(menu.questMarker.activeSelf);
        Assert.False(menu.claimBt.activeSelf);
    }

    [Fact]
    public void The_menu_opens_the_team_menu_the_settings_the_leaderboard_and_quits()
    {
        var g = Boot();
        var menu = g.Top<GameMenu>();
        RunGame.Press(menu.gameObject, "Setting");
        g.Top<GameSetting>().Close();
        RunGame.Press(menu.gameObject, "Leaderboard");
        g.Top<RankBoard>().Close();
        // Checked before pressing Quit, so that the flag found afterwards must come from that
        // button.
        Assert.False(((RecordingLifetime)g.stage.lifetime).quitRequested);
        RunGame.Press(menu.gameObject, "Quit");
        Assert.True(((RecordingLifetime)g.stage.lifetime).quitRequested);
        // The quit was merely recorded, so the menu still responds.
        RunGame.Press(menu.gameObject, "NewGame");
        g.Top<TeamMenu>();
    }
}

[Collection(WholeGameCollection.Name)]
public class SettingsTests
{
    [Theory]
    [InlineData("Music", SoundManager.MusicKey, SoundManager.MusicVolumeParameter)]
    [InlineData("Sound", SoundManager.EffectKey, SoundManager.EffectVolumeParameter)]
    public void A_slider_at_half_stores_minus_40_decibels_and_a_stored_minus_40_shows_50_percent(string slider, string key, string parameter)
    {
        var g = RunGame.Boot();
        var settings = g.ui.CreateGameSetting();
        // The theory's slider name is the common prefix of the slider node and of its value text.
        var node = settings.gameObject.Get<SliderNode>(slider + "Slider");
        var shown = settings.gameObject.Get<TextNode>(slider + "Value");
        // Never set: 0.5 dB, the slider at the right end.
        Assert.Equal(1f, node.value);
        node.value = 0.5f;
        // The fallback of 0 differs from -40, so a value that was never stored would fail the
        // check.
        Assert.Equal(-40f, g.prefs.GetFloat(key, 0));
        Assert.Equal(-40f, g.audio.GetMixerFloat(parameter));
        Assert.Equal("50%", shown.text);
        node.value = 0.125f;
        // 12.5 percent is shown as 12, not rounded up to 13.
        Assert.Equal("12%", shown.text);

        // Stores the decibels directly and creates the window again, to test the conversion from
        // preference to slider by itself.
        g.prefs.SetFloat(key, -40f);
        settings.Close();
        settings = g.ui.CreateGameSetting();
        Assert.Equal(0.5f, settings.gameObject.Get<SliderNode>(slider + "Slider").value);
        Assert.Equal("50%", settings.gameObject.Get<TextNode>(slider + "Value").text);
    }

    [Fact]
    public void The_switches_store_their_modes()
    {
        // Fast mode starts on and the progress bar mode unset, so one switch is tested turning off
        // and the other turning on.
        var g = RunGame.Boot(p => p.SetInt(PPKey.fastMode, 1));
        var settings = g.ui.CreateGameSetting();
        Assert.True(settings.fastSwitch.isOn);
        Assert.False(settings.progressSwitch.isOn);
        settings.fastSwitch.OnClick();
        g.Run(0.3);
        settings.progressSwitch.OnClick();
        // The fallbacks are the opposite of the expected values, so a missing key cannot pass as a
        // stored one.
        Assert.Equal(0, g.prefs.GetInt(PPKey.fastMode, 1));
        Assert.Equal(1, g.prefs.GetInt(PPKey.progressBarMode, 0));
    }

    [Fact]
    public void Choosing_a_language_redraws_the_settings_and_the_menu_beneath_and_is_kept()
    {
        var g = RunGame.Boot();
        var menu = g.Top<GameMenu>();
        var settings = g.ui.CreateGameSetting();
        // The languages are named in their own script and listed in the order of their ids, so
        // child 1 below is language 1.
        Assert.Equal(["English", "简体中文"], settings.languages.Children.Select(c => c.Get<TextNode>("Text").text));
        Assert.Equal("Settings", settings.gameObject.Get<TextNode>("Title").text);

        ((ButtonNode)settings.languages.GetChild(1)).Click();
        Assert.Equal("设置", settings.gameObject.Get<TextNode>("Title").text);
        Assert.Equal("音乐", settings.gameObject.Get<TextNode>("MusicTt").text);
        Assert.Equal("开", settings.fastSwitch.openTt.text);
        // The menu under the settings is redrawn while it stays open.
        Assert.Equal("新游戏", menu.gameObject.Get<ButtonNode>("NewGame").Get<TextNode>("Text").text);
        Assert.StartsWith("广告任务(", menu.questTx.text);
        Assert.Equal(1, g.prefs.GetInt(PPKey.gameLang, 0));
        // A restarted game comes up in the chosen language, so the choice was read back from the
        // preferences.
        Assert.Equal(1, g.Restart().game.languages.languageId);

        // A closed window no longer listens: it redraws when it opens again.
        settings.Close();
        g.ui.languages.SetLanguageId(0);
        Assert.Equal("New game", menu.gameObject.Get<ButtonNode>("NewGame").Get<TextNode>("Text").text);
        Assert.Equal("Settings", g.ui.CreateGameSetting().gameObject.Get<TextNode>("Title").text);
    }

    [Fact]
    public void Every_entry_of_the_settings_opens_its_window_and_the_community_page_opens_in_the_browser()
    {
        var g = RunGame.Boot();
        var settings = g.ui.CreateGameSetting();
        // Expects the settings on top, and leaves them there by closing the opened window, so the
        // calls can follow one another.
        void Opens<T>(string button) where T : Window
        {
            RunGame.Press(settings.gameObject, button);
            g.Top<T>().Close();
            Assert.Same(settings, g.ui.TopWindow);
        }
        Opens<UsernameBoard>("Nickname");
        Opens<RewardCode>("RewardCode");
        Opens<DownloadCloudSave>("Download");
        Opens<GameMaker>("Staff");
        RunGame.Press(settings.gameObject, "Community");
        Assert.Equal([TestGame.Settings.communityLink], ((RecordingBrowser)g.stage.browser).opened);
        RunGame.Press(settings.gameObject, "Upload");
        // Uploading opens no window of its own.
        Assert.Same(settings, g.ui.TopWindow);
    }

    [Fact]
    public void The_production_staff_opens_at_the_top_with_its_headings_and_drifts_to_the_bottom()
    {
        var g = RunGame.Boot();
        var staff = g.ui.CreateGameMaker();
        // A normalized position of 1 is the top of the scroll and 0 its bottom.
        Assert.Equal(1f, staff.scroll.verticalNormalizedPosition);
        for (int i = 0; i < 7; i++) Assert.Equal(g.Lang(l => l.gameMaker, i), staff.gameObject.Get<TextNode>("Heading" + i).text);
        g.Run(2);
        float early = staff.scroll.verticalNormalizedPosition;
        // After 2 s the text has left the top but is still in the upper half, so it drifts and
        // does not jump.
        Assert.InRange(early, 0.5f, 0.999f);
        g.Run(60);
        Assert.InRange(staff.scroll.verticalNormalizedPosition, 0f, 0.01f);
        staff.Close();
        // A newly created window starts at the top again and does not keep the old position.
        Assert.Equal(1f, g.ui.CreateGameMaker().scroll.verticalNormalizedPosition);
    }
}

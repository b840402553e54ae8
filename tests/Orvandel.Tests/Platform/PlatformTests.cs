/*
 * Tests the platform layer in three groups: the backend over a LocalCloud, the checks on the
 * settings document, and the reward adverts. The advert tests boot a TestGame and move it forward
 * with g.Run, in seconds, through the service's start delay, its load delay and the advert's
 * countdown. Each delay is passed with a small margin, such as 0.05 s, so a result does not depend
 * on the exact frame. Callbacks count the rewards, which tells a missing reward from a repeated
 * one.
 */
using Orvandel.Engine.Platform;
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Screens;
using Orvandel.Screens.Shell;
using Orvandel.Tests.Core;
using Orvandel.Tests.UI;

namespace Orvandel.Tests.Platform;

public class BackendTests
{
    [Fact]
    public async Task Network_time_comes_from_the_embedded_cloud_over_one_connection()
    {
        var clock = new ManualClock(1_234_567_890_123);
        var cloud = new LocalCloud(clock);
        var backend = new Backend(cloud, "env-1");
        Assert.Equal(1_234_567_890_123, (await backend.GetNetTimeAsync())!.time);
        // The 5 ms step shows that the second answer is read anew and not cached, while the
        // connection count below shows that the connection was reused.
        clock.UtcMilliseconds += 5;
        Assert.Equal(1_234_567_890_128, (await backend.GetNetTimeAsync())!.time);
        Assert.Equal(1, cloud.connections);
        Assert.Equal("env-1", cloud.environmentId);
        Assert.True(cloud.IsSignedIn);
    }

    [Fact]
    public async Task A_failed_function_gives_no_answer_and_arguments_go_by_field_name()
    {
        var cloud = new LocalCloud(new ManualClock(0));
        JsonNode? seen = null;
        cloud.Register("Echo", a => { seen = a; return new JsonObject { ["code"] = 7 }; });
        cloud.Register("Broken", _ => throw new CloudFunctionException("Broken", "server error"));
        var backend = new Backend(cloud, "env");

        // This name was not registered on the cloud. An unknown function and one that throws both
        // give null to the caller, with the reason for this one kept in lastProblem.
        Assert.Null(await backend.CallFunction("SetScore_Turn", new JsonObject()));
        Assert.Contains("no such function", backend.lastProblem);
        Assert.Null(await backend.CallFunction("Broken"));

        // A typed argument reaches the function as JSON keyed by field name, so the 42 in
        // NetTime's time field arrives under "time".
        var answer = await backend.CallFunction("Echo", new NetTime { time = 42 });
        Assert.Equal(7, (int)answer!["code"]!);
        Assert.Equal(42, (long)seen!["time"]!);
    }
}

public class SettingsTests
{
    [Fact]
    public void The_shipped_settings_load()
    {
        // Climbs from the test binaries to the first folder that holds the settings under content.
        // GetDirectoryName gives null above the root, which ends the loop and fails the check
        // below.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "content", GameSettings.DocumentName))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var s = GameSettings.Load(Path.Combine(dir!, "content", GameSettings.DocumentName));
        Assert.StartsWith("https://", s.communityLink);
    }

    [Theory]
    [InlineData("""{"advertAppId":"a"}""", "backendEnvironmentId")]
    [InlineData("""{"backendEnvironmentId":"","advertAppId":"a","advertSlotId":"s","advertUserId":"u","advertMediaExtra":"x","advertUserValueGroup":"g","platformGameId":"p","communityLink":"https://x.org","backendUrl":""}""", "backendEnvironmentId is empty")]
    [InlineData("""{"backendEnvironmentId":"e","advertAppId":"a","advertSlotId":"s","advertUserId":"u","advertMediaExtra":"x","advertUserValueGroup":"g","platformGameId":"p","communityLink":"file:///etc/passwd","backendUrl":""}""", "communityLink is not an http(s) address")]
    [InlineData("""{"backendEnvironmentId":"e","advertAppId":"a","advertSlotId":"s","advertUserId":"u","advertMediaExtra":"x","advertUserValueGroup":"g","platformGameId":"p","communityLink":"https://x.org","backendUrl":"ftp://x.org"}""", "backendUrl: the backend address must be an http(s) address")]
    [InlineData("""{"advertAppId":1}""", "settings.json: advertAppId")]
    public void Bad_settings_are_named(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => GameSettings.Parse(json));
        // One matching entry is enough, since a document can have several problems: the first case
        // gives just one of the nine fields.
        Assert.Contains(e.Problems, p => p.Contains(problem));
    }
}

public class AdvertTests
{
    /// <summary>
    /// With started false, no time has run since boot, so the advert service has not answered yet.
    /// </summary>
    private static TestGame Game(bool started = true)
    {
        var g = TestGame.Boot();
        if (started) g.Run(LocalAdvertService.StartDelay + 0.05);
        return g;
    }

    [Fact]
    public void Start_up_shows_its_notice_and_creates_the_wrapper()
    {
        var g = Game(started: false);
        Assert.Null(g.scene.rewardVideoAd);
        g.Run(LocalAdvertService.StartDelay + 0.05);
        Assert.NotNull(g.scene.rewardVideoAd);
        Assert.Equal(LiteralTexts.English(AdvertStartup.StartedNotice), g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent)!.content.text);
        Assert.Equal("app", g.adverts.config!.appId);
        Assert.Equal(AdvertStartup.AppName, g.adverts.config.appName);
    }

    [Fact]
    public void A_watched_advert_rewards_once_when_its_countdown_runs_out()
    {
        var g = Game();
        int rewards = 0;
        g.scene.adverts.RequestReward(() => rewards++, vip: false);
        g.Run(LocalAdvertService.LoadDelay + 0.05);
        var ad = g.adverts.showing;
        Assert.NotNull(ad);
        Assert.Equal("Reward in 5 s", ((Orvandel.Engine.Scene.TextNode)g.adverts.layer.FindDeep("Countdown")!).text);
        // The advert has been up for at most about 0.05 s, so 4.5 s more makes 4.55, short of the
        // 5 s countdown. The next 0.6 s brings it to 5.15, past the end.
        g.Run(4.5);
        Assert.Equal(0, rewards);
        g.Run(0.6);
        Assert.Equal(1, rewards);
        Assert.Null(g.adverts.showing);
        Assert.Empty(g.adverts.layer.Children);
        Assert.Null(g.scene.rewardVideoAd!.rewardAd);
        // Longer than a whole countdown, so a second payment would show up here.
        g.Run(6);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Closing_the_advert_early_grants_nothing()
    {
        var g = Game();
        int rewards = 0;
        g.scene.adverts.RequestReward(() => rewards++, vip: false);
        g.Run(2);
        ((Orvandel.Engine.Scene.ButtonNode)g.adverts.layer.FindDeep("Close")!).Click();
        // Runs past the point where the closed advert's countdown would have ended, to catch a
        // reward that was still pending.
        g.Run(6);
        Assert.Equal(0, rewards);
        Assert.Null(g.adverts.showing);
    }

    [Fact]
    public void Back_during_an_advert_closes_the_advert_and_leaves_the_screen_beneath()
    {
        var g = Game();
        int rewards = 0;
        var dialog = g.ui.CreateWarning(2, () => { });
        g.scene.adverts.RequestReward(() => rewards++, vip: false);
        g.Run(LocalAdvertService.LoadDelay + 0.05);
        Assert.NotNull(g.adverts.showing);

        // The advert has to use up this key press. If it were passed on, the dialog beneath would
        // close as well and would no longer be the top window.
        g.stage.input.KeyPressed(Orvandel.Engine.Input.Key.Escape);
        Assert.Null(g.adverts.showing);
        Assert.Same(dialog, g.ui.TopWindow);
        g.Run(6);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void A_request_before_the_service_answered_waits_for_it()
    {
        var g = Game(started: false);
        int rewards = 0;
        // Through the route the screens take.
        AdvertCount.Watch(g.ui, () => rewards++);
        // The two delays add up, because loading cannot begin until the service has answered.
        g.Run(LocalAdvertService.StartDelay + LocalAdvertService.LoadDelay + 0.1);
        Assert.NotNull(g.adverts.showing);
        g.Run(5.1);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Loads_are_one_at_a_time_and_a_load_error_is_shown_with_its_code()
    {
        var g = Game();
        var ad = g.scene.rewardVideoAd!;
        ad.Request(() => { }, vip: false);
        // The first load is still running, so this call brings up the loading notice in place of a
        // second load.
        ad.LoadReward();
        Assert.Equal(LiteralTexts.English(RewardVideoAdExample.LoadingNotice), g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent)!.content.text);
        // Lets the first load finish and free the lock; otherwise the next call would be turned
        // away before it met the queued error.
        g.Run(6);

        g.adverts.failNextLoads.Enqueue((40020, "no fill"));
        ad.LoadReward();
        g.Run(0.5);
        Assert.False(ad.loadLock);
        Assert.Equal("code:40020,msg:no fill", g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent)!.content.text);
    }

    [Fact]
    public void An_advert_free_profile_is_rewarded_at_once()
    {
        var g = Game(started: false);
        int rewards = 0;
        g.scene.adverts.RequestReward(() => rewards++, vip: true);
        // No time has passed since boot, so the reward comes from within the call itself and does
        // not wait for the advert service.
        Assert.Equal(1, rewards);
        g.Run(1);
        Assert.Null(g.adverts.showing);
    }
}

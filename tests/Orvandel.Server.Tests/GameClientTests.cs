/*
 * Boots the game client inside the test process and checks what it keeps, uploads and reports when
 * the server answers, when it has forgotten the client's session and when nothing answers.
 * ServerGame makes the stage's main-thread queue the current SynchronizationContext, so the
 * continuations of a flow run when Run drains that queue. Its Dispose saves the preferences and
 * puts the previous context back. Opening a second ServerGame over the same directory therefore
 * plays a restart of the game, and opening one over another directory plays a second player.
 */
using Orvandel.Core;
using Orvandel.Testing;
using System.Net;
using System.Net.Sockets;
using Orvandel.Engine.Platform;
using Orvandel.Platform;
using Orvandel.State;
using Orvandel.Screens.Shell;

namespace Orvandel.Server.Tests;

/// <summary>
/// A game booted the way the desktop boots it, over a data directory of its own and our server as its
/// backend. The test thread plays the game thread. The profile manager is one per process, so the
/// games of a test take turns.
/// </summary>
sealed class ServerGame : IDisposable
{
    public const string Version = "1.0.12";

    public readonly Orvandel.Engine.Stage stage;
    public readonly GameApp scene;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the caller's context from
    /// before the constructor replaces it.
    /// </summary>
    readonly SynchronizationContext? previous = SynchronizationContext.Current;

    public ServerGame(string dataDirectory, string backendUrl)
    {
        // The clock's start and the random seed are the same for each boot, so two games differ
        // only in directory and server address. The tests still expect different player ids from
        // two directories.
        var clock = new Orvandel.Engine.Platform.ManualClock(1_700_000_000_000);
        var prefs = new FilePreferences(Path.Combine(dataDirectory, "prefs.json"), clock);
        stage = new Orvandel.Engine.Stage(prefs, clock, new XorShiftRandom(11), dataDirectory: dataDirectory, contentDirectory: Repo.Content);
        // Set before Boot, because an await captures the context that is current when it suspends:
        // whatever the boot starts must also come back through this queue.
        SynchronizationContext.SetSynchronizationContext(stage.mainThread);
        scene = GameApp.Boot(stage, Version, backendUrl);
    }

    public OnlineServices online => scene.uIManager.online;
    public PlayerDataManager profile => scene.game.profile;
    /// <summary>
    /// Null when no board is on the layer, so a NotEqual check against the upload text also holds
    /// when nothing was shown.
    /// </summary>
    public string? reminder => scene.uIManager.FindOnLayer<RemindBoard>(scene.uIManager.remindParent)?.content.text;

    /// <summary>Runs a flow to its end, handing answers back as the game's frames would.</summary>
    public T Run<T>(Func<Task<T>> flow, int limitMs = 20_000)
    {
        // The flow runs on this thread up to its first unfinished await. The rest is posted to the
        // queue, which this same thread must drain, so blocking on the task here would deadlock.
        var task = flow();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (sw.ElapsedMilliseconds > limitMs) throw new TimeoutException("the flow never finished");
            if (stage.mainThread.Drain() == 0) Thread.Sleep(1);
        }
        // Runs callbacks that were still queued when the task completed, so their effects are in
        // place before the caller asserts. GetResult then rethrows a failure as itself, not
        // wrapped in an AggregateException.
        stage.mainThread.Drain();
        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> flow) => Run(async () => { await flow(); return true; });

    public void Dispose()
    {
        stage.preferences.Save();
        // The tests await again after a game is closed. With the game's queue still current, those
        // continuations would be posted where nobody drains them. For the same reason nothing is
        // awaited while a game is open: the thread that made it also closes it.
        SynchronizationContext.SetSynchronizationContext(previous);
    }
}

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which is what lets the
/// games take turns.
/// </summary>
[Collection("games")]
public class GameClientTests
{
    /// <summary>
    /// The money value tells which upload won: 12345 is stored from directory a and read in b, the
    /// 1 sent from b is refused, and 999 from a replaces the save and is read in b again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task A_score_and_a_save_go_from_one_data_directory_to_another_through_the_server(string kind)
    {
        await using var server = await TestServer.Start(kind);
        using var a = new TempFolder();
        using var b = new TempFolder();
        string url = server.BaseAddress.AbsoluteUri;
        string first;

        using (var game = new ServerGame(a.path, url))
        {
            first = game.online.playerId;
            Assert.True(game.online.SetNickname("Ada <i>the first</i>"));
            // The seed has its low 40 bits clear, so if any step on the way cut it to 32 bits it
            // would arrive as 0.
            Assert.True(game.Run(() => game.online.UploadScore(4321, 77L << 40, ServerGame.Version, () => { })));
            game.profile.money = 12345;
            game.Run(game.online.UploadCloudSaveData);
            Assert.Equal(LiteralTexts.English(OnlineServices.UploadDoneText), game.reminder);
            var mine = game.Run(game.online.GetRankList)!.data;
            Assert.Equal(first, Assert.Single(mine)._id);
        }
        Assert.True(File.Exists(Path.Combine(a.path, NetworkCloud.SessionFileName)));

        using (var game = new ServerGame(b.path, url))
        {
            Assert.NotEqual(first, game.online.playerId);
            var row = Assert.Single(game.Run(game.online.GetRankList)!.data);
            Assert.Equal(("Ada <i>the first</i>", 4321, 77L << 40), (row.nickname, row.score, row.seed));
            // The owner's own list showed the identity as _id. Another account must get something
            // else there, since the identity is the key that the download below takes.
            Assert.NotEqual(first, row._id);

            Assert.Equal(CloudContract.SaveFound, game.Run(() => game.online.DownloadCloudSaveData(first)));
            Assert.Equal(12345, game.profile.money);
            // The download also switches this game to the stored identity, so the next upload
            // names the same save but comes from a different account.
            Assert.Equal(first, game.online.playerId);
            // The save stays with the account that first stored it: this upload is refused and says nothing.
            game.profile.money = 1;
            game.Run(game.online.UploadCloudSaveData);
            Assert.NotEqual(LiteralTexts.English(OnlineServices.UploadDoneText), game.reminder);
            Assert.Contains("403", game.online.backend.lastProblem);
        }

        // The first directory comes back as the same account and may overwrite its save.
        using (var game = new ServerGame(a.path, url))
        {
            game.profile.money = 999;
            game.Run(game.online.UploadCloudSaveData);
            Assert.Equal(LiteralTexts.English(OnlineServices.UploadDoneText), game.reminder);
        }
        // Reads the save with a fresh session that belongs to neither game. Reading does not use
        // the save up: the game below still finds it.
        var token = await server.SignIn();
        var stored = await server.Ok(token, "GetSaveData_Turn", Json.Arg(("id", first)));
        Assert.NotNull(stored["data"]);
        using (var game = new ServerGame(b.path, url))
        {
            Assert.Equal(CloudContract.SaveFound, game.Run(() => game.online.DownloadCloudSaveData(first)));
            Assert.Equal(999, game.profile.money);
        }
    }

    [Fact]
    public async Task A_new_session_is_taken_when_the_server_forgot_the_old_one()
    {
        await using var before = await TestServer.Start("sqlite");
        using var dir = new TempFolder();
        using (var game = new ServerGame(dir.path, before.BaseAddress.AbsoluteUri))
            Assert.NotNull(game.Run(game.online.GetRankList));
        await using var after = await TestServer.Start("sqlite");
        // Same data directory, same address key, a server with an empty database.
        string sessions = Path.Combine(dir.path, NetworkCloud.SessionFileName);
        // Sessions are filed under the server's address. Renaming the entry makes the game present
        // the old token to the new server; without this it would find no session there and simply
        // sign in, and the refusal would go untested.
        File.WriteAllText(sessions, File.ReadAllText(sessions).Replace(before.BaseAddress.AbsoluteUri, after.BaseAddress.AbsoluteUri));
        using (var game = new ServerGame(dir.path, after.BaseAddress.AbsoluteUri))
            Assert.NotNull(game.Run(game.online.GetRankList));
    }

    /// <summary>Fails the first requests as an unreachable server would, then passes them on.</summary>
    sealed class FlakyHandler(int failures) : DelegatingHandler(new SocketsHttpHandler())
    {
        int left = failures;
        /// <summary>
        /// With failures = 1 the first request brings the counter to 0 and fails, the second brings
        /// it to -1 and passes. The decrement is atomic because requests may overlap.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Interlocked.Decrement(ref left) >= 0 ? Task.FromException<HttpResponseMessage>(new HttpRequestException("connection refused")) : base.SendAsync(request, ct);
    }

    [Fact]
    public async Task A_failed_sign_in_is_tried_again_by_the_next_request()
    {
        await using var server = await TestServer.Start("sqlite");
        var queue = new Orvandel.Engine.Timing.MainThreadQueue();
        // The single failure hits the sign-in that the first call needs. The second call succeeds
        // only if the cloud starts a new sign-in and does not hold on to the failed one.
        using var cloud = new NetworkCloud(server.BaseAddress, queue, () => "me", null, new FlakyHandler(1));
        var backend = new Backend(cloud, "env");
        T Drain<T>(Task<T> t)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!t.IsCompleted && sw.ElapsedMilliseconds < 20_000) if (queue.Drain() == 0) Thread.Sleep(1);
            queue.Drain();
            return t.GetAwaiter().GetResult();
        }
        Assert.Null(Drain(backend.GetNetTimeAsync()));
        Assert.Contains("connection refused", backend.lastProblem);
        Assert.Equal(server.time.Milliseconds, Drain(backend.GetNetTimeAsync())!.time);
    }

    public static IEnumerable<object[]> DeadServers => [["refused"], ["silent"]];

    [Theory]
    [MemberData(nameof(DeadServers))]
    public async Task Without_an_answer_every_flow_ends_quietly_and_changes_nothing(string how)
    {
        using var dir = new TempFolder();
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system pick a free port. It has to be read while listening, because a
        // stopped listener reports the requested 0 again.
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // Refused: nothing listens any more. Silent: connections are taken and never answered.
        if (how == "refused") silent.Stop();
        // Keeps the accepted connections referenced and open. A collected client would close its
        // socket, and the game would see a broken connection where the test wants silence.
        var held = new List<TcpClient>();
        var accepting = how == "silent" ? Task.Run(async () => { try { while (true) held.Add(await silent.AcceptTcpClientAsync()); } catch (Exception) { } }) : Task.CompletedTask;

        using (var game = new ServerGame(dir.path, $"http://127.0.0.1:{port}/"))
        {
            float money = game.profile.money;
            string id = game.online.playerId;
            game.online.SetNickname("Quiet");
            Assert.Null(game.Run(game.online.GetRankList));
            Assert.Null(game.Run(() => game.online.DownloadCloudSaveData("someone-else")));
            Assert.False(game.Run(() => game.online.RedeemRewardCode("SPRING")));
            game.Run(game.online.UploadCloudSaveData);
            // Unlike the other flows, a score upload reports true even though nothing reached a
            // server.
            Assert.True(game.Run(() => game.online.UploadScore(10, 1, ServerGame.Version, () => { })));
            Assert.Equal(money, game.profile.money);
            Assert.Equal(id, game.online.playerId);
            Assert.NotEqual(LiteralTexts.English(OnlineServices.UploadDoneText), game.reminder);
            Assert.NotNull(game.online.backend.lastProblem);
            // Only a silent peer makes the client run into its own time limit, which stays well
            // below the 20 s that Run allows.
            if (how == "silent") Assert.Contains("3000 ms", game.online.backend.lastProblem);
        }
        // Stopping makes the pending accept throw, which ends the loop so that the task can be
        // awaited. In the refused case this is a harmless second stop and the task is already
        // complete.
        silent.Stop();
        foreach (var c in held) c.Dispose();
        await accepting.WaitAsync(TimeSpan.FromSeconds(5));
    }
}

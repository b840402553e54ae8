/*
 * Checks the two-step claim of a reward code: GetRewardByCode_Turn takes the claim for a caller,
 * and GetRewardFinish_Turn closes it. Until it is closed, the same caller is told again that the
 * code is accepted, which lets a retry pay after an answer that came late or a save that failed.
 * Three tests go through the game's RedeemRewardCode and pump until the task completes; the last
 * one calls the store directly. LateHost, FullDisk and a second database connection each produce
 * one kind of failure.
 */
using Orvandel.Testing;
using Orvandel.Engine.Platform;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Orvandel.Platform;
using Orvandel.State;

namespace Orvandel.Tests.Online;

/// <summary>A reward code is paid exactly once, whatever happens between the claim and the payment.</summary>
public class RewardClaimTests
{
    /// <summary>Runs each call on the real store, then holds the answer back until released (past the client's limit).</summary>
    sealed class LateHost(CloudStore store) : ICloudFunctionHost, IDisposable
    {
        /// <summary>
        /// The test thread changes this while a call may be running on another thread, hence
        /// volatile.
        /// </summary>
        public volatile bool late = true;
        readonly ManualResetEventSlim release = new(false);

        public JsonObject Call(string name, JsonNode? argument, string caller)
        {
            // The store answers before the wait, so the claim is already recorded when the client
            // gives up. Waiting first would test a claim that had not been taken.
            var answer = store.Call(name, argument, caller);
            if (late) release.Wait(TimeSpan.FromSeconds(30));
            return answer;
        }

        public void Dispose() => release.Set();
    }

    [Fact]
    public async Task A_backend_that_answers_after_the_clients_timeout_never_burns_a_code()
    {
        using var dir = new TempDir();
        var store = CloudStore.InDataDirectory(dir.path, new ManualClock(1));
        Assert.True(store.AddRewardCode("winter", 5000));
        using var host = new LateHost(store);
        using var g = new OnlineGame(host);

        // The claim is taken, but its answer comes too late: no money, no notice of payment.
        var first = g.ui.online.RedeemRewardCode(" Winter ");
        g.Pump(() => first.IsCompleted);
        // The task has completed, so this await returns at once. Awaiting without the pump would
        // wait on a queue that nobody drains.
        Assert.False(await first);
        Assert.Equal(0, g.profile.money);

        // The same code again, now answered in time: paid once, and then used up.
        host.late = false;
        // Clearing late spares calls that have yet to reach the check; the one already waiting
        // needs the event set. The using statement disposes the host again later, which is
        // harmless because Set can be repeated.
        host.Dispose();
        // The padded " Winter ", "WINTER" and "winter" must all find the code added as "winter",
        // so outer spaces and letter case do not count.
        var second = g.ui.online.RedeemRewardCode("WINTER");
        g.Pump(() => second.IsCompleted);
        Assert.Equal(5000, g.profile.money);
        var third = g.ui.online.RedeemRewardCode("winter");
        g.Pump(() => third.IsCompleted);
        Assert.Equal(5000, g.profile.money);
        Assert.Equal(g.ui.languages.GetRemind(OnlineServices.RemindRewardRefused), g.reminder);
    }

    [Fact]
    public void A_locked_database_fails_the_claim_inside_the_clients_timeout_and_the_next_try_pays()
    {
        using var dir = new TempDir();
        var store = CloudStore.InDataDirectory(dir.path, new ManualClock(1));
        store.AddRewardCode("SPRING", 700);
        using var g = new OnlineGame(store);

        // With pooling off, leaving this block closes the database handle. SQLite then rolls the
        // open transaction back and frees the lock for the retry below.
        using (var holder = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            holder.Open();
            // BEGIN IMMEDIATE takes the write lock at once, without waiting for a first write, so
            // the store cannot record the claim while this connection is open.
            using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
            var started = System.Diagnostics.Stopwatch.StartNew();
            Assert.ThrowsAny<SqliteException>(() => store.Call("GetRewardByCode_Turn", new JsonObject { ["id"] = "SPRING" }, "p"));
            // The store has to give up more than 500 ms before the client does, so that the client
            // hears of the failure and does not time out on a call still under way.
            Assert.True(started.ElapsedMilliseconds < Backend.RequestTimeoutMs - 500, $"waited {started.ElapsedMilliseconds} ms");
        }
        var paid = g.ui.online.RedeemRewardCode("spring");
        g.Pump(() => paid.IsCompleted);
        Assert.Equal(700, g.profile.money);
    }

    /// <summary>A disk that is full while <see cref="full"/> is set.</summary>
    sealed class FullDisk : Orvandel.Engine.Platform.IStoreFiles
    {
        public volatile bool full;
        public string ReadAllText(string path) => Orvandel.Engine.Platform.StoreFiles.Real.ReadAllText(path);
        public void KeepAside(string path, string aside, bool move) => Orvandel.Engine.Platform.StoreFiles.Real.KeepAside(path, aside, move);
        /// <summary>
        /// The failure comes before Replace can run, so the file from the last good save stays in
        /// place and can still be read.
        /// </summary>
        public FileStream CreateTemp(string path) => full ? throw new IOException("No space left on device") : Orvandel.Engine.Platform.StoreFiles.Real.CreateTemp(path);
        public void Replace(string temp, string path) => Orvandel.Engine.Platform.StoreFiles.Real.Replace(temp, path);
        public void SyncFolder(string folder) => Orvandel.Engine.Platform.StoreFiles.Real.SyncFolder(folder);
    }

    [Fact]
    public void A_payment_the_game_could_not_save_is_paid_again_on_the_next_try()
    {
        var disk = new FullDisk();
        Orvandel.Engine.Platform.FilePreferences? prefs = null;
        // The directory is known only once OnlineGame creates it, so the preferences are built in
        // a callback, and prefs is set by the time the constructor returns.
        using var g = new OnlineGame(prefsIn: dir => prefs = new Orvandel.Engine.Platform.FilePreferences(Path.Combine(dir, "prefs.json"), new ManualClock(1), disk));
        g.store.AddRewardCode("GIFT", 250);

        disk.full = true;
        var first = g.ui.online.RedeemRewardCode("gift");
        g.Pump(() => first.IsCompleted);
        // The game quits before any save works: the disk holds no payment, and the claim is still open.
        var onDisk = new Orvandel.Engine.Platform.FilePreferences(prefs!.FilePath, new ManualClock(1));
        // onDisk is a separate instance over the same path, so it shows what was saved and not
        // what the running game holds in memory. The {} default covers a file without player data.
        Assert.Equal(0f, PlayerDataManager.DecodeMoney(StoredJson.Read<PlayerData>(onDisk.GetString(PPKey.playerData, "{}")).money));
        // This check is itself a claim by the same gamer; it leaves the claim open, so the retry
        // below can still pay.
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)g.store.Call("GetRewardByCode_Turn", new JsonObject { ["id"] = "GIFT" }, g.game.GetGamerID())["code"]!);

        // The disk has room again: the next try pays, once, and closes the claim.
        disk.full = false;
        var second = g.ui.online.RedeemRewardCode("GIFT");
        g.Pump(() => second.IsCompleted);
        // The failed attempt must leave no money in memory either: the total is 250, not 500.
        Assert.Equal(250, g.profile.money);
        onDisk = new Orvandel.Engine.Platform.FilePreferences(prefs.FilePath, new ManualClock(1));
        Assert.Equal(250f, PlayerDataManager.DecodeMoney(StoredJson.Read<PlayerData>(onDisk.GetString(PPKey.playerData)).money));
        Assert.Equal(CloudStore.RewardCodeAlreadyUsed, (int)g.store.Call("GetRewardByCode_Turn", new JsonObject { ["id"] = "GIFT" }, g.game.GetGamerID())["code"]!);
    }

    [Fact]
    public void A_payment_that_could_not_be_saved_is_paid_on_the_next_try_and_never_twice()
    {
        using var dir = new TempDir();
        var store = CloudStore.InDataDirectory(dir.path, new ManualClock(1));
        store.AddRewardCode("AUTUMN", 300);
        string caller = "player-1";
        var claim = new JsonObject { ["id"] = "autumn" };
        // Claimed, never confirmed (the game could not save the money): answered again.
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)store.Call("GetRewardByCode_Turn", claim, caller)["code"]!);
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)store.Call("GetRewardByCode_Turn", claim, caller)["code"]!);
        store.Call("GetRewardFinish_Turn", claim.DeepClone(), caller);
        Assert.Equal(CloudStore.RewardCodeAlreadyUsed, (int)store.Call("GetRewardByCode_Turn", claim, caller)["code"]!);
        // Another player still gets it once.
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)store.Call("GetRewardByCode_Turn", claim, "player-2")["code"]!);
        // The code is listed in upper case although it was claimed as "autumn". The 2 matches the
        // two callers, not the three accepted answers.
        Assert.Equal([("AUTUMN", 300, 2)], store.ListRewardCodes());
    }
}

/*
 * Checks how the client hands a backend answer back to the game. A call is worked on in the
 * background, and the code awaiting it continues when the game thread drains the shared queue.
 * Timeouts and rejected calls take the same path and end as a request without an answer.
 */
using System.Text.Json.Nodes;
using Orvandel.Engine.Timing;
using Orvandel.Platform;

namespace Orvandel.Tests.Online;

public class CloudClientTests : IDisposable
{
    readonly TempDir dir = new();
    readonly MainThreadQueue queue = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void An_answer_resumes_the_awaiting_code_only_when_the_game_thread_drains_the_queue()
    {
        var store = new CloudStore(dir.File("b.db"), new OnlineClock(42));
        var client = new CloudClient(store, queue, () => "me");
        int gameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long? time = null;

        async Task Flow()
        {
            var answer = await client.CallFunction("GetTime", new JsonObject());
            // Recorded after the await, so it shows which thread ran the continuation.
            resumedOn = Environment.CurrentManagedThreadId;
            time = (long)answer!["time"]!;
        }
        var flow = Flow();
        // Gives the background work time to finish, so that a still empty result is due to the
        // undrained queue.
        Thread.Sleep(50);
        Assert.Null(time);               // answered in the background, but not yet handed back
        queue.DrainUntil(() => flow.IsCompleted);
        Assert.Equal(42, time);
        Assert.Equal(gameThread, resumedOn);
    }

    [Fact]
    public void A_stalled_backend_times_out_with_no_answer_and_an_unknown_function_fails_the_same_way()
    {
        using var stalled = new StalledHost();
        // The short timeout keeps the test quick, as the stalled host never answers.
        var client = new CloudClient(stalled, queue, () => "me", timeoutMilliseconds: 100);
        var failures = new List<string>();
        client.requestFailed += (name, _) => failures.Add(name);

        var request = client.CallFunction("GetRewardByCode_Turn", new JsonObject { ["id"] = "X" });
        queue.DrainUntil(() => request.IsCompleted);
        Assert.True(request.Failed);

        var store = new CloudStore(dir.File("b.db"), new OnlineClock(0));
        var unknown = new CloudClient(store, queue, () => "me").CallFunction("NoSuch");
        queue.DrainUntil(() => unknown.IsCompleted);
        Assert.Null(unknown.GetResult());
        // The listener was added to the first client, so the unknown function sent through the
        // second leaves no entry.
        Assert.Equal(["GetRewardByCode_Turn"], failures);
    }
}

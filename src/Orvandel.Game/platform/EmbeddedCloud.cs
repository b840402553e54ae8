using System.Text.Json.Nodes;
using Orvandel.Engine;
using Orvandel.Engine.Timing;

namespace Orvandel.Platform;

/// <summary>
/// The backend that ships with the game: the eight cloud functions over the SQLite store in the data
/// directory. Each call runs on a worker thread, so a slow disk never holds up a frame, and its task
/// completes on the game thread when the main-thread queue is drained, with the answer or with a failure.
/// The signed-in player is the player identity, so a reward code pays each identity once.
/// </summary>
public sealed class EmbeddedCloud(ICloudFunctionHost host, MainThreadQueue mainThread, Func<string> signedInPlayer)
    : ICloudClient, ICloudConnector
{
    public bool IsSignedIn { get; private set; }
    public string? environmentId { get; private set; }
    public int timeoutMs { get; private set; } = Backend.RequestTimeoutMs;
    public int connections { get; private set; }

    /// <summary>Why the last request failed, for the log.</summary>
    public string? lastProblem { get; private set; }

    public ICloudClient Connect(string environmentId, int timeoutMs)
    {
        this.environmentId = environmentId;
        this.timeoutMs = timeoutMs;
        connections++;
        return this;
    }

    public Task SignInAnonymously()
    {
        IsSignedIn = true;
        return Task.CompletedTask;
    }

    public Task<JsonObject?> CallFunction(string name, JsonNode? argument)
    {
        var done = new TaskCompletionSource<JsonObject?>();
        if (!IsSignedIn)
        {
            done.SetException(new CloudFunctionException(name, "not signed in"));
            return done.Task;
        }
        // Fixed now, on the game thread; the worker gets its own copy of the argument.
        string text = argument?.ToJsonString() ?? "";
        string caller = signedInPlayer();
        _ = Run(name, text, caller, done);
        return done.Task;
    }

    private async Task Run(string name, string argumentText, string caller, TaskCompletionSource<JsonObject?> done)
    {
        string? answer = null;
        Exception? failure = null;
        try
        {
            var work = Task.Run(() =>
            {
                var argument = argumentText.Length == 0 ? null : JsonNode.Parse(argumentText);
                return host.Call(name, argument, caller).ToJsonString();
            });
            // A little inside the caller's own limit, so the failure comes back through the queue like an answer.
            int limit = Math.Max(1, timeoutMs - 50);
            if (await Task.WhenAny(work, Task.Delay(limit)).ConfigureAwait(false) == work)
                answer = await work.ConfigureAwait(false);
            else
                failure = new TimeoutException($"{name} did not answer within {timeoutMs} ms");
        }
        catch (CloudRequestRejected e) { failure = new CloudFunctionException(name, e.Message); }
        catch (Exception e) { failure = new IOException($"{name}: {e.Message}", e); }

        mainThread.Post(() =>
        {
            if (failure != null)
            {
                lastProblem = failure.Message;
                done.SetException(failure);
            }
            else done.SetResult(JsonNode.Parse(answer!) as JsonObject);
        });
    }
}

public static class EmbeddedCloudSetup
{
    /// <summary>
    /// The embedded backend over the store file in the stage's data directory, signed in as the player
    /// identity. The file is opened by the first request, on its worker thread.
    /// </summary>
    /// <param name="keptAside">Told on the game thread when the store file was unreadable and kept aside.</param>
    public static EmbeddedCloud InDataDirectory(Orvandel.Engine.Stage stage, Func<string> playerIdentity, Action<string>? keptAside = null)
    {
        string dir = stage.dataDirectory;
        var clock = stage.clock;
        var queue = stage.mainThread;
        return new(new DeferredHost(() =>
        {
            var store = CloudStore.InDataDirectory(dir, clock);
            if (store.KeptAside is { } message && keptAside != null) queue.Post(() => keptAside(message));
            return store;
        }), queue, playerIdentity);
    }

    private sealed class DeferredHost(Func<ICloudFunctionHost> open) : ICloudFunctionHost
    {
        private readonly Lock gate = new();
        private ICloudFunctionHost? host;

        // A file that cannot be opened fails this request only; the next one tries again.
        public JsonObject Call(string name, JsonNode? argument, string caller)
        {
            ICloudFunctionHost h;
            lock (gate) h = host ??= open();
            return h.Call(name, argument, caller);
        }
    }
}

using Orvandel.Engine.Platform;

namespace Orvandel.Tests.Online;

sealed class OnlineClock(long ms) : IClock
{
    public long UtcMilliseconds { get; set; } = ms;
    public DateTime LocalNow => DateTimeOffset.FromUnixTimeMilliseconds(UtcMilliseconds).DateTime;
}

/// <summary>A fresh directory for one test's database files, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "orvandel-online-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(path);
    public string File(string name) => Path.Combine(path, name);
    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A backend that never answers until released.</summary>
sealed class StalledHost : Orvandel.Platform.ICloudFunctionHost, IDisposable
{
    readonly ManualResetEventSlim release = new(false);
    public int calls;
    public System.Text.Json.Nodes.JsonObject Call(string name, System.Text.Json.Nodes.JsonNode? argument, string caller)
    {
        Interlocked.Increment(ref calls);
        release.Wait(TimeSpan.FromSeconds(30));
        return new System.Text.Json.Nodes.JsonObject { ["code"] = 1, ["value"] = 999 };
    }
    public void Dispose() => release.Set();
}

static class QueueExtensions
{
    /// <summary>Drains the queue until the request completes (the test thread plays the game thread).</summary>
    public static void DrainUntil(this Orvandel.Engine.Timing.MainThreadQueue queue, Func<bool> done, int timeoutMs = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("the request never came back");
            if (queue.Drain() == 0) Thread.Sleep(2);
        }
    }
}

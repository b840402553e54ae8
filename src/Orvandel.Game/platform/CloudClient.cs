using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Orvandel.Engine.Timing;

namespace Orvandel.Platform;

/// <summary>Where cloud functions actually run: called off the game thread, may block, may throw.</summary>
public interface ICloudFunctionHost
{
    /// <summary>Runs function <paramref name="name"/> for the signed-in player <paramref name="caller"/>.</summary>
    JsonObject Call(string name, JsonNode? argument, string caller);
}

public sealed partial class CloudStore : ICloudFunctionHost;

/// <summary>
/// One pending cloud request, awaited on the game thread. It resumes the awaiting code on the game
/// thread (from the main-thread queue) with the function's answer, or with null when the request timed
/// out, could not reach the backend or the function failed.
/// </summary>
public sealed class CloudRequest : INotifyCompletion
{
    private JsonObject? answer;
    private Action? continuation;

    public bool IsCompleted { get; private set; }
    public bool Failed => IsCompleted && answer is null;

    public CloudRequest GetAwaiter() => this;
    public JsonObject? GetResult() => answer;

    public void OnCompleted(Action next)
    {
        if (IsCompleted) { next(); return; }
        continuation += next;
    }

    /// <summary>Game thread only.</summary>
    internal void Complete(JsonObject? result)
    {
        if (IsCompleted) return;
        answer = result;
        IsCompleted = true;
        var next = continuation;
        continuation = null;
        next?.Invoke();
    }

    public static CloudRequest FromAnswer(JsonObject? result)
    {
        var r = new CloudRequest();
        r.Complete(result);
        return r;
    }
}

/// <summary>
/// The connected client: runs each function on a worker thread with a time limit and hands the
/// answer back to the game thread through <paramref name="mainThread"/>.
/// </summary>
public sealed class CloudClient(ICloudFunctionHost host, MainThreadQueue mainThread, Func<string> signedInPlayer, int timeoutMilliseconds = CloudClient.DefaultTimeoutMilliseconds)
{
    public const int DefaultTimeoutMilliseconds = 3000;

    public int timeoutMilliseconds { get; } = timeoutMilliseconds;

    /// <summary>Failures are kept for the log; no screen shows them.</summary>
    public event Action<string, Exception?>? requestFailed;

    public CloudRequest CallFunction(string name, JsonObject? argument = null)
    {
        var request = new CloudRequest();
        // The argument and the caller are fixed now, on the game thread, and the worker gets its own copy.
        string text = argument?.ToJsonString() ?? "";
        string caller = signedInPlayer();
        _ = Run(name, text, caller, request);
        return request;
    }

    private async Task Run(string name, string argumentText, string caller, CloudRequest request)
    {
        JsonObject? answer = null;
        Exception? error = null;
        try
        {
            var work = Task.Run(() =>
            {
                var argument = argumentText.Length == 0 ? null : JsonNode.Parse(argumentText);
                // The worker hands back text, so nothing it built is shared with the game thread.
                return host.Call(name, argument, caller).ToJsonString();
            });
            var finished = await Task.WhenAny(work, Task.Delay(timeoutMilliseconds)).ConfigureAwait(false);
            if (finished == work)
                answer = JsonNode.Parse(await work.ConfigureAwait(false)) as JsonObject;
            else
                error = new TimeoutException($"{name} did not answer within {timeoutMilliseconds} ms");
        }
        catch (Exception e)
        {
            error = e;
        }
        mainThread.Post(() =>
        {
            if (answer is null) requestFailed?.Invoke(name, error);
            request.Complete(answer);
        });
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Engine.Platform;

namespace Orvandel.Platform;

/// <summary>A connected client of the hosted backend.</summary>
public interface ICloudClient
{
    bool IsSignedIn { get; }
    Task SignInAnonymously();
    /// <summary>Calls a cloud function; the answer is the object it returned. Throws on a function error.</summary>
    Task<JsonObject?> CallFunction(string name, JsonNode? argument);
}

/// <summary>Makes the one client of a process.</summary>
public interface ICloudConnector
{
    ICloudClient Connect(string environmentId, int timeoutMs);
}

/// <summary>A function the backend reports as failed.</summary>
public sealed class CloudFunctionException(string function, string message) : Exception($"{function}: {message}")
{
    public string Function { get; } = function;
}

/// <summary>
/// The game's only way to the backend: connect, call a named function with one argument, read the network time.
/// A request that fails, times out or cannot reach the backend gives no answer (null): the caller stops there.
/// </summary>
public sealed class Backend
{
    public const int RequestTimeoutMs = 3000;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly ICloudConnector connector;
    private readonly string environmentId;
    private ICloudClient? client;

    /// <summary>Why the last request gave no answer, for the log.</summary>
    public string? lastProblem { get; private set; }

    public Backend(ICloudConnector connector, string environmentId)
    {
        this.connector = connector;
        this.environmentId = environmentId;
    }

    /// <summary>The signed-in client; the first call sets it up, later ones reuse it.</summary>
    public async Task<ICloudClient> GetCloud()
    {
        client ??= connector.Connect(environmentId, RequestTimeoutMs);
        if (!client.IsSignedIn) await client.SignInAnonymously();
        return client;
    }

    /// <summary>Calls a function with an argument object (sent by its field or key names), or none.</summary>
    public async Task<JsonObject?> CallFunction(string name, object? argument = null)
    {
        try
        {
            var cloud = await GetCloud();
            JsonNode? arg = argument switch
            {
                null => null,
                JsonNode n => n,
                _ => JsonSerializer.SerializeToNode(argument, argument.GetType(), Json),
            };
            return await cloud.CallFunction(name, arg).WaitAsync(TimeSpan.FromMilliseconds(RequestTimeoutMs));
        }
        catch (Exception e) when (e is TimeoutException or CloudFunctionException or HttpRequestException or IOException or JsonException)
        {
            lastProblem = $"{name}: {e.Message}";
            return null;
        }
    }

    /// <summary>The answer read into a record by member name, or null without an answer.</summary>
    public async Task<T?> CallFunction<T>(string name, object? argument = null) where T : class
    {
        var answer = await CallFunction(name, argument);
        if (answer == null) return null;
        try { return answer.Deserialize<T>(Json); }
        catch (JsonException e) { lastProblem = $"{name}: {e.Message}"; return null; }
    }

    public Task<NetTime?> GetNetTimeAsync() => CallFunction<NetTime>("GetTime", new JsonObject());
}

/// <summary>
/// The embedded backend that runs inside the game. It answers "GetTime" from the clock; the other
/// functions are registered by the parts that own them.
/// </summary>
public sealed class LocalCloud : ICloudClient, ICloudConnector
{
    private readonly Dictionary<string, Func<JsonNode?, JsonObject?>> functions = new();

    public bool IsSignedIn { get; private set; }
    public string? environmentId { get; private set; }
    public int connections { get; private set; }

    public LocalCloud(IClock clock)
    {
        Register("GetTime", _ => new JsonObject { ["time"] = clock.UtcMilliseconds });
    }

    public void Register(string name, Func<JsonNode?, JsonObject?> function) => functions[name] = function;

    public ICloudClient Connect(string environmentId, int timeoutMs)
    {
        this.environmentId = environmentId;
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
        if (!IsSignedIn) return Task.FromException<JsonObject?>(new CloudFunctionException(name, "not signed in"));
        if (!functions.TryGetValue(name, out var f)) return Task.FromException<JsonObject?>(new CloudFunctionException(name, "no such function"));
        return Task.FromResult(f(argument));
    }
}

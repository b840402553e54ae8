using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Engine.Timing;

namespace Orvandel.Platform;

/// <summary>
/// The backend as our own server over HTTP: signs in anonymously (POST /auth/anonymous) and calls
/// functions as POST /functions/NAME with the bearer token. Requests run off the game thread and end
/// within the connect timeout; their tasks complete on the game thread when the main-thread queue is
/// drained, with the answer or with a failure the <see cref="Backend"/> turns into "no answer".
///
/// The token is kept per server in the data directory, so the account (which owns the saves it
/// uploaded) survives a restart. On the shared rank list the server shows a tag instead of each
/// identity; the player's own rows get the identity back, so the board can mark them.
/// </summary>
public sealed class NetworkCloud : ICloudClient, ICloudConnector, IDisposable
{
    public const string SessionFileName = "server-sessions.json";

    private readonly Uri server;
    private readonly MainThreadQueue mainThread;
    private readonly Func<string> playerIdentity;
    private readonly string? sessionFile;
    private readonly HttpClient http;
    private readonly Lock gate = new();
    private string? token;
    private bool tokenLoaded;
    private Task? signingIn;

    public string? environmentId { get; private set; }
    public int timeoutMs { get; private set; } = Backend.RequestTimeoutMs;
    public int connections { get; private set; }

    /// <param name="server">The server's base address (http or https).</param>
    /// <param name="sessionFile">Where the token is kept between runs; null keeps it in memory only.</param>
    public NetworkCloud(Uri server, MainThreadQueue mainThread, Func<string> playerIdentity, string? sessionFile, HttpMessageHandler? handler = null)
    {
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"the backend address must be an http(s) address, not \"{server}\"", nameof(server));
        this.server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        this.mainThread = mainThread;
        this.playerIdentity = playerIdentity;
        this.sessionFile = sessionFile;
        http = handler != null ? new HttpClient(handler) : new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) });
        http.Timeout = Timeout.InfiniteTimeSpan;
        // A save is at most 1 MiB of text; an answer far beyond that is not one of ours.
        http.MaxResponseContentBufferSize = 8 << 20;
    }

    /// <summary>A client of the server at <paramref name="address"/>, keeping its token in the stage's data directory.</summary>
    public static NetworkCloud For(Orvandel.Engine.Stage stage, string address, Func<string> playerIdentity) =>
        new(ParseAddress(address), stage.mainThread, playerIdentity, Path.Combine(stage.dataDirectory, SessionFileName));

    /// <summary>The address as given in the settings or on the command line, or a message saying what is wrong with it.</summary>
    public static Uri ParseAddress(string address) =>
        Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0
            ? u : throw new ArgumentException($"the backend address must be an http(s) address such as http://127.0.0.1:5080, not \"{address}\"");

    public ICloudClient Connect(string environmentId, int timeoutMs)
    {
        this.environmentId = environmentId;
        this.timeoutMs = timeoutMs;
        connections++;
        return this;
    }

    public bool IsSignedIn
    {
        get
        {
            lock (gate)
            {
                if (!tokenLoaded) { token = LoadToken(); tokenLoaded = true; }
                return token != null;
            }
        }
    }

    public Task SignInAnonymously()
    {
        return OnGameThread(SharedSignIn());
    }

    /// <summary>The sign-in under way, or a new one: requests made meanwhile wait for the same account.</summary>
    private Task SharedSignIn()
    {
        // Started on the pool, so that it cannot finish (and forget itself) before it is remembered here.
        lock (gate) return signingIn ??= Task.Run(SignIn);
    }

    private async Task SignIn()
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "auth/anonymous"));
            var answer = await Send(request, "sign-in").ConfigureAwait(false);
            if (answer?["token"] is not JsonValue v || !v.TryGetValue(out string? t) || string.IsNullOrEmpty(t))
                throw new IOException("sign-in: the server gave no token");
            lock (gate) { token = t; tokenLoaded = true; }
            SaveToken(t);
        }
        finally { lock (gate) signingIn = null; }
    }

    public Task<JsonObject?> CallFunction(string name, JsonNode? argument)
    {
        // Fixed now, on the game thread.
        string body = argument?.ToJsonString() ?? "";
        string me = playerIdentity();
        return OnGameThread(Call(name, body, me));
    }

    private async Task<JsonObject?> Call(string name, string body, string me)
    {
        string? t;
        lock (gate) t = token;
        if (t == null) throw new CloudFunctionException(name, "not signed in");
        try { return Mark(name, await Post(name, body, t).ConfigureAwait(false), me); }
        catch (SessionLost)
        {
            // The server no longer knows the token (its database was replaced): sign in once more and retry.
            lock (gate) { if (token == t) token = null; }
            await SharedSignIn().ConfigureAwait(false);
            lock (gate) t = token;
            if (t == null) throw new CloudFunctionException(name, "not signed in");
            try { return Mark(name, await Post(name, body, t).ConfigureAwait(false), me); }
            catch (SessionLost) { throw new CloudFunctionException(name, "the server refused the new session"); }
        }
    }

    private async Task<JsonObject?> Post(string name, string body, string bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "functions/" + Uri.EscapeDataString(name)))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await Send(request, name).ConfigureAwait(false);
    }

    /// <summary>One request within the timeout; every way it can fail becomes a failure the backend knows.</summary>
    private async Task<JsonObject?> Send(HttpRequestMessage request, string what)
    {
        using var limit = new CancellationTokenSource(timeoutMs);
        try
        {
            using var response = await http.SendAsync(request, limit.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Unauthorized && request.Headers.Authorization != null) throw new SessionLost();
            if (!response.IsSuccessStatusCode)
                throw new CloudFunctionException(what, $"the server answered {(int)response.StatusCode}{ErrorText(text)}");
            return JsonNode.Parse(text) as JsonObject ?? throw new CloudFunctionException(what, "the answer is not an object");
        }
        catch (OperationCanceledException) { throw new TimeoutException($"{what} did not answer within {timeoutMs} ms"); }
        catch (HttpRequestException e) { throw new IOException($"{what}: {e.Message}", e); }
        catch (JsonException e) { throw new CloudFunctionException(what, $"the answer is not JSON ({e.Message})"); }
    }

    private static string ErrorText(string body)
    {
        try { return JsonNode.Parse(body)?["error"] is JsonValue v && v.TryGetValue(out string? s) ? $": {s}" : ""; }
        catch (JsonException) { return ""; }
    }

    /// <summary>The rank list with the player's own tag turned back into the player's identity.</summary>
    private static JsonObject? Mark(string name, JsonObject? answer, string me)
    {
        if (name != CloudContract.GetRankList || answer?[CloudContract.Data] is not JsonArray rows || string.IsNullOrEmpty(me)) return answer;
        string mine = CloudContract.RankTag(me);
        foreach (var row in rows)
            if (row is JsonObject o && o[CloudContract.RowId] is JsonValue v && v.TryGetValue(out string? tag) && tag == mine)
                o[CloudContract.RowId] = me;
        return answer;
    }

    /// <summary>Hands the outcome of background work to the game thread.</summary>
    private Task OnGameThread(Task work) => OnGameThread(Wrap(work));

    private static async Task<bool> Wrap(Task work)
    {
        await work.ConfigureAwait(false);
        return true;
    }

    private Task<T> OnGameThread<T>(Task<T> work)
    {
        var done = new TaskCompletionSource<T>();
        work.ContinueWith(t => mainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully) done.SetResult(t.GetAwaiter().GetResult());
            else done.SetException(Failure(t.Exception?.InnerException));
        }), TaskScheduler.Default);
        return done.Task;
    }

    private static Exception Failure(Exception? e) => e switch
    {
        TimeoutException or CloudFunctionException or IOException => e,
        null => new IOException("the request failed"),
        _ => new IOException(e.Message, e),
    };

    private sealed class SessionLost : Exception;

    // ---- the token between runs ----

    private string? LoadToken()
    {
        if (sessionFile == null || !File.Exists(sessionFile)) return null;
        try { return JsonNode.Parse(File.ReadAllText(sessionFile))?[server.AbsoluteUri] is JsonValue v && v.TryGetValue(out string? t) ? t : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    private void SaveToken(string t)
    {
        if (sessionFile == null) return;
        try
        {
            JsonObject all;
            try { all = File.Exists(sessionFile) ? JsonNode.Parse(File.ReadAllText(sessionFile)) as JsonObject ?? [] : []; }
            catch (JsonException) { all = []; }
            all[server.AbsoluteUri] = t;
            string temp = sessionFile + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(sessionFile))!);
            // The token is the key to this player's account: readable by its owner only.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            using (var w = new StreamWriter(f))
            {
                w.Write(all.ToJsonString());
                w.Flush();
                f.Flush(true);
            }
            File.Move(temp, sessionFile, true);
        }
        // Not kept: the next run signs in anew, which only costs the saves' ownership on that server.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => http.Dispose();
}

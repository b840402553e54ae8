using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Platform;

namespace Orvandel.Server;

/// <summary>What one server process is started with.</summary>
public sealed class ServerSettings
{
    public string[] urls = ["http://127.0.0.1:5080"];
    public ServerLimits limits = new();
    /// <summary>Load balancers whose X-Forwarded-For names the client (for the limit on new accounts per address).</summary>
    public System.Net.IPAddress[] trustedProxies = [];
    /// <summary>Log level of the framework's own messages (ours are at Information).</summary>
    public LogLevel frameworkLogLevel = LogLevel.Warning;
    /// <summary>Log to the console (the tests collect the log themselves).</summary>
    public bool console = true;
    public Action<ILoggingBuilder>? logging;
}

/// <summary>
/// The HTTP face of the backend:
///   POST /auth/anonymous       → {"token": …}, a new anonymous account
///   POST /functions/{name}     the body is the argument object (or empty), the answer the function's object;
///                              needs "Authorization: Bearer TOKEN" (401 without), 400 for a bad argument or
///                              body, 403 for another account's save, 404 for an unknown function,
///                              413 above 1 MiB, 429 over the account's write limit
///   GET  /health               200 when the database answers, else 503
///   GET  /                     the leaderboard as a page
/// Nothing is kept between requests but what is in the database.
/// </summary>
public static class ServerApp
{
    public const long MaxBodyBytes = 1 << 20;

    private static readonly JsonDocumentOptions BodyOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    public static WebApplication Build(ServerDatabase db, ServerSettings settings, TimeProvider time)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "Orvandel.Server" });
        builder.WebHost.UseUrls(settings.urls);
        // https:// addresses take Kestrel's certificate settings (Kestrel:Certificates:Default in the configuration).
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        if (settings.console) builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft", settings.frameworkLogLevel);
        builder.Logging.AddFilter("System", settings.frameworkLogLevel);
        settings.logging?.Invoke(builder.Logging);

        var functions = new CloudFunctions(db, time, settings.limits);
        builder.Services.AddSingleton(functions);
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Orvandel.Server");

        if (settings.trustedProxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.trustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }

        app.Use(async (ctx, next) =>
        {
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            ctx.Response.Headers["Referrer-Policy"] = "no-referrer";
            await next(ctx);
        });

        app.MapPost("/auth/anonymous", async (HttpContext ctx) =>
        {
            try
            {
                string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                var token = await functions.CreateAnonymousAccount(address, ctx.RequestAborted);
                return Json(200, new JsonObject { ["token"] = token });
            }
            catch (Refusal r) { return Error(r.Status, r.Message); }
            catch (DbException e) { return Failed(log, "auth/anonymous", e); }
        });

        app.MapPost("/functions/{name}", async (HttpContext ctx, string name) =>
        {
            if (!CloudContract.Functions.Contains(name)) return Error(404, "no such function");
            string? account;
            try { account = await functions.Authenticate(BearerToken(ctx.Request), ctx.RequestAborted); }
            catch (DbException e) { return Failed(log, name, e); }
            if (account == null)
            {
                ctx.Response.Headers.WWWAuthenticate = "Bearer";
                return Error(401, "sign in first: POST /auth/anonymous, then send Authorization: Bearer TOKEN");
            }

            JsonNode? argument;
            try { argument = await ReadArgument(ctx.Request, ctx.RequestAborted); }
            catch (BadHttpRequestException e) { return Error(e.StatusCode, e.StatusCode == 413 ? "the request is larger than 1 MiB" : "the request could not be read"); }
            catch (Refusal r) { return Error(r.Status, r.Message); }

            try { return Json(200, await functions.Call(name, argument, account, ctx.RequestAborted)); }
            catch (CloudRequestRejected e) { return Error(400, e.Message); }
            catch (Refusal r) { return Error(r.Status, r.Message); }
            catch (BadHttpRequestException e) { return Error(e.StatusCode, "the request could not be read"); }
            catch (DbException e) { return Failed(log, name, e); }
        });

        app.MapGet("/health", async (HttpContext ctx) =>
            await db.Ping(ctx.RequestAborted)
                ? Json(200, new JsonObject { ["status"] = "ok", ["database"] = db.Kind })
                : Json(503, new JsonObject { ["status"] = "the database does not answer", ["database"] = db.Kind }));

        app.MapGet("/", async (HttpContext ctx) =>
        {
            List<JsonObject> rows;
            try { rows = await db.Read(c => functions.RankRows(c, CloudContract.RankListLimit), ctx.RequestAborted); }
            catch (DbException e) { return Failed(log, "leaderboard page", e); }
            ctx.Response.Headers.ContentSecurityPolicy = LeaderboardPage.ContentSecurityPolicy;
            return Results.Content(LeaderboardPage.Render(rows), "text/html; charset=utf-8");
        });

        return app;
    }

    private static string? BearerToken(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>The body as the argument: empty is no argument, anything else must be one JSON object.</summary>
    private static async Task<JsonNode?> ReadArgument(HttpRequest request, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, ct);
        if (buffer.Length == 0) return null;
        try
        {
            var node = JsonNode.Parse(buffer.ToArray(), documentOptions: BodyOptions);
            if (node is not JsonObject o) throw new Refusal(400, "the argument must be a JSON object");
            return o;
        }
        catch (JsonException) { throw new Refusal(400, "the body is not valid JSON"); }
    }

    private static IResult Json(int status, JsonObject body) =>
        Results.Content(body.ToJsonString(), "application/json; charset=utf-8", statusCode: status);

    private static IResult Error(int status, string message) => Json(status, new JsonObject { ["error"] = message });

    // What goes to the log names the function and the fault, never an argument.
    private static IResult Failed(ILogger log, string what, DbException e)
    {
        log.LogError("{What}: the database failed ({Kind}: {Message})", what, e.GetType().Name, e.Message);
        return Error(500, "the server could not complete the request");
    }
}

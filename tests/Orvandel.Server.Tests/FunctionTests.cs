/*
 * Checks the function server over HTTP against the kinds of database listed in Databases.Kinds,
 * using the embedded CloudStore as the reference for what an answer should be. A typical test
 * starts its own TestServer, signs in anonymously for a token, sends named functions with JSON
 * arguments, and checks the status code and body. Time comes from a manual clock, so limits
 * counted per minute can be filled and reset without waiting. Some tests also go below HTTP,
 * through CloudFunctions or the database handle, to add reward codes, break a transaction or plant
 * a schema version. TempFolder holds the embedded backend's file for the comparison test.
 */
using System.Text.Json.Nodes;
using Orvandel.Engine.Platform;
using Orvandel.Platform;
using static Orvandel.Server.Tests.Json;

namespace Orvandel.Server.Tests;

public class FunctionTests
{
    /// <summary>One call: the function, its argument (JSON text, or null for none) and who calls.</summary>
    static readonly (string function, string? argument, string caller)[] Script =
    [
        ("GetTime", "{}", "alice"),
        ("SetSaveData_Turn", """{"id":"p-alice","data":{"difficulty":3,"money":12.5,"heroDatas":[{"id":4,"level":2}]}}""", "alice"),
        ("GetSaveData_Turn", """{"id":"p-alice"}""", "bob"),
        ("GetSaveData_Turn", """{"id":"nobody"}""", "bob"),
        ("GetSaveData_Turn", """{"id":""}""", "bob"),
        ("GetSaveData_Turn", null, "bob"),
        ("GetSaveData_Turn", """{"id":5}""", "bob"),
        ("GetSaveData_Turn", "{\"id\":\"" + new string('x', 129) + "\"}", "bob"),
        ("GetSaveDataFinish_Turn", """{"id":"p-alice"}""", "bob"),
        ("GetSaveDataFinish_Turn", "{}", "bob"),
        ("SetSaveData_Turn", """{"id":"p-alice","data":[1,2]}""", "alice"),
        ("SetSaveData_Turn", """{"data":{}}""", "alice"),
        ("SetScore_Turn", """{"id":"p-alice","score":900,"nickname":"Alice","seed":77,"version":1012}""", "alice"),
        ("SetScore_Turn", """{"id":"p-bob","score":1200,"nickname":"Bob","seed":5,"version":1012}""", "bob"),
        ("SetScore_Turn", """{"id":"p-alice","score":300,"nickname":"Lower","seed":77,"version":1012}""", "alice"),
        ("SetScore_Turn", """{"id":"p-alice","score":400,"nickname":"Second seed","seed":-9007199254740993,"version":1012}""", "alice"),
        ("SetScore_Turn", """{"id":"p-bob","score":"many","nickname":"Bob","seed":5,"version":1}""", "bob"),
        ("SetScore_Turn", """{"id":"p-bob","score":4294967296,"nickname":"Bob","seed":5,"version":1}""", "bob"),
        ("SetScore_Turn", """{"id":"p-bob","score":1.5,"nickname":"Bob","seed":5,"version":1}""", "bob"),
        ("SetScore_Turn", """{"score":1,"nickname":"nobody","seed":5,"version":1}""", "bob"),
        ("GetRankList_Turn", null, "carol"),
        ("GetRewardByCode_Turn", """{"id":"SPRING"}""", "alice"),
        ("GetRewardFinish_Turn", """{"id":"SPRING"}""", "alice"),
        ("GetRewardByCode_Turn", """{"id":"SPRING"}""", "alice"),
        ("GetRewardByCode_Turn", """{"id":"SPRING"}""", "bob"),
        ("GetRewardByCode_Turn", """{"id":"spring"}""", "bob"),
        ("GetRewardByCode_Turn", """{"id":""}""", "bob"),
        ("GetRewardByCode_Turn", "{\"id\":\"SPR\\u0000ING\"}", "bob"),
        ("GetRewardByCode_Turn", null, "bob"),
        ("GetRewardFinish_Turn", "{}", "bob"),
    ];

    /// <summary>
    /// Plays Script in order against both backends and compares the answers as JSON text, so
    /// property order counts as well as values. State builds up from call to call: bob's first read
    /// finds the save alice wrote just before it, and alice's second SPRING claim comes after her
    /// confirmation. Moving an entry can therefore change what later entries exercise.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Every_function_answers_as_the_embedded_backend_does(string kind)
    {
        await using var server = await TestServer.Start(kind);
        using var dir = new TempFolder();
        // The embedded clock starts at the server's current time, so that GetTime gives the same
        // number on both sides.
        var store = new CloudStore(Path.Combine(dir.path, "backend.db"), new ManualClock(server.time.Milliseconds));
        Assert.True(store.AddRewardCode("SPRING", 5000));
        var functions = new CloudFunctions(server.Database, server.time, new ServerLimits());
        Assert.True(await functions.AddRewardCode("SPRING", 5000));

        var tokens = new Dictionary<string, string>();
        // Several arguments sit on a boundary: an id of 129 characters, a score of 4294967296
        // (2^32, too big for 32 bits), and a seed of -9007199254740993, whose magnitude is 2^53 +
        // 1 and would be rounded if it passed through a double.
        foreach (var (function, argument, caller) in Script)
        {
            // A rejection is reduced to the word "refused", which is also what a 400 from the
            // server becomes below. Only the fact of refusal is compared, not its message.
            string embedded;
            try { embedded = store.Call(function, argument == null ? null : JsonNode.Parse(argument), caller).ToJsonString(); }
            catch (CloudRequestRejected) { embedded = "refused"; }

            // Each caller signs in once, at their first call, and keeps that token. The embedded
            // store takes the caller's name directly, while the server knows the caller by token,
            // so alice and bob must remain separate accounts for the reward claims to match.
            if (!tokens.TryGetValue(caller, out var token)) tokens[caller] = token = await server.SignIn();
            var (status, body) = await server.Call(token, function, argument);
            // Any status other than 200 or 400 becomes text that no embedded answer can equal, so
            // an unexpected 401, 429 or 500 fails the comparison and shows up in its message.
            string served = status switch
            {
                200 => Normalise(body!).ToJsonString(),
                400 => "refused",
                _ => $"status {status}",
            };
            Assert.True(embedded == served, $"{function} {argument}: embedded {embedded}, server {served}");
        }
    }

    // The server shows a tag where the embedded backend shows the identity; put the identity back to compare.
    static JsonObject Normalise(JsonObject answer)
    {
        // Only answers whose "data" is an array, such as the rank list, are touched; a save's
        // object and answers without "data" pass through unchanged. The rows are edited in place.
        // The tag is computed from each known id and compared, so a new player id in Script's
        // scores must be added to this list too.
        if (answer["data"] is JsonArray rows)
            foreach (var row in rows.OfType<JsonObject>())
                foreach (var id in new[] { "p-alice", "p-bob" })
                    if ((string?)row["_id"] == CloudContract.RankTag(id)) row["_id"] = id;
        return answer;
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Calls_need_a_valid_token_and_a_known_function(string kind)
    {
        await using var server = await TestServer.Start(kind);
        var token = await server.SignIn();
        Assert.StartsWith(CloudFunctions.TokenPrefix, token);

        Assert.Equal(401, (await server.Call(null, "GetTime", "{}")).status);
        Assert.Equal(401, (await server.Call("ovt_not-a-session", "GetTime", "{}")).status);
        // One extra character on a valid token must be enough to lose the session.
        Assert.Equal(401, (await server.Call(token + "x", "GetTime", "{}")).status);
        Assert.Equal(404, (await server.Call(token, "DropEverything", "{}")).status);
        Assert.Equal(server.time.Milliseconds, (long)(await server.Ok(token, "GetTime"))["time"]!);

        using var health = await server.http.GetAsync("health");
        Assert.Equal(200, (int)health.StatusCode);
        Assert.Contains(kind, await health.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Health_reports_503_when_the_database_does_not_answer()
    {
        // Port 1 on loopback: nothing listens there.
        await using var db = ServerDatabase.Postgres("Host=127.0.0.1;Port=1;Username=x;Password=y;Database=z;Timeout=2");
        // Port 0 lets the system choose a free port, so the real address can be read from app.Urls
        // only after StartAsync. The app has to start even though its database is unreachable;
        // only the health request reports the failure.
        await using var app = ServerApp.Build(db, new ServerSettings { urls = ["http://127.0.0.1:0"], console = false }, new ManualTime());
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        using var r = await http.GetAsync("health");
        Assert.Equal(503, (int)r.StatusCode);
        await app.StopAsync();
    }

    /// <summary>
    /// The two sign-ins give two accounts that use the same save id. Reading needs only the id,
    /// while writing is tied to the account that stored the save first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task A_save_is_overwritten_only_by_its_first_account_and_downloaded_by_anyone_with_the_identity(string kind)
    {
        await using var server = await TestServer.Start(kind);
        string first = await server.SignIn(), second = await server.SignIn();
        var save = Arg(("id", "moving-player"), ("data", JsonNode.Parse("""{"money":10,"heroDatas":[{"id":1}]}""")));
        await server.Ok(first, "SetSaveData_Turn", save);

        var found = await server.Ok(second, "GetSaveData_Turn", Arg(("id", "moving-player")));
        Assert.Equal(2, (int)found["code"]!);
        Assert.Equal(10, (int)found["data"]!["money"]!);

        var overwrite = Arg(("id", "moving-player"), ("data", JsonNode.Parse("""{"money":0,"heroDatas":[]}""")));
        Assert.Equal(403, (await server.Call(second, "SetSaveData_Turn", overwrite)).status);
        // Reading the save again shows that the 403 also left the stored data alone: money is
        // still 10, not 0.
        Assert.Equal(10, (int)(await server.Ok(second, "GetSaveData_Turn", Arg(("id", "moving-player"))))["data"]!["money"]!);

        await server.Ok(first, "SetSaveData_Turn", Arg(("id", "moving-player"), ("data", JsonNode.Parse("""{"money":99}"""))));
        Assert.Equal(99, (int)(await server.Ok(second, "GetSaveData_Turn", Arg(("id", "moving-player"))))["data"]!["money"]!);
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task A_reward_code_pays_each_account_once_even_when_claimed_many_times_at_once(string kind)
    {
        await using var server = await TestServer.Start(kind);
        var functions = new CloudFunctions(server.Database, server.time, new ServerLimits());
        await functions.AddRewardCode("WINTER", 700);
        var accounts = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => server.SignIn()));

        // Three accounts with 12 simultaneous claims each make 36 requests, and all must be
        // answered as accepted with 700, although only three claims are recorded.
        var claims = await Task.WhenAll(accounts.SelectMany(a => Enumerable.Range(0, 12).Select(_ =>
            server.Ok(a, "GetRewardByCode_Turn", Arg(("id", "WINTER"))))));
        // One claim per account; until the game confirms the payment, that claim is answered again (the game
        // pays it once), and after the confirmation the code counts as redeemed.
        Assert.All(claims, c => Assert.Equal((CloudContract.RewardAccepted, 700), ((int)c["code"]!, (int)c["value"]!)));
        Assert.Equal(3, (await functions.ListRewardCodes()).Single().claims);
        // The confirmation uses lower case on purpose: "winter" must settle the claim made as
        // "WINTER".
        foreach (var a in accounts) await server.Ok(a, "GetRewardFinish_Turn", Arg(("id", "winter")));
        var after = await Task.WhenAll(accounts.SelectMany(a => Enumerable.Range(0, 4).Select(_ =>
            server.Ok(a, "GetRewardByCode_Turn", Arg(("id", "WINTER"))))));
        Assert.All(after, c => Assert.Equal(CloudContract.RewardAlreadyUsed, (int)c["code"]!));
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task A_claim_whose_request_fails_before_its_answer_is_committed_does_not_burn_the_code(string kind)
    {
        await using var server = await TestServer.Start(kind);
        var functions = new CloudFunctions(server.Database, server.time, new ServerLimits());
        await functions.AddRewardCode("AUTUMN", 50);
        var token = await server.SignIn();
        // The account id behind the token is needed because the row below is inserted directly,
        // not through a function call.
        string account = (await functions.Authenticate(token))!;

        // The client goes away while the claim is being taken: the transaction is rolled back.
        using var gone = new CancellationTokenSource();
        // The delegate inserts the claim, cancels its own token and then returns normally, so the
        // cancellation has to take effect between the insert and the commit. The exception is
        // recorded instead of thrown, and the check accepts subclasses such as
        // TaskCanceledException.
        var failed = await Record.ExceptionAsync(() => server.Database.Write<int>(async (c, tx) =>
        {
            await ServerDatabase.Execute(c, tx, "INSERT INTO reward_claims (code, account_id, claimed_at) VALUES (@c, @a, 0)", ("@c", "AUTUMN"), ("@a", account));
            gone.Cancel();
            return 0;
        }, gone.Token));
        Assert.IsAssignableFrom<OperationCanceledException>(failed);

        var answer = await server.Ok(token, "GetRewardByCode_Turn", Arg(("id", "AUTUMN")));
        Assert.Equal(CloudContract.RewardAccepted, (int)answer["code"]!);
        Assert.Equal(50, (int)answer["value"]!);
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Writes_over_an_accounts_limit_get_429_until_the_minute_is_over(string kind)
    {
        await using var server = await TestServer.Start(kind, new ServerLimits(writesPerMinute: 3, accountsPerMinute: 2));
        // Moves the clock to the start of a minute so that the calls below count against the same
        // one. At 25 seconds past, it advances 35; at exactly 0, it advances a whole 60.
        server.time.Advance(TimeSpan.FromSeconds(60 - server.time.Milliseconds / 1000 % 60));
        string a = await server.SignIn(), b = await server.SignIn();
        using (var third = await server.http.PostAsync("auth/anonymous", null)) Assert.Equal(429, (int)third.StatusCode);

        // These three writes use up the account's allowance of 3, so the next one is the first to
        // be refused.
        for (int i = 0; i < 3; i++) await server.Ok(a, "SetScore_Turn", Score("p-a", i, "A", i));
        var (status, body) = await server.Call(a, "SetScore_Turn", Score("p-a", 99, "A", 99));
        Assert.Equal(429, status);
        Assert.Contains("too many", (string)body!["error"]!);
        // Refused writes change nothing; reads and other accounts go on.
        Assert.DoesNotContain((await server.Ok(a, "GetRankList_Turn"))["data"]!.AsArray(), r => (int)r!["score"]! == 99);
        await server.Ok(b, "SetScore_Turn", Score("p-b", 5, "B", 1));

        // A full minute later both allowances are fresh: the score refused above is accepted, and
        // a sign-in works again.
        server.time.Advance(TimeSpan.FromSeconds(60));
        await server.Ok(a, "SetScore_Turn", Score("p-a", 99, "A", 99));
        await server.SignIn();
    }

    /// <summary>
    /// With one new account allowed per minute, the expected statuses are 200, 200, 429 behind the
    /// proxy, where the third request repeats the second address. Without it they are 200, 429,
    /// 429, because three different header values still count as one client.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task New_accounts_are_limited_per_client_and_only_a_trusted_proxy_names_the_client(bool behindProxy)
    {
        await using var server = await TestServer.Start("sqlite", new ServerLimits(accountsPerMinute: 1),
            trustedProxies: behindProxy ? [System.Net.IPAddress.Loopback] : null);
        server.time.Advance(TimeSpan.FromSeconds(60 - server.time.Milliseconds / 1000 % 60));
        async Task<int> SignInAs(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "auth/anonymous");
            request.Headers.Add("X-Forwarded-For", client);
            using var r = await server.http.SendAsync(request);
            return (int)r.StatusCode;
        }
        Assert.Equal(200, await SignInAs("203.0.113.5"));
        // Behind the proxy these are two players; without one the header is anyone's to write and counts for nothing.
        Assert.Equal(behindProxy ? 200 : 429, await SignInAs("203.0.113.6"));
        Assert.Equal(429, await SignInAs(behindProxy ? "203.0.113.6" : "203.0.113.7"));
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Two_servers_on_one_database_share_sessions_limits_and_data(string kind)
    {
        // 1,700,000,040 seconds is an exact multiple of 60, so the run begins at the start of a
        // minute. Both servers share this clock object and so agree on which minute it is.
        var time = new ManualTime(1_700_000_040_000);
        await using var first = await TestServer.Start(kind, new ServerLimits(writesPerMinute: 4, accountsPerMinute: 100), time: time);
        // Opens the first server's database instead of a new one. Being declared later, this
        // server is disposed first, before the one it borrows the database from.
        await using var second = await TestServer.Start(kind, new ServerLimits(writesPerMinute: 4, accountsPerMinute: 100), shared: first.scratch, time: time);

        var token = await first.SignIn();
        // The writes alternate, so each server handles only two of the four. A count kept inside
        // one process would let the fifth through; both servers refusing it shows that the count
        // is shared.
        await first.Ok(token, "SetScore_Turn", Score("p-two", 10, "Two", 1));
        await second.Ok(token, "SetScore_Turn", Score("p-two", 20, "Two", 2));
        await first.Ok(token, "SetScore_Turn", Score("p-two", 30, "Two", 3));
        await second.Ok(token, "SetScore_Turn", Score("p-two", 40, "Two", 4));
        Assert.Equal(429, (await first.Call(token, "SetScore_Turn", Score("p-two", 50, "Two", 5))).status);
        Assert.Equal(429, (await second.Call(token, "SetScore_Turn", Score("p-two", 50, "Two", 5))).status);
        Assert.Equal(4, (await second.Ok(token, "GetRankList_Turn"))["data"]!.AsArray().Count);
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Migrations_run_once_even_from_several_servers_and_a_newer_schema_is_refused(string kind)
    {
        await using var scratch = await ScratchDatabase.Create(kind);
        // ToArray matters: a lazy query would open new handles on every enumeration, and those
        // used later would not be the ones that migrated together.
        var handles = Enumerable.Range(0, 3).Select(_ => scratch.Open()).ToArray();
        var versions = await Task.WhenAll(handles.Select(h => h.Migrate(1)));
        Assert.All(versions, v => Assert.Equal(Migrations.Latest, v));
        Assert.Equal(Migrations.Latest, await handles[0].Migrate(2));
        // One row per known migration shows that neither the three parallel runs nor the repeat
        // recorded a step twice.
        long applied = await handles[0].Read(async c => Convert.ToInt64(await ServerDatabase.Scalar(c, null, "SELECT COUNT(*) FROM schema_migrations")));
        Assert.Equal(Migrations.All.Count, applied);

        // Plants the version a later server would have left behind. The refusal is then checked
        // through a different handle, so it must come from what the database holds.
        await handles[0].Write(async (c, tx) => await ServerDatabase.Execute(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, 3)", ("@v", (long)Migrations.Latest + 1)));
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => handles[1].Migrate(4));
        Assert.Contains("newer than this server", e.Message);
        foreach (var h in handles) await h.DisposeAsync();
    }
}

/// <summary>
/// Creates a folder when constructed and deletes it with its contents on disposal. The random name
/// keeps test runs from sharing files.
/// </summary>
sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "orvandel-server-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(path);
    public void Dispose()
    {
        // An IOException, for example from a file still open, leaves the folder behind rather than
        // failing a test that has passed. Other exceptions, such as denied access, still surface.
        try { Directory.Delete(path, true); } catch (IOException) { }
    }
}

/*
 * Runs a server and its clients in one process and judges the result. Run picks a temporary
 * PostgreSQL schema or SQLite file, hands it to Measure, prints the summary and returns the exit
 * code. Measure signs accounts in, warms the server up, parks all measured requests behind a
 * semaphore, releases them together, and then compares the stored rows and the lists with what was
 * sent. Request tasks write to their own array slots and share only the problem list, which they
 * lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Orvandel.Platform;

namespace Orvandel.Server;

/// <summary>
/// `loadtest`: a server on loopback over a scratch database; score uploads and rank reads all sent at
/// once. Checks that every upload is stored and that every list read is in order and made of uploaded
/// rows, then reports latency and throughput. Bounded by --seconds; it only ever talks to 127.0.0.1.
/// </summary>
public static class LoadTest
{
    /// <summary>
    /// An upper bound: fewer uploads mean fewer accounts. Requests take tokens in turn, so 1000
    /// uploads give each account 10.
    /// </summary>
    public const int Accounts = 100;

    /// <summary>
    /// Both time arrays must already be sorted ascending, because Summary passes them straight to
    /// Percentile.
    /// </summary>
    public sealed record Report(string database, int uploads, int reads, double seconds, double[] uploadMs, double[] readMs, List<string> problems)
    {
        /// <summary>
        /// Sign-in, warm-up and the checks afterwards are in neither the counts nor the time.
        /// </summary>
        public double RequestsPerSecond => (uploads + reads) / seconds;
        public bool Ok => problems.Count == 0;

        public string Summary()
        {
            string outcome = Ok ? "every upload stored, every list consistent" : $"{problems.Count} problems: {string.Join("; ", problems.Take(5))}";
            return string.Create(CultureInfo.InvariantCulture,
                $"{database}: {uploads} uploads + {reads} rank reads at once, {uploads + reads} requests in {seconds:0.00} s = {RequestsPerSecond:0} req/s; uploads p50 {Percentile(uploadMs, 50):0.0} ms p99 {Percentile(uploadMs, 99):0.0} ms; reads p50 {Percentile(readMs, 50):0.0} ms p99 {Percentile(readMs, 99):0.0} ms; {outcome}");
        }
    }

    /// <summary>
    /// Nearest-rank percentile: for 200 values, p99 is ceil(198) - 1 = index 197. The clamp keeps p
    /// = 0 from giving index -1.
    /// </summary>
    public static double Percentile(double[] sorted, int p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p / 100.0) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Returns 0 when no problem was found and 1 otherwise.
    /// </summary>
    public static async Task<int> Run(Options o, TextWriter output)
    {
        if (o.positional.Count > 0) throw new ArgumentException($"loadtest takes no argument \"{o.positional[0]}\"");
        // One time limit covers the whole of Measure, sign-in and warm-up included.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(o.seconds));
        Report report;
        if (o.postgres != null)
        {
            // Disposal runs in reverse order, so the pool closes before the schema is dropped.
            await using var scratch = await PostgresScratch.Create(o.postgres, "loadtest");
            await using var db = ServerDatabase.Postgres(scratch.ConnectionString);
            report = await Measure(db, o.uploads, o.reads, deadline.Token);
        }
        else
        {
            // The process id keeps simultaneous runs apart.
            string dir = Path.Combine(Path.GetTempPath(), "orvandel-loadtest-" + Environment.ProcessId);
            try
            {
                // Declared inside the try so that its connection pools are cleared before the
                // finally block deletes the directory; an open file can block that.
                await using var db = ServerDatabase.Sqlite(Path.Combine(dir, "server.db"));
                report = await Measure(db, o.uploads, o.reads, deadline.Token);
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        output.WriteLine(report.Summary());
        return report.Ok ? 0 : 1;
    }

    /// <summary>Starts a server over <paramref name="db"/> (migrated here), sends the load and checks the outcome.</summary>
    public static async Task<Report> Measure(ServerDatabase db, int uploads, int reads, CancellationToken ct)
    {
        // Limits are set to the largest int so that they do not refuse a burst from so few
        // accounts.
        var settings = new ServerSettings { limits = new ServerLimits(int.MaxValue, int.MaxValue) };
        await using var server = await ServerHost.StartOnLoopback(db, TimeProvider.System, settings);
        // Allows a connection for each measured request, so none queues in the client and inflates
        // its latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = uploads + reads, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        // Slow answers are measured rather than cut off by the client's default timeout; only ct
        // ends them.
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = Timeout.InfiniteTimeSpan };
        var problems = new List<string>();

        var tokens = new string[Math.Min(Accounts, uploads)];
        for (int i = 0; i < tokens.Length; i++)
        {
            using var r = await http.PostAsync("auth/anonymous", null, ct);
            r.EnsureSuccessStatusCode();
            tokens[i] = (string)JsonNode.Parse(await r.Content.ReadAsStringAsync(ct))!["token"]!;
        }

        // A warm-up round, not measured, so the figures are of a running server rather than of start-up;
        // its scores (0) sit below every measured one.
        const int warmUp = 50;
        // Answers are not checked here, but each upload has a fresh id and so adds a row, which
        // the stored count below expects.
        await Task.WhenAll(Enumerable.Range(0, warmUp).Select(i => Call(http, tokens[i % tokens.Length], CloudContract.SetScore, new JsonObject
        {
            [CloudContract.Id] = $"warm-{i}-{Guid.NewGuid():N}", [CloudContract.Score] = 0, [CloudContract.Nickname] = "warm-up",
            [CloudContract.Seed] = i, [CloudContract.Version] = 100,
        }, ct)).Concat(Enumerable.Range(0, warmUp).Select(i => Call(http, tokens[i % tokens.Length], CloudContract.GetRankList, null, ct))));

        // Distinct scores, so the expected top of the list is exact.
        var scores = Enumerable.Range(0, uploads).Select(i => (int)((i * 7919L) % (uploads * 10L)) + 1).ToArray();
        // Index i ties together an identity, its score and its timing slot.
        var identities = Enumerable.Range(0, uploads).Select(i => $"load-{i}-{Guid.NewGuid():N}").ToArray();

        var uploadMs = new double[uploads];
        var readMs = new double[reads];
        var lists = new JsonArray?[reads];
        // Starts with no permits, so each task stops at its first await.
        using var start = new SemaphoreSlim(0);
        var clock = Stopwatch.StartNew();

        async Task Upload(int i)
        {
            await start.WaitAsync(ct);
            var arg = new JsonObject
            {
                [CloudContract.Id] = identities[i], [CloudContract.Score] = scores[i], [CloudContract.Nickname] = $"load {i}",
                [CloudContract.Seed] = 1000L + i, [CloudContract.Version] = 100,
            };
            var sw = Stopwatch.StartNew();
            var answer = await Call(http, tokens[i % tokens.Length], CloudContract.SetScore, arg, ct);
            uploadMs[i] = sw.Elapsed.TotalMilliseconds;
            // An error status or a missing code also lands here, since null differs from Done.
            if ((int?)answer?[CloudContract.Code] != CloudContract.Done) lock (problems) problems.Add($"upload {i} answered {answer?.ToJsonString() ?? "nothing"}");
        }

        async Task ReadList(int i)
        {
            await start.WaitAsync(ct);
            var sw = Stopwatch.StartNew();
            var answer = await Call(http, tokens[i % tokens.Length], CloudContract.GetRankList, null, ct);
            readMs[i] = sw.Elapsed.TotalMilliseconds;
            lists[i] = answer?[CloudContract.Data] as JsonArray;
            if (lists[i] == null) lock (problems) problems.Add($"read {i} answered {answer?.ToJsonString() ?? "nothing"}");
        }

        // ToList starts the tasks now; left lazy, they would be created only after the clock
        // restarts.
        var work = Enumerable.Range(0, uploads).Select(Upload).Concat(Enumerable.Range(0, reads).Select(ReadList)).ToList();
        clock.Restart();
        // One permit per task; with fewer, some would wait until the deadline.
        start.Release(uploads + reads);
        // WhenAll finishes only when all tasks have ended, so the list needs no lock in the
        // handler.
        try { await Task.WhenAll(work); }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            problems.Add($"requests failed: {e.Message}");
        }
        double seconds = clock.Elapsed.TotalSeconds;

        // Every upload is stored, and the list's top is exactly the best uploads.
        long stored = await db.Read(async c => Convert.ToInt64(await ServerDatabase.Scalar(c, null, "SELECT COUNT(*) FROM scores"), CultureInfo.InvariantCulture), ct);
        if (stored != uploads + warmUp) problems.Add($"{stored - warmUp} rows stored for {uploads} uploads");
        // List rows carry a tag instead of the identity, so the tag is computed again to find the
        // score sent.
        var tagOf = new Dictionary<string, int>();
        for (int i = 0; i < uploads; i++) tagOf[CloudContract.RankTag(identities[i])] = scores[i];
        var final = (await Call(http, tokens[0], CloudContract.GetRankList, null, ct))?[CloudContract.Data] as JsonArray;
        var expected = scores.OrderDescending().Take(CloudContract.RankListLimit).ToArray();
        // A missing list becomes an empty array and fails the comparison.
        var got = final?.Select(r => (int)r![CloudContract.Score]!).ToArray() ?? [];
        if (!got.SequenceEqual(expected)) problems.Add("the final list is not the best uploads, best first");
        // Lists read during the load may lack late uploads, so they are checked only for order and
        // known rows.
        foreach (var list in lists.Append(final))
        {
            if (list == null) continue;
            int previous = int.MaxValue;
            foreach (var row in list)
            {
                string tag = (string)row![CloudContract.RowId]!;
                int score = (int)row[CloudContract.Score]!;
                // Equal neighbours are allowed. Score 0 skips the lookup because it marks warm-up
                // rows, while measured scores start at 1.
                if (score > previous || (score != 0 && (!tagOf.TryGetValue(tag, out int sent) || sent != score)))
                {
                    lock (problems) problems.Add($"a list read has a row out of order or never uploaded ({score})");
                    break;
                }
                previous = score;
            }
        }
        // Sorting breaks the link between index and request, so it comes last.
        Array.Sort(uploadMs);
        Array.Sort(readMs);
        return new Report(db.Kind, uploads, reads, seconds, uploadMs, readMs, problems);
    }

    /// <summary>
    /// A failed status becomes an object without code or data, so callers report it with its
    /// number. A JSON body that is not an object gives null.
    /// </summary>
    private static async Task<JsonObject?> Call(HttpClient http, string token, string function, JsonObject? argument, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "functions/" + function)
        {
            Content = new StringContent(argument?.ToJsonString() ?? "", Encoding.UTF8, "application/json"),
        };
        // Set per request because the accounts share one client.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request, ct);
        if (!response.IsSuccessStatusCode) return new JsonObject { ["status"] = (int)response.StatusCode };
        return JsonNode.Parse(await response.Content.ReadAsStringAsync(ct)) as JsonObject;
    }
}

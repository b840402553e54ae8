/*
 * Checks that player identities and session tokens do not leak, that storage holds up under
 * simultaneous reads and writes, and that reward codes can be managed from the command line. The
 * leak test drives a running server and then searches its answers, page, tables and log for the
 * exact strings. The load test works on a scratch database directly, without HTTP, and the
 * command-line test runs the server program in separate processes that share nothing but a
 * database file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using static Orvandel.Server.Tests.Json;

namespace Orvandel.Server.Tests;

public class SecretsAndLoadTests
{
    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Identities_and_tokens_are_never_listed_stored_in_clear_or_logged(string kind)
    {
        await using var server = await TestServer.Start(kind);
        string identity = "secret-identity-" + Guid.NewGuid().ToString("N");
        // The first session owns the score and the save; the second reads the save and is refused
        // when it tries to overwrite it.
        string token = await server.SignIn(), other = await server.SignIn();

        await server.Ok(token, "SetScore_Turn", Score(identity, 500, "Visible", 3));
        await server.Ok(token, "SetSaveData_Turn", Arg(("id", identity), ("data", new JsonObject { ["money"] = 1 })));
        await server.Ok(other, "GetSaveData_Turn", Arg(("id", identity)));
        await server.Ok(other, "GetSaveDataFinish_Turn", Arg(("id", identity)));
        // Refusals go through the error paths, which log.
        Assert.Equal(403, (await server.Call(other, "SetSaveData_Turn", Arg(("id", identity), ("data", new JsonObject())))).status);
        Assert.Equal(400, (await server.Call(token, "SetScore_Turn", Arg(("id", identity), ("score", "x")))).status);
        // The body breaks off after the identity, so a parser message that quoted its input would
        // carry the identity into the log.
        Assert.Equal(400, (await server.Call(token, "SetScore_Turn", "{\"id\":\"" + identity + "\",")).status);

        string list = (await server.Ok(other, "GetRankList_Turn")).ToJsonString();
        // Shows that the score really is listed, so the absence checks below do not pass on an
        // empty list.
        Assert.Contains("Visible", list);
        string page = await server.Page();
        string everything = await DumpTables(server.Database);
        foreach (var (what, text) in new[] { ("rank list", list), ("page", page), ("database", everything), ("log", server.logs.All) })
        {
            Assert.False(text.Contains(identity, StringComparison.Ordinal), $"the identity is in the {what}");
            Assert.False(text.Contains(token, StringComparison.Ordinal) || text.Contains(other, StringComparison.Ordinal), $"a token is in the {what}");
        }
        // An empty log would pass the search above without proving anything.
        Assert.NotEmpty(server.logs.lines);
    }

    /// <summary>
    /// Joins each value of each row into one searchable text. The table names are listed by hand: a
    /// table added to the schema must be added here too, or the search will miss it.
    /// </summary>
    static async Task<string> DumpTables(ServerDatabase db) => await db.Read(async c =>
    {
        var all = new StringBuilder();
        foreach (var table in new[] { "accounts", "sessions", "saves", "scores", "reward_codes", "reward_claims", "rate_limits", "schema_migrations" })
        {
            await using var cmd = ServerDatabase.Command(c, null, "SELECT * FROM " + table);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
                for (int i = 0; i < r.FieldCount; i++) all.Append(r.GetValue(i)).Append('|');
        }
        return all.ToString();
    });

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Uploads_and_reads_at_once_are_all_stored_and_every_list_is_consistent(string kind)
    {
        await using var scratch = await ScratchDatabase.Create(kind);
        await using var db = scratch.Open();
        // Cancels the measurement after two minutes, so that a deadlock ends as a failure and not
        // as a hang.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var report = await LoadTest.Measure(db, uploads: 300, reads: 60, limit.Token);
        Assert.True(report.Ok, report.Summary());
    }

    [Fact]
    public void Operators_add_and_list_codes_from_the_command_line()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.path, "codes.db");
        var (rc, output) = Server("codes", "add", "SPRING", "5000", "--sqlite", file);
        Assert.True(rc == 0, output);
        Assert.Contains("\"SPRING\" pays 5000", output);
        Assert.Equal(0, Server("codes", "add", "SUMMER", "10", "--sqlite", file).rc);
        (rc, output) = Server("codes", "list", "--sqlite", file);
        Assert.Equal(0, rc);
        // The output has standard error appended, so this also requires the listing to write
        // nothing there. A line holds code, amount and claims separated by tabs.
        Assert.Equal(["SPRING\t5000\t0 claimed", "SUMMER\t10\t0 claimed"], output.Trim().Split('\n'));

        // Exit code 2 marks refused arguments: a negative amount, a tab inside a code, which would
        // break the listing's columns, an unknown action, two databases at once and a limit that
        // is no number. If either of the last two were accepted, no codes command would end the
        // process and the helper's 60 s limit would strike.
        Assert.Equal(2, Server("codes", "add", "BAD", "-5", "--sqlite", file).rc);
        Assert.Equal(2, Server("codes", "add", "TAB\tCODE", "5", "--sqlite", file).rc);
        Assert.Equal(2, Server("codes", "remove", "--sqlite", file).rc);
        Assert.Equal(2, Server("--sqlite", file, "--postgres", "Host=x").rc);
        Assert.Equal(2, Server("--writes-per-minute", "none").rc);
    }

    static (int rc, string output) Server(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Orvandel.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the environment of the test run, where this variable may be set and
        // would bring a second database into commands that name a SQLite file.
        psi.Environment.Remove(Program.PostgresVariable);
        using var p = Process.Start(psi)!;
        // Reading both streams during the run keeps a full pipe from blocking the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException("the server command did not finish"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}

/*
 * Makes damaged copies of the shipped content under a temporary root and runs the built program on
 * them as a child process. Folder builds a copy with one named fault; the theory hands it to the
 * commands in turn, while the last test starts the windowed game, waits for its report and ends it
 * with a signal. xUnit creates a new instance for each test case, so each has its own root, and
 * Dispose removes it with what the commands wrote there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Orvandel.Desktop.Tests;

// Every command given a content folder it cannot use says where the problem is and exits with 1, never with a
// stack trace.
public sealed class BrokenContentTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("orvandel-broken-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The fault's name is both the folder's name and the choice of damage. A name that matches
    /// neither case below gives a sound copy, so a new fault needs its own branch here.
    /// </summary>
    string Folder(string fault)
    {
        string dir = Path.Combine(root, fault);
        WindowTests.CopyDirectory(Path.Combine(ChildProgram.ContentDirectory, "fonts"), Path.Combine(dir, "fonts"));
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(ChildProgram.ContentDirectory, "config.json")))!;
        // Both indexes count from zero, and the expected message names the same place:
        // battles[2].enemys[1].
        if (fault == "dangling enemy") config["battles"]![2]!["enemys"]![1] = 9999;
        File.WriteAllText(Path.Combine(dir, "config.json"), config.ToJsonString());
        if (fault != "no language")
            File.Copy(Path.Combine(ChildProgram.ContentDirectory, "language.json"), Path.Combine(dir, "language.json"));
        return dir;
    }

    [Theory]
    [InlineData("no language", "language.json: cannot be read from ")]
    [InlineData("dangling enemy", "config.json: battles[2].enemys[1] is 9999, outside enemys (0-95)")]
    public void Every_command_reports_the_place_and_exits_with_1(string fault, string message)
    {
        string dir = Folder(fault);
        string[][] commands =
        [
            ["validate"],
            ["sim", "--seed", "1", "--difficulty", "0"],
            ["map", "--seed", "1", "--stage", "0"],
            ["avatars", "--out", Path.Combine(root, "avatars")],
            ["screenshot", "--scene", "menu", "--out", Path.Combine(root, "menu.png")],
            ["bench", "--frames", "10", "--warmup", "1"],
        ];
        foreach (var command in commands)
        {
            var (exit, stdout, stderr) = ChildProgram.Run([.. command, "--content", dir]);
            // The streams are joined because the report may come on either of them.
            string said = stdout + stderr;
            Assert.True(exit == 1, $"{command[0]}: exit {exit}\n{said}");
            Assert.Contains(message, said);
            // .NET starts each stack trace line with this indented "at", so its absence shows that
            // the failure was reported and not thrown to the top.
            Assert.DoesNotContain("   at ", said);
            Assert.DoesNotContain("Exception", said);
        }
    }

    [Fact]
    public void The_window_shows_the_problems_instead_of_the_game_and_closes_with_1()
    {
        string dir = Folder("dangling enemy");
        // Started by hand because ChildProgram waits for the child to end, and this one must be
        // watched and signalled while it runs.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "orvandel.dll"), "--content", dir, "--data-dir", Path.Combine(root, "data") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = new StringBuilder();
        using var shown = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The two handlers run on background threads and share one StringBuilder, which is not
            // thread-safe.
            lock (said) said.AppendLine(e.Data);
            if (e.Data.Contains(" problem in ", StringComparison.Ordinal)) shown.Set();
        };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (said) said.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            Assert.True(shown.Wait(60_000), "the window never reported its problems: " + said);
            // The window stays on its problem screen until it is closed; a terminate signal closes it.
            Assert.False(p.HasExited, said.ToString());
            // Process.Kill would end the program at once on Unix; TERM lets it close by itself and
            // choose its exit code.
            Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(p.WaitForExit(60_000), "the window did not close");
            // The overload with a timeout can return while output is still being delivered; this
            // one waits until both streams are drained, so the text checked below is complete.
            p.WaitForExit();
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("config.json: battles[2].enemys[1] is 9999, outside enemys (0-95)", said.ToString());
        Assert.DoesNotContain("   at ", said.ToString());
    }
}

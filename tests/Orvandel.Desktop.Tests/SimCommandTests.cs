/*
 * Runs the sim command through Cli.Run and checks its JSON lines, its option handling and the
 * report it writes. Sim is the shared path: it adds the content folder, captures both writers and
 * splits standard output into lines, while progress and refusals are read from the error text.
 * Many checks rest on the simulation being repeatable for a given seed, so elapsed time has to be
 * stripped before two runs are compared.
 */
using Orvandel.Testing;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orvandel.Desktop.Commands;

namespace Orvandel.Desktop.Tests;

public class SimCommandTests
{

    /// <summary>
    /// Empty entries are dropped, so the newline that ends the output does not count as another
    /// line and lines.Length is the number of records printed.
    /// </summary>
    static (int code, string[] lines, string error) Sim(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cli.Run(Program.Root, ["sim", .. args, "--content", Repo.Content], output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Cuts the elapsed time, the one member allowed to differ between equal runs:
    /// {"score":5,"ms":12.5} becomes {"score":5}. The pattern includes the comma before it, so ms
    /// must not be the first member.
    /// </summary>
    static string WithoutTime(string line) => Regex.Replace(line, ",\"ms\":[0-9.]+", "");

    [Fact]
    public void Whole_runs_print_one_line_each_with_every_member_and_replay_the_same()
    {
        var (code, lines, error) = Sim("--seed", "11", "--runs", "3", "--battle-seed", "5");
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.Contains("3 runs", error);
        foreach (var line in lines)
        {
            var json = JsonDocument.Parse(line).RootElement;
            foreach (var member in new[] { "seed", "difficulty", "outcome", "stage", "mapCount", "battles", "elites", "bosses", "score", "prize", "visited", "heroLevels", "achievements", "ms" })
                Assert.True(json.TryGetProperty(member, out _), member);
            Assert.Contains(json.GetProperty("outcome").GetString(), new[] { "ending", "gameOver" });
            // There are eight kinds of map place, each with its own count, and the next check
            // makes those counts add up to mapCount.
            Assert.Equal(8, json.GetProperty("visited").EnumerateObject().Count());
            Assert.Equal(json.GetProperty("mapCount").GetInt32(), json.GetProperty("visited").EnumerateObject().Sum(p => p.Value.GetInt32()));
        }
        // Run 1 of the batch is seed 12 with battle seed 6, and plays the same alone.
        var (_, alone, _) = Sim("--seed", "12", "--battle-seed", "6");
        Assert.Equal(WithoutTime(lines[1]), WithoutTime(alone[0]));
        // The whole batch is repeated with the same options, so state carried from one run into
        // the next inside this process would show as a difference.
        var (_, again, _) = Sim("--seed", "11", "--runs", "3", "--battle-seed", "5");
        Assert.Equal(lines.Select(WithoutTime), again.Select(WithoutTime));
    }

    [Fact]
    public void A_run_that_reaches_the_ending_at_difficulty_0_reports_achievement_0_and_a_lost_one_none()
    {
        // Consecutive seeds 7 to 10 are played, one for each of the four runs.
        var (code, lines, _) = Sim("--seed", "7", "--runs", "4", "--difficulty", "0");
        Assert.Equal(0, code);
        var runs = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => (outcome: r.GetProperty("outcome").GetString(), ids: r.GetProperty("achievements").EnumerateArray().Select(a => a.GetInt32()).ToList()))
            .ToList();
        // Assert.All passes on an empty sequence, so at least one run has to reach the ending for
        // the next check to mean anything. A change in game balance may call for other seeds here.
        Assert.Contains(runs, r => r.outcome == "ending");
        Assert.All(runs.Where(r => r.outcome == "ending"), r => Assert.Contains(0, r.ids));
        // A lost run at difficulty 0 raises nothing; what it unlocks (if anything) comes from its battles.
        Assert.All(runs.Where(r => r.outcome == "gameOver"), r => Assert.DoesNotContain(0, r.ids));
    }

    [Theory]
    [InlineData("--difficulty", "12")]
    [InlineData("--runs", "0")]
    [InlineData("--seed", "x")]
    [InlineData("--speed", "1")]
    [InlineData("--policy", "clever")]
    [InlineData("--difficulties", "0-12")]
    [InlineData("--difficulties", "4-2")]
    [InlineData("--difficulties", "one")]
    public void Bad_options_are_refused(string name, string value)
    {
        var (code, lines, error) = Sim(name, value);
        // Refused options exit with 2 and print no record, and the message has to name the option
        // at fault.
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains(name, error);
    }

    /// <summary>
    /// The order of the text is kept and repeats are dropped: "6, 2-3, 3" gives 6, then 2 and 3
    /// from the range, and the last 3 adds nothing. Spaces after commas are accepted.
    /// </summary>
    [Theory]
    [InlineData("0-11", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 })]
    [InlineData("0,2,4", new[] { 0, 2, 4 })]
    [InlineData("6, 2-3, 3", new[] { 6, 2, 3 })]
    public void Difficulties_are_read_as_ranges_and_lists(string text, int[] expected) =>
        Assert.Equal(expected, SimCommand.Difficulties(text));

    /// <summary>The report over a few runs: both files, the progress as plain lines when not on a terminal, and the same figures every time.</summary>
    [Fact]
    public void A_report_writes_the_markdown_and_the_curve()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orvandel-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, lines, error) = Sim("--report", dir, "--runs", "3", "--difficulties", "0,5", "--policy", "smart", "--seed", "9");
            Assert.Equal(0, code);
            // With a report, standard output holds only the two paths, the markdown first; the
            // checks below read the files through these lines.
            Assert.Equal([Path.Combine(dir, "report.md"), Path.Combine(dir, "curve.png")], lines);
            // Two difficulties with three runs each make six.
            Assert.Contains("sim: 6/6 runs", error);
            // A carriage return would mean progress redrawn in place, which suits a terminal but
            // not a captured writer.
            Assert.DoesNotContain("\r", error);
            string md = File.ReadAllText(lines[0]);
            Assert.Contains("Policy `smart`, 3 runs per difficulty", md);
            Assert.Matches(@"\n\| 0 \| [0-9.]+ % \|", md);
            Assert.Matches(@"\n\| 5 \| [0-9.]+ % \|", md);
            foreach (var section in new[] { "## Causes of defeat", "### Heroes", "### Hero skills", "### Weapon types", "### Event options" })
                Assert.Contains(section, md);
            var png = File.ReadAllBytes(lines[1]);
            // The first four bytes of the PNG signature are enough to tell that a picture was
            // written.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png.Take(4));

            // The second report goes over the first in the same folder, so equal text also means
            // that no time or date gets into the markdown.
            Sim("--report", dir, "--runs", "3", "--difficulties", "0,5", "--policy", "smart", "--seed", "9");
            Assert.Equal(md, File.ReadAllText(lines[0]));
        }
        finally
        {
            // The command creates the folder; if it failed before that, an unguarded delete would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

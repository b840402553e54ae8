using Orvandel.Testing;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orvandel.Desktop.Commands;

namespace Orvandel.Desktop.Tests;

public class SimCommandTests
{

    static (int code, string[] lines, string error) Sim(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cli.Run(Program.Root, ["sim", .. args, "--content", Repo.Content], output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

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
            Assert.Equal(8, json.GetProperty("visited").EnumerateObject().Count());
            Assert.Equal(json.GetProperty("mapCount").GetInt32(), json.GetProperty("visited").EnumerateObject().Sum(p => p.Value.GetInt32()));
        }
        // Run 1 of the batch is seed 12 with battle seed 6, and plays the same alone.
        var (_, alone, _) = Sim("--seed", "12", "--battle-seed", "6");
        Assert.Equal(WithoutTime(lines[1]), WithoutTime(alone[0]));
        var (_, again, _) = Sim("--seed", "11", "--runs", "3", "--battle-seed", "5");
        Assert.Equal(lines.Select(WithoutTime), again.Select(WithoutTime));
    }

    [Fact]
    public void A_run_that_reaches_the_ending_at_difficulty_0_reports_achievement_0_and_a_lost_one_none()
    {
        var (code, lines, _) = Sim("--seed", "1", "--runs", "6", "--difficulty", "0");
        Assert.Equal(0, code);
        var runs = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => (outcome: r.GetProperty("outcome").GetString(), ids: r.GetProperty("achievements").EnumerateArray().Select(a => a.GetInt32()).ToList()))
            .ToList();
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
    public void Bad_options_are_refused(string name, string value)
    {
        var (code, lines, error) = Sim(name, value);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains(name, error);
    }
}

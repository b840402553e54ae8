/*
 * Runs the profile commands (show, export, import) through the same Cli.Run entry the program's
 * command tree uses, against a preference store in a temporary folder. Each test writes prefs.json
 * first, runs one or more commands on it, then checks the exit code, the printed text and what is
 * left in the folder. Since commands share nothing but that folder, a later command sees exactly
 * what an earlier one wrote.
 */
using System.Text.Json;

namespace Orvandel.Desktop.Tests;

public sealed class ProfileCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and Dispose removes it afterwards.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-profile").FullName;
    string Store => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    const string Profile = """{"difficulty":3,"money":0.5,"maxGold":6,"heroDatas":[{"id":4,"level":2,"fetters":[1,2],"fetterLocks":[0,0]}],"pickHeros":[4],"achievements":[1]}""";

    /// <summary>
    /// The profile is JSON kept as a string inside JSON, so it is serialized once more to escape
    /// its quotes. The mapData entry stands for a saved run, which the show test expects to see as
    /// runSaved.
    /// </summary>
    static string StoreOf(string profile) => "{\"strings\":{\"playerData\":" + JsonSerializer.Serialize(profile) + ",\"mapData\":\"{\\\"stage\\\":1}\"}}";

    (int code, string output, string error) Run(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        int code = Cli.Run(Program.Root, [.. args, "--data-dir", dir, "--content", ChildProgram.ContentDirectory], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Show_prints_the_profile_as_players_see_it_and_writes_nothing()
    {
        File.WriteAllText(Store, StoreOf(Profile));
        // Names and bytes are both recorded, so a rewritten file and an extra one would each be
        // noticed.
        var before = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);
        var (code, output, _) = Run("profile", "show");
        Assert.Equal(0, code);
        var json = JsonDocument.Parse(output).RootElement;
        // The stored money is 0.5 and the printed figure is 5000000, so the command scales it by
        // ten million; difficulty and level are printed as stored.
        Assert.Equal(5000000, json.GetProperty("money").GetInt64());
        Assert.Equal(3, json.GetProperty("difficulty").GetInt32());
        Assert.Equal(2, json.GetProperty("heroes")[0].GetProperty("level").GetInt32());
        Assert.NotEmpty(json.GetProperty("heroes")[0].GetProperty("name").GetString()!);
        Assert.True(json.GetProperty("runSaved").GetBoolean());
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dir).Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, File.ReadAllBytes(kv.Key)));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"strings\":{\"playerData\":\"[1,2]\"}}")]
    public void Show_of_a_store_it_cannot_read_names_the_file_exits_1_and_leaves_it(string text)
    {
        File.WriteAllText(Store, text);
        var (code, _, error) = Run("profile", "show");
        Assert.Equal(1, code);
        Assert.Contains(Store, error);
        Assert.Equal(text, File.ReadAllText(Store));
        // The store must still be the only file, so a failed read may leave no copy beside it.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void Export_then_import_restores_the_profile_and_keeps_the_store_it_replaced()
    {
        File.WriteAllText(Store, StoreOf(Profile));
        string backup = Path.Combine(dir, "backup.json");
        Assert.Equal(0, Run("profile", "export", backup).code);
        Assert.Equal(Profile, File.ReadAllText(backup));

        // The store now differs from the backup (9 against 3), so the 3 shown after the import can
        // only have come from the backup.
        File.WriteAllText(Store, StoreOf(Profile.Replace("\"difficulty\":3", "\"difficulty\":9")));
        var (code, output, _) = Run("profile", "import", backup);
        Assert.Equal(0, code);
        Assert.Contains("kept as", output);
        Assert.Contains("\"difficulty\": 3", Run("profile", "show").output);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.before-import-*"));
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, a negative difficulty, a word
    /// where a number belongs, and a hero with id 9999.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"difficulty":-4,"maxGold":6,"heroDatas":[{"id":4,"fetters":[1,2],"fetterLocks":[0,0]}],"pickHeros":[4]}""")]
    [InlineData("""{"maxGold":"six","heroDatas":[{"id":4,"fetters":[1,2],"fetterLocks":[0,0]}],"pickHeros":[4]}""")]
    [InlineData("""{"maxGold":6,"heroDatas":[{"id":9999}]}""")]
    public void Import_refuses_a_backup_that_does_not_pass_and_changes_nothing(string backupText)
    {
        File.WriteAllText(Store, StoreOf(Profile));
        string backup = Path.Combine(dir, "backup.json");
        File.WriteAllText(backup, backupText);
        var (code, _, error) = Run("profile", "import", backup);
        Assert.Equal(1, code);
        Assert.Contains("nothing was imported", error);
        Assert.Equal(StoreOf(Profile), File.ReadAllText(Store));
    }
}

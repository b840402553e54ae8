/*
 * Shows, backs up and restores the player profile, which is one JSON text stored under the
 * playerData key of the preferences file. Show and Export go through ReadStore, which opens the
 * store read-only. Show parses the text and prints the repaired result with the problems found,
 * while Export copies the text as stored. Import parses and checks a backup completely before it
 * takes the folder lock, then copies the current store aside and saves the new text. Each returns
 * 0 on success and 1 after printing the reason.
 */
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.State;

namespace Orvandel.Desktop.Commands;

/// <summary>
/// <c>orvandel profile show | export FILE | import FILE</c>: the profile of the data folder as players see it
/// (JSON), a backup of it, and its restore. <c>show</c> and <c>export</c> never write to the data folder;
/// <c>import</c> takes only a profile that reads whole and within its ranges, and keeps the store it replaces.
/// </summary>
public static class ProfileCommand
{
    public const string StoreName = "prefs.json";

    static readonly Argument<string> ExportFile = new("FILE") { Description = "the backup to write (the profile's stored JSON)" };
    static readonly Argument<string> ImportFile = new("FILE") { Description = "a backup written by profile export" };

    public static readonly Command Definition = Cli.Command("profile", "the profile as players see it, a backup of it, its restore",
        _ => throw new UsageException("profile needs a command: show, export FILE or import FILE"),
        Cli.Command("show", "print the profile as JSON (money, heroes and levels, difficulty, achievements, saved run); writes nothing",
            cl => Show(cl.dataDir, cl.contentDir, cl.languageId, cl.output, cl.error)),
        Cli.Command("export", "write the profile to FILE; writes nothing in the data folder",
            cl => Export(cl.dataDir, cl.Get(ExportFile), cl.output, cl.error), ExportFile),
        Cli.Command("import", "replace the profile by the backup in FILE, if it reads whole and within its ranges",
            cl => Import(cl.dataDir, cl.contentDir, cl.Get(ImportFile), cl.output, cl.error), ImportFile));

    /// <summary>
    /// Show and Export pass create: false, in keeping with their promise to write nothing in the
    /// data folder.
    /// </summary>
    static string StorePath(string? dataDir, bool create) => Path.Combine(HostPaths.Data(dataDir, create), StoreName);

    /// <summary>The store read without writing, or null after printing why (exit 1).</summary>
    static MemoryPreferences? ReadStore(string path, TextWriter error, List<string> problems)
    {
        // Two levels of failure: an unusable store throws and ends in null, while lesser trouble
        // is added to the list and the read goes on.
        try { return FilePreferences.ReadOnly(path, problems); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            error.WriteLine($"orvandel: {e.Message}");
            return null;
        }
    }

    public static int Show(string? dataDir, string? contentDir, int? languageId, TextWriter output, TextWriter error)
    {
        string path = StorePath(dataDir, create: false);
        // Collects the troubles from the store, from single fields and from the repair; they are
        // printed inside the JSON and do not change the exit code.
        var problems = new List<string>();
        var prefs = ReadStore(path, error, problems);
        if (prefs == null) return 1;
        var content = HostPaths.Content(contentDir);
        var config = ConfigManager.ReadFile(Path.Combine(content, ConfigManager.DocumentName));
        if (!config.Ok)
        {
            foreach (var p in config.Problems) error.WriteLine(p);
            return 1;
        }
        // Changes only the in-memory copy, so the player's stored language stays as it is. It must
        // come before LanguageManager.Load, which receives these preferences.
        if (languageId is { } l) prefs.SetInt(LanguageManager.LanguageKey, l);
        var languages = LanguageManager.Load(File.ReadAllText(Path.Combine(content, LanguageManager.DocumentName)), prefs, config.Value);

        string text = prefs.GetString(PPKey.playerData, "");
        // Without stored text, the profile shown below is a starting one with heroes 4 and 5, and
        // "stored" is false so that a reader can tell the two apart.
        bool stored = text.Length > 0;
        PlayerData data;
        if (stored)
        {
            try { data = StoredJson.ReadFieldByField<PlayerData>(text, problems); }
            catch (StoredTextException e)
            {
                error.WriteLine($"orvandel: {path}: {e.Message}");
                return 1;
            }
            // Runs before the JSON is built, so the printed values are those left after the
            // repair, with its findings listed under "problems".
            problems.AddRange(ProfileRules.Repair(data, config.Value!));
        }
        else data = new PlayerData { maxGold = 4, heroDatas = [new BeliefData { id = 4 }, new BeliefData { id = 5 }], pickHeros = [4, 5] };

        // An id at or past the number of hero names gives an empty name instead of an exception:
        // with six names, id 5 is looked up and id 6 is not.
        string HeroName(int id) => id < languages.GetLanguageText().hero.Count ? languages.GetHeroName(id) : "";
        var json = new JsonObject
        {
            ["file"] = path,
            ["stored"] = stored,
            ["money"] = (long)PlayerDataManager.DecodeMoney(data.money),
            ["difficulty"] = data.difficulty,
            ["teamBudget"] = data.maxGold,
            ["heroes"] = new JsonArray(data.heroDatas.Select(h => (JsonNode)new JsonObject { ["id"] = h.id, ["name"] = HeroName(h.id), ["level"] = h.level }).ToArray()),
            ["team"] = new JsonArray(data.pickHeros.Select(id => (JsonNode)id).ToArray()),
            ["upgrades"] = new JsonObject { ["attack"] = data.atkLv, ["defence"] = data.defLv, ["health"] = data.hpLv, ["speed"] = data.spdLv },
            ["achievements"] = new JsonArray(data.achievements.Select(id => (JsonNode)id).ToArray()),
            ["adverts"] = data.numberOfAds,
            ["nickname"] = prefs.GetString(PPKey.userName, ""),
            ["runSaved"] = prefs.GetString(PPKey.mapData, "").Length > 0,
            ["problems"] = new JsonArray(problems.Select(p => (JsonNode)p).ToArray()),
        };
        output.WriteLine(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        return 0;
    }

    /// <summary>
    /// Writes the stored text without parsing it, so the backup is an exact copy of that text;
    /// judging its content is left to Import.
    /// </summary>
    public static int Export(string? dataDir, string file, TextWriter output, TextWriter error)
    {
        string path = StorePath(dataDir, create: false);
        // The list of lesser problems is dropped here; only a store that cannot be read at all
        // stops the export.
        var prefs = ReadStore(path, error, []);
        if (prefs == null) return 1;
        string text = prefs.GetString(PPKey.playerData, "");
        if (text.Length == 0)
        {
            error.WriteLine($"orvandel: {path} holds no profile yet");
            return 1;
        }
        try
        {
            // Inside the try because a malformed path throws ArgumentException or
            // NotSupportedException here, before anything is written.
            string full = Path.GetFullPath(file);
            string tmp = full + ".tmp";
            // Written beside the target and then moved over it, so a failed write does not destroy
            // an earlier backup of the same name.
            File.WriteAllText(tmp, text);
            File.Move(tmp, full, overwrite: true);
            output.WriteLine($"wrote the profile of {path} to {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"orvandel: {file} cannot be written: {e.Message}");
            return 1;
        }
    }

    public static int Import(string? dataDir, string? contentDir, string file, TextWriter output, TextWriter error)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"orvandel: {file} cannot be read: {e.Message}");
            return 1;
        }
        // The configuration is needed because the profile is checked against it.
        var config = ConfigManager.ReadFile(Path.Combine(HostPaths.Content(contentDir), ConfigManager.DocumentName));
        if (!config.Ok)
        {
            foreach (var p in config.Problems) error.WriteLine(p);
            return 1;
        }
        var problems = new List<string>();
        PlayerData data;
        try { data = StoredJson.ReadFieldByField<PlayerData>(text, problems); }
        catch (StoredTextException e)
        {
            error.WriteLine($"orvandel: {file}: {e.Message}; nothing was imported");
            return 1;
        }
        // Here a repair counts as a refusal: a single finding rejects the backup, whereas Show
        // prints the repaired profile.
        problems.AddRange(ProfileRules.Repair(data, config.Value!));
        if (!OnlineServices.IsUsableProfile(data)) problems.Add("it holds no hero");
        if (problems.Count > 0)
        {
            error.WriteLine($"orvandel: {file} is not a profile that can be imported; nothing was imported:");
            foreach (var p in problems) error.WriteLine("  " + p);
            return 1;
        }

        // Resolved only after the backup has passed its checks, so a refused file never gets as
        // far as the data folder.
        string dir = HostPaths.Data(dataDir);
        // Held until the method returns, so it covers the load, the copy and the save. It must be
        // taken before FilePreferences reads the store; otherwise another lock holder could change
        // the file in between and its change would be overwritten.
        using var gate = DataFolderLock.TryTake(dir, out var busy);
        if (gate == null)
        {
            error.WriteLine($"orvandel: {busy}");
            return 1;
        }
        var clock = new SystemClock();
        var prefs = new FilePreferences(Path.Combine(dir, StoreName), clock);
        // A load problem alone is only reported; the import stops when the store has also disabled
        // saving.
        if (prefs.LoadProblem != null) error.WriteLine($"orvandel: {prefs.LoadProblem}");
        if (prefs.SavingDisabled) return 1;
        // Stays null when there is no store yet, and the closing message then names no kept copy.
        string? before = null;
        if (File.Exists(prefs.FilePath))
        {
            before = $"{prefs.FilePath}.before-import-{clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
            // If the timestamped name is taken, a counter replaces the timestamp:
            // .before-import-1, then -2, until a name is free. File.Copy without overwrite would
            // fail on an existing file.
            for (int n = 1; File.Exists(before); n++) before = $"{prefs.FilePath}.before-import-{n}";
            try { File.Copy(prefs.FilePath, before); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"orvandel: {prefs.FilePath} cannot be backed up before the import ({e.Message}); nothing was imported");
                return 1;
            }
        }
        // Replaces this one entry; the others, such as the nickname and the saved run, stay as
        // loaded. The text is written anew from the checked data, not copied from the backup.
        prefs.SetString(PPKey.playerData, StoredJson.Write(data));
        prefs.Save();
        // Save reports failure through this property, so success may be printed only after looking
        // at it.
        if (prefs.SaveProblem != null)
        {
            error.WriteLine($"orvandel: {prefs.SaveProblem}; nothing was imported");
            return 1;
        }
        output.WriteLine($"imported {file} into {prefs.FilePath}" + (before != null ? $"; the store as it was is kept as {before}" : ""));
        return 0;
    }
}

using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Platform;
using Orvandel.State;

namespace Orvandel.Desktop;

/// <summary>
/// The game's two documents, read and checked on worker threads while the window opens: both take about as long
/// as opening the window does, and neither needs it. Every check of <c>validate</c> runs, unless these very
/// documents passed them all before under this build (<see cref="CheckedContent"/>).
/// </summary>
internal static class BootDocuments
{
    private static string? directory;
    private static Task<ConfigManager>? config;
    private static Task<List<Language>>? languages;
    private static Task<IReadOnlyList<string>>? problems;
    // The same reads, kept after the boot has taken them: the window's pictures look up rows in them.
    private static Task<ConfigManager>? configRead;
    private static Task<List<Language>>? languagesRead;

    public static void Start(string contentDirectory)
    {
        var dir = Path.GetFullPath(contentDirectory);
        directory = dir;
        config = Task.Run(() => ConfigManager.Load(Path.Combine(dir, ConfigManager.DocumentName)));
        languages = Task.Run(() => LanguageManager.Read(File.ReadAllText(Path.Combine(dir, LanguageManager.DocumentName))).GetOrThrow().datas);
        (configRead, languagesRead) = (config, languages);
        problems = Task.Run(() => CheckedContent.ForUser().Check(dir, ContentValidator.Validate));
        Task.Run(() => WarmBoot(dir));
    }

    /// <summary>
    /// The first write of a stored record and the first read of the settings build the serializer's reader and
    /// writer of their kinds, which was a good part of the boot: done here once, on a worker while the window opens.
    /// Nothing is written, and the boot reads what it needs itself.
    /// </summary>
    private static void WarmBoot(string dir)
    {
        StoredJson.Read<QuestData>(StoredJson.Write(new QuestData()));
        StoredJson.Read<GameTutorialData>(StoredJson.Write(new GameTutorialData()));
        try { GameSettings.Load(Path.Combine(dir, GameSettings.DocumentName)); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { } // the boot reports it
    }

    /// <summary>Every problem <c>validate</c> would list for the folder: from the worker when it was started for it.</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory)
    {
        var p = problems;
        problems = null;
        if (p == null || directory != Path.GetFullPath(contentDirectory)) return CheckedContent.ForUser().Check(contentDirectory, ContentValidator.Validate);
        return p.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The configuration and languages read for this folder while the window opened, once they are in and were read
    /// whole; null otherwise (another folder, not started, not finished, or a broken document), and the caller reads
    /// the file itself.
    /// </summary>
    public static (ConfigManager? config, List<Language>? languages) Read(string contentDirectory)
    {
        if (directory != Path.GetFullPath(contentDirectory)) return (null, null);
        return (configRead is { IsCompletedSuccessfully: true } c ? c.Result : null,
            languagesRead is { IsCompletedSuccessfully: true } l ? l.Result : null);
    }

    /// <summary>Boots the game over the documents started for this stage's content folder, or reads them now.</summary>
    public static GameApp Boot(Stage stage, string appVersion, string? backendUrl = null)
    {
        var (c, l) = (config, languages);
        config = null; languages = null;
        if (c == null || l == null || directory != Path.GetFullPath(stage.contentDirectory)) return GameApp.Boot(stage, appVersion, backendUrl);
        // The documents' own exceptions (a missing file, a broken row), as a read on this thread would throw them.
        var tables = c.GetAwaiter().GetResult();
        return GameApp.Boot(stage, appVersion, tables, l.GetAwaiter().GetResult(), backendUrl);
    }
}

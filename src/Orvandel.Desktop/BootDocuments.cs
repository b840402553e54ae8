using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Platform;
using Orvandel.State;

namespace Orvandel.Desktop;

/// <summary>
/// The game's two documents, read and checked on a worker thread while the window opens: neither needs it. Every
/// check of <c>validate</c> runs on the very texts the game then plays, unless these very documents passed them all
/// before under this build (<see cref="CheckedContent"/>): then they are only read.
/// </summary>
internal static class BootDocuments
{
    private static string? directory;
    private static Task<ContentResult<LoadedContent>>? documents;
    // The same documents, kept after the boot has taken them: the window's pictures look up rows in them.
    private static Task<ContentResult<LoadedContent>>? kept;

    /// <summary>Starts reading the folder's documents; a second start for the same folder keeps the first.</summary>
    public static void Start(string contentDirectory)
    {
        var dir = Path.GetFullPath(contentDirectory);
        if (dir == directory && documents != null) return;
        directory = dir;
        documents = kept = Task.Run(() => Load(dir));
        Task.Run(() => WarmBoot(dir));
    }

    private static ContentResult<LoadedContent> Load(string dir) =>
        CheckedContent.ForUser().Load(dir, ContentValidator.Load, ReadPassed, ContentValidator.Load);

    private static LoadedContent ReadPassed(ReadOnlyMemory<byte> config, ReadOnlyMemory<byte> languages)
    {
        // Two documents, two workers.
        var tables = Task.Run(() => ContentJson.ReadPassed<ConfigManager>(config.Span));
        var texts = ContentJson.ReadPassed<LanguageDocument>(languages.Span);
        return new LoadedContent(tables.GetAwaiter().GetResult(), texts);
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
    public static IReadOnlyList<string> Validate(string contentDirectory) => Documents(contentDirectory, false).Problems;

    private static ContentResult<LoadedContent> Documents(string contentDirectory, bool take)
    {
        var d = documents;
        if (d == null || directory != Path.GetFullPath(contentDirectory)) return Load(Path.GetFullPath(contentDirectory));
        if (take) documents = null;
        return d.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The configuration and languages read for this folder while the window opened, once they are in and passed;
    /// null otherwise (another folder, not started, not finished, or a document with problems), and the caller reads
    /// the file itself.
    /// </summary>
    public static (ConfigManager? config, List<Language>? languages) Read(string contentDirectory)
    {
        if (directory != Path.GetFullPath(contentDirectory) || kept is not { IsCompletedSuccessfully: true } k || k.Result.Value is not { } loaded)
            return (null, null);
        return (loaded.Config, loaded.Languages.datas);
    }

    /// <summary>Boots the game over the documents started for this stage's content folder, or reads them now.</summary>
    public static GameApp Boot(Stage stage, string appVersion, string? backendUrl = null)
    {
        if (documents == null || directory != Path.GetFullPath(stage.contentDirectory)) return GameApp.Boot(stage, appVersion, backendUrl);
        // Documents with problems never get here; should they, the load names every problem as a read here would.
        var loaded = Documents(stage.contentDirectory, true).GetOrThrow();
        return GameApp.Boot(stage, appVersion, loaded.Config, loaded.Languages.datas, backendUrl);
    }
}

namespace Orvandel.Core;

/// <summary>Both documents of a content folder, read and checked together.</summary>
public sealed record LoadedContent(ConfigManager Config, LanguageDocument Languages);

/// <summary>Checks a content folder: the configuration document (also for what a run needs), then the language document against it.</summary>
public static class ContentValidator
{
    /// <summary>Every problem of <c>config.json</c> and <c>language.json</c> in <paramref name="contentDir"/>; empty when both are sound.</summary>
    public static IReadOnlyList<string> Validate(string contentDir) => Load(contentDir).Problems;

    /// <summary>
    /// Reads both documents of <paramref name="contentDir"/> and runs every check <c>orvandel validate</c> runs;
    /// the value is there only when no check found anything. Never throws for a fault of the documents.
    /// </summary>
    public static ContentResult<LoadedContent> Load(string contentDir)
    {
        var problems = new List<string>();
        var config = ConfigManager.ReadFile(Path.Combine(contentDir, ConfigManager.DocumentName));
        problems.AddRange(config.Problems);
        if (config.Value is { } tables)
            foreach (var check in ContentChecks.ForPlay)
                problems.AddRange(check.Check(tables));

        string languagePath = Path.Combine(contentDir, LanguageManager.DocumentName);
        string text;
        try
        {
            text = File.ReadAllText(languagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"{LanguageManager.DocumentName}: cannot be read from {languagePath}: {e.Message}");
            return new ContentResult<LoadedContent>(null, problems);
        }
        var languages = LanguageManager.Read(text, config.Value);
        problems.AddRange(languages.Problems);
        if (languages.Value is { } doc)
            foreach (var check in LanguageChecks.ForPlay)
                problems.AddRange(check.Check(doc.datas, config.Value));
        var loaded = problems.Count == 0 && config.Value is { } c && languages.Value is { } l ? new LoadedContent(c, l) : null;
        return new ContentResult<LoadedContent>(loaded, problems);
    }
}

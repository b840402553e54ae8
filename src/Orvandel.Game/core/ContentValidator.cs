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
        var config = WithPlayChecks(ConfigManager.ReadFile(Path.Combine(contentDir, ConfigManager.DocumentName)));

        string languagePath = Path.Combine(contentDir, LanguageManager.DocumentName);
        string text;
        try
        {
            text = File.ReadAllText(languagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ContentResult<LoadedContent>(null, [.. config.Problems, $"{LanguageManager.DocumentName}: cannot be read from {languagePath}: {e.Message}"]);
        }
        return Load(config, text);
    }

    /// <summary>The same checks over the two documents' texts.</summary>
    public static ContentResult<LoadedContent> Load(string configText, string languageText) =>
        Load(WithPlayChecks(ConfigManager.Read(configText)), languageText);

    static ContentResult<LoadedContent> Load(ContentResult<ConfigManager> config, string languageText)
    {
        var problems = new List<string>(config.Problems);
        var languages = LanguageManager.Read(languageText, config.Value);
        problems.AddRange(languages.Problems);
        if (languages.Value is { } doc)
            foreach (var check in LanguageChecks.ForPlay)
                problems.AddRange(check.Check(doc.datas, config.Value));
        var loaded = problems.Count == 0 && config.Value is { } c && languages.Value is { } l ? new LoadedContent(c, l) : null;
        return new ContentResult<LoadedContent>(loaded, problems);
    }

    static ContentResult<ConfigManager> WithPlayChecks(ContentResult<ConfigManager> config)
    {
        if (config.Value is not { } tables)
            return config;
        var problems = new List<string>(config.Problems);
        foreach (var check in ContentChecks.ForPlay)
            problems.AddRange(check.Check(tables));
        return new ContentResult<ConfigManager>(tables, problems);
    }
}

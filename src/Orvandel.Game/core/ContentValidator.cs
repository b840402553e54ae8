namespace Orvandel.Core;

/// <summary>Checks a content folder: the configuration document (also for what a run needs), then the language document against it.</summary>
public static class ContentValidator
{
    /// <summary>Every problem of <c>config.json</c> and <c>language.json</c> in <paramref name="contentDir"/>; empty when both are sound.</summary>
    public static IReadOnlyList<string> Validate(string contentDir)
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
            return problems;
        }
        problems.AddRange(LanguageManager.Read(text, config.Value).Problems);
        return problems;
    }
}

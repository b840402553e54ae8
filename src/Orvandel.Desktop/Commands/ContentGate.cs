using Orvandel.Core;

namespace Orvandel.Desktop.Commands;

/// <summary>
/// What every command does before it uses the documents: load and check them as <c>orvandel validate</c> does,
/// and on any problem print each with its place and let the command end with exit code 1.
/// </summary>
public static class ContentGate
{
    /// <summary>The checked documents of <paramref name="contentDir"/>, or null after the problems went to <paramref name="error"/>.</summary>
    public static LoadedContent? Load(string contentDir, TextWriter error)
    {
        var result = ContentValidator.Load(contentDir);
        if (result.Value is { } loaded) return loaded;
        Report(result.Problems, contentDir, error);
        return null;
    }

    public static void Report(IReadOnlyList<string> problems, string contentDir, TextWriter error)
    {
        foreach (var problem in problems) error.WriteLine(problem);
        error.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {contentDir}");
    }
}

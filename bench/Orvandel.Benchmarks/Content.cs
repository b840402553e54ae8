/*
 * Finds the folder that holds the config document and loads a ConfigManager from it for the
 * benchmarks' setup.
 */
using Orvandel.Core;

namespace Orvandel.Benchmarks;

/// <summary>The repository's content folder, found upwards from where the benchmark runs (or ORVANDEL_CONTENT).</summary>
internal static class Content
{
    public static ConfigManager Config() => ConfigManager.Load(Path.Combine(Directory(), ConfigManager.DocumentName));

    public static string Directory()
    {
        // An unset or empty variable falls through to the search; any other value is returned as
        // it stands.
        if (Environment.GetEnvironmentVariable("ORVANDEL_CONTENT") is { Length: > 0 } given) return given;
        // The nearest ancestor whose content folder has the document wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", ConfigManager.DocumentName))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the working directory; set ORVANDEL_CONTENT");
    }
}

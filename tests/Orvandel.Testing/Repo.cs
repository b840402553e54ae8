namespace Orvandel.Testing;

/// <summary>Where the repository the tests were built from lies, found from the test binaries upwards.</summary>
public static class Repo
{
    static readonly Lazy<string> root = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvandel.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Orvandel.sln not found above " + AppContext.BaseDirectory);
    });

    /// <summary>The folder that holds Orvandel.sln.</summary>
    public static string Root => root.Value;

    /// <summary>The shipped content folder (documents, fonts, art).</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A file of the shipped content folder, read whole.</summary>
    public static string ContentFile(string name) => File.ReadAllText(Path.Combine(Content, name));
}

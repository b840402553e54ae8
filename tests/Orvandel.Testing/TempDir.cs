/*
 * Gives a test its own GUID-named folder under the system temp path, created at construction;
 * Dispose deletes it and ignores files that are locked or access-protected.
 */
namespace Orvandel.Testing;

/// <summary>A fresh directory for one test's files, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "orvandel-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(path);

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

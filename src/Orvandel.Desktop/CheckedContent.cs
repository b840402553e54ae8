using System.Security.Cryptography;

namespace Orvandel.Desktop;

/// <summary>
/// Remembers documents that passed every check of <c>validate</c>, so a start with the very same documents and the
/// very same program need not check them again. The mark is a hash of both documents' bytes and of the build of
/// the rules that checked them; any change to either document, or a new build, checks in full again.
/// </summary>
internal sealed class CheckedContent(string cacheDirectory)
{
    /// <summary>How many passed sets of documents are kept (a few content folders or builds side by side).</summary>
    public const int Kept = 16;

    private string File => Path.Combine(cacheDirectory, "checked-content");

    /// <summary>The per-user cache folder of the program: $XDG_CACHE_HOME/orvandel, or ~/.cache/orvandel.</summary>
    public static CheckedContent ForUser()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return new CheckedContent(Path.Combine(root, "orvandel"));
    }

    /// <summary>The mark of the folder's two documents as they are now, or null when one cannot be read.</summary>
    public static string? Mark(string contentDirectory)
    {
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            // The build of the checks: another build may check differently.
            hash.AppendData(typeof(Orvandel.Core.ContentValidator).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
            foreach (var name in new[] { Orvandel.Core.ConfigManager.DocumentName, Orvandel.Core.LanguageManager.DocumentName })
            {
                var bytes = System.IO.File.ReadAllBytes(Path.Combine(contentDirectory, name));
                hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
                hash.AppendData(bytes);
            }
            return Convert.ToHexString(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether documents with this mark passed before.</summary>
    public bool Passed(string mark) => Marks().Contains(mark);

    /// <summary>Notes that documents with this mark passed. A cache that cannot be written only costs the next start a full check.</summary>
    public void Remember(string mark)
    {
        var marks = Marks().Where(m => m != mark).Prepend(mark).Take(Kept).ToArray();
        try
        {
            Directory.CreateDirectory(cacheDirectory);
            var temp = File + "." + Environment.ProcessId + ".tmp";
            System.IO.File.WriteAllLines(temp, marks);
            System.IO.File.Move(temp, File, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string[] Marks()
    {
        try
        {
            return System.IO.File.Exists(File) ? System.IO.File.ReadAllLines(File) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Every problem <c>validate</c> would list for the folder; the full check runs unless these very documents
    /// passed it before, and a pass is remembered when the documents did not change while they were checked.
    /// </summary>
    public IReadOnlyList<string> Check(string contentDirectory, Func<string, IReadOnlyList<string>> validate)
    {
        var mark = Mark(contentDirectory);
        if (mark != null && Passed(mark)) return [];
        var problems = validate(contentDirectory);
        if (problems.Count == 0 && mark != null && Mark(contentDirectory) == mark) Remember(mark);
        return problems;
    }
}

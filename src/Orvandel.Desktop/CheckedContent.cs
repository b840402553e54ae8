using System.Numerics;
using System.Text;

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

    /// <summary>
    /// The mark of the two documents' bytes under this build: two 64-bit hashes over every byte. Noticing an edit needs
    /// no cryptographic hash, and loading the system's costs a start more than hashing the documents does.
    /// </summary>
    public static string Mark(byte[] config, byte[] language)
    {
        ulong a = 0xCBF29CE484222325, b = 0x9E3779B97F4A7C15;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var x in bytes)
            {
                a = (a ^ x) * 0x100000001B3;
                b = (BitOperations.RotateLeft(b, 23) ^ x) * 0xFF51AFD7ED558CCD;
            }
        }
        // The build of the checks: another build may check differently.
        Add(typeof(Orvandel.Core.ContentValidator).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var bytes in new[] { config, language })
        {
            Add(BitConverter.GetBytes((long)bytes.Length));
            Add(bytes);
        }
        return $"{a:X16}{b:X16}";
    }

    /// <summary>Both documents' bytes, or null when one cannot be read.</summary>
    private static (byte[] config, byte[] language)? Read(string contentDirectory)
    {
        try
        {
            return (System.IO.File.ReadAllBytes(Path.Combine(contentDirectory, Orvandel.Core.ConfigManager.DocumentName)),
                System.IO.File.ReadAllBytes(Path.Combine(contentDirectory, Orvandel.Core.LanguageManager.DocumentName)));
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
    /// The folder's documents as the game uses them. Each is read once, and what is checked is what is used: every
    /// check of <c>validate</c> runs on those texts (<paramref name="validate"/>), unless these very bytes passed them
    /// all before under this build, and then <paramref name="readPassed"/> only reads them (as UTF-8). A pass is
    /// remembered. Documents that cannot be read go to <paramref name="unreadable"/>, which says so.
    /// </summary>
    public Orvandel.Core.ContentResult<T> Load<T>(string contentDirectory, Func<string, string, Orvandel.Core.ContentResult<T>> validate,
        Func<ReadOnlyMemory<byte>, ReadOnlyMemory<byte>, T> readPassed, Func<string, Orvandel.Core.ContentResult<T>> unreadable) where T : class
    {
        if (Read(contentDirectory) is not { } read) return unreadable(contentDirectory);
        var (config, language) = read;
        var mark = Mark(config, language);
        if (Passed(mark)) return new(readPassed(Utf8(config), Utf8(language)), []);
        var result = validate(Text(config), Text(language));
        if (result.Ok) Remember(mark);
        return result;
    }

    /// <summary>A document's text, as <see cref="System.IO.File.ReadAllText(string)"/> reads it.</summary>
    private static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The same text in UTF-8 without a byte order mark: mostly the bytes as they are.</summary>
    private static ReadOnlyMemory<byte> Utf8(byte[] bytes)
    {
        var utf8Mark = Encoding.UTF8.Preamble;
        if (bytes.AsSpan().StartsWith(utf8Mark)) return bytes.AsMemory(utf8Mark.Length);
        bool otherMark = bytes.Length >= 2 && ((bytes[0] == 0xFE && bytes[1] == 0xFF) || (bytes[0] == 0xFF && bytes[1] == 0xFE));
        return otherMark ? Encoding.UTF8.GetBytes(Text(bytes)) : bytes;
    }
}

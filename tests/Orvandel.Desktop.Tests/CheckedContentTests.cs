/*
 * Tests CheckedContent.Load, which takes a folder and three callbacks: a full check, a plain read
 * of documents that passed before, and an answer for documents that cannot be read. Validator
 * supplies all three and counts the calls, so the counters show which way a load went. Its results
 * are the two texts joined, so the value shows which version of the documents was used. Content
 * writes the pair of documents, and the cache lives in a sibling folder under the same temporary
 * root.
 */
using System.Text;
using Orvandel.Core;

namespace Orvandel.Desktop.Tests;

// A start skips the checks only for the very documents that passed them before, and plays the texts it checked.
public sealed class CheckedContentTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("orvandel-checked-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Returns the same folder on every call, so a second call within a test would overwrite the
    /// first pair.
    /// </summary>
    string Content(string config = "{\"a\":1}", string language = "{\"b\":2}")
    {
        var dir = Path.Combine(root, "content");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), config);
        File.WriteAllText(Path.Combine(dir, "language.json"), language);
        return dir;
    }

    sealed class Validator(params string[] problems)
    {
        public int runs, reads, unreadable;
        /// <summary>
        /// Runs in the middle of a check, when the texts have already been handed over; a test uses
        /// it to change a file at that moment.
        /// </summary>
        public Action? during;

        public ContentResult<string> Run(string config, string language)
        {
            runs++;
            during?.Invoke();
            return new(problems.Length == 0 ? config + language : null, problems);
        }

        /// <summary>
        /// Takes bytes and decodes them as UTF-8, so a document stored in another encoding has to
        /// be converted before it gets here.
        /// </summary>
        public string ReadPassed(ReadOnlyMemory<byte> config, ReadOnlyMemory<byte> language)
        {
            reads++;
            return Encoding.UTF8.GetString(config.Span) + Encoding.UTF8.GetString(language.Span);
        }

        public ContentResult<string> Unreadable(string dir)
        {
            unreadable++;
            return new(null, ["cannot be read"]);
        }
    }

    static ContentResult<string> Load(CheckedContent cache, string dir, Validator v) => cache.Load(dir, v.Run, v.ReadPassed, v.Unreadable);

    [Theory]
    [InlineData("config.json")]
    [InlineData("language.json")]
    public void Documents_that_passed_are_only_read_until_one_changes(string changed)
    {
        var dir = Content();
        var cache = new CheckedContent(Path.Combine(root, "cache"));
        var clean = new Validator();

        Assert.Equal("{\"a\":1}{\"b\":2}", Load(cache, dir, clean).Value);
        Assert.Equal("{\"a\":1}{\"b\":2}", Load(cache, dir, clean).Value);
        // The first load checked and the second only read.
        Assert.Equal((1, 1), (clean.runs, clean.reads));

        // The same length, one byte different.
        File.WriteAllText(Path.Combine(dir, changed), changed == "config.json" ? "{\"a\":2}" : "{\"b\":3}");
        var broken = new Validator("config.json: broken");
        Assert.Equal(["config.json: broken"], Load(cache, dir, broken).Problems);
        Assert.Equal(["config.json: broken"], Load(cache, dir, broken).Problems);
        // A failed check is not remembered: both loads ran it again, and the earlier pass did not
        // count for the changed bytes.
        Assert.Equal((2, 0), (broken.runs, broken.reads));
    }

    [Fact]
    public void A_document_changed_while_checked_is_played_as_checked_and_checked_again_next_time()
    {
        var dir = Content();
        var cache = new CheckedContent(Path.Combine(root, "cache"));
        // Each check appends one more space to config.json, until the hook is cleared below.
        var v = new Validator { during = () => File.AppendAllText(Path.Combine(dir, "config.json"), " ") };
        // What passed is what was read before the change, and that is what the game gets.
        Assert.Equal("{\"a\":1}{\"b\":2}", Load(cache, dir, v).Value);
        v.during = null;
        Assert.Equal("{\"a\":1} {\"b\":2}", Load(cache, dir, v).Value);
        Load(cache, dir, v);
        // The second load finds the added space and checks again; that pass is remembered, so the
        // third only reads.
        Assert.Equal((2, 1), (v.runs, v.reads));
    }

    [Fact]
    public void Documents_with_a_byte_order_mark_are_read_as_their_text()
    {
        var dir = Content();
        File.WriteAllBytes(Path.Combine(dir, "config.json"), [.. Encoding.UTF8.Preamble, .. "{\"a\":1}"u8]);
        // Encoding.Unicode writes UTF-16 with its own mark, so the two documents differ in
        // encoding as well. The second load below goes through ReadPassed and must give the same
        // text as the check did.
        File.WriteAllText(Path.Combine(dir, "language.json"), "{\"b\":\"我\"}", Encoding.Unicode);
        var cache = new CheckedContent(Path.Combine(root, "cache"));
        var v = new Validator();
        Assert.Equal("{\"a\":1}{\"b\":\"我\"}", Load(cache, dir, v).Value);
        Assert.Equal("{\"a\":1}{\"b\":\"我\"}", Load(cache, dir, v).Value);
        Assert.Equal((1, 1), (v.runs, v.reads));
    }

    [Fact]
    public void Without_a_usable_cache_or_documents_every_start_checks_in_full()
    {
        var dir = Content();
        // A file stands where the cache folder should be, so no pass can be stored there; loading
        // must still succeed.
        var blocked = Path.Combine(root, "a file");
        File.WriteAllText(blocked, "");
        var cache = new CheckedContent(blocked);
        var v = new Validator();
        Assert.True(Load(cache, dir, v).Ok);
        Assert.True(Load(cache, dir, v).Ok);
        Assert.Equal((2, 0), (v.runs, v.reads));

        File.Delete(Path.Combine(dir, "language.json"));
        var usable = new CheckedContent(Path.Combine(root, "cache"));
        Assert.Equal(["cannot be read"], Load(usable, dir, v).Problems);
        // Runs stays at 2: with a document missing, the check is not called at all and Unreadable
        // gives the answer.
        Assert.Equal((2, 1), (v.runs, v.unreadable));
    }
}

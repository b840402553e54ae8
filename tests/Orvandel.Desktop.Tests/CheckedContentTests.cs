namespace Orvandel.Desktop.Tests;

// A start skips the checks only for the very documents that passed them before.
public sealed class CheckedContentTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("orvandel-checked-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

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
        public int runs;
        public Action? during;

        public IReadOnlyList<string> Run(string dir)
        {
            runs++;
            during?.Invoke();
            return problems;
        }
    }

    [Theory]
    [InlineData("config.json")]
    [InlineData("language.json")]
    public void Documents_that_passed_are_not_checked_again_until_one_changes(string changed)
    {
        var dir = Content();
        var cache = new CheckedContent(Path.Combine(root, "cache"));
        var clean = new Validator();

        Assert.Empty(cache.Check(dir, clean.Run));
        Assert.Empty(cache.Check(dir, clean.Run));
        Assert.Equal(1, clean.runs);

        // The same length, one byte different.
        File.WriteAllText(Path.Combine(dir, changed), changed == "config.json" ? "{\"a\":2}" : "{\"b\":3}");
        var broken = new Validator("config.json: broken");
        Assert.Equal(["config.json: broken"], cache.Check(dir, broken.Run));
        Assert.Equal(["config.json: broken"], cache.Check(dir, broken.Run));
        Assert.Equal(2, broken.runs);
    }

    [Fact]
    public void A_pass_of_documents_that_changed_while_checked_is_not_remembered()
    {
        var dir = Content();
        var cache = new CheckedContent(Path.Combine(root, "cache"));
        var v = new Validator { during = () => File.AppendAllText(Path.Combine(dir, "config.json"), " ") };
        cache.Check(dir, v.Run);
        v.during = null;
        cache.Check(dir, v.Run);
        cache.Check(dir, v.Run);
        Assert.Equal(2, v.runs);
    }

    [Fact]
    public void Without_a_usable_cache_or_documents_every_start_checks_in_full()
    {
        var dir = Content();
        var blocked = Path.Combine(root, "a file");
        File.WriteAllText(blocked, "");
        var cache = new CheckedContent(blocked);
        var v = new Validator();
        Assert.Empty(cache.Check(dir, v.Run));
        Assert.Empty(cache.Check(dir, v.Run));
        Assert.Equal(2, v.runs);

        File.Delete(Path.Combine(dir, "language.json"));
        var missing = new Validator("language.json: cannot be read");
        var usable = new CheckedContent(Path.Combine(root, "cache"));
        Assert.Equal(["language.json: cannot be read"], usable.Check(dir, missing.Run));
        Assert.Equal(1, missing.runs);
    }
}

/*
 * Checks FilePreferences and DataFolderLock against real files. Each test works in a temporary
 * folder made with its class instance and deleted by Dispose. A restart is imitated by building a
 * second FilePreferences on the same path, which loads what is on disk.
 */
using Orvandel.Engine.Platform;

namespace Orvandel.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("orvandel-prefs").FullName;
    /// <summary>
    /// Fixed, because the name of a corrupt file kept aside contains this time: 10:30 UTC becomes
    /// 103000.
    /// </summary>
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 12, 23, 10, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Typed_values_survive_a_reload_and_keys_hold_one_type()
    {
        var p = new FilePreferences(PrefsPath, clock);
        p.SetInt("gold", 12);
        p.SetFloat("money", 0.1f);
        p.SetString("name", "勇者 \"quoted\";");
        // Setting x as text drops the number stored under the same key, so after the reload GetInt
        // falls back to 0.
        p.SetInt("x", 1);
        p.SetString("x", "now text");
        p.Save();
        var q = new FilePreferences(PrefsPath, clock);
        Assert.Equal(12, q.GetInt("gold"));
        Assert.Equal(0.1f, q.GetFloat("money"));
        Assert.Equal("勇者 \"quoted\";", q.GetString("name"));
        Assert.Equal(0, q.GetInt("x"));
        Assert.Equal("now text", q.GetString("x"));
        q.DeleteKey("gold");
        Assert.False(q.HasKey("gold"));
        Assert.Equal(7, q.GetInt("gold", 7));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_readable()
    {
        var p = new FilePreferences(PrefsPath, clock);
        p.SetInt("level", 3);
        p.Save();
        // What a crash mid-save leaves: a half-written temporary file beside the intact old one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"level\":");
        var q = new FilePreferences(PrefsPath, clock);
        // The unfinished temporary file is not read, so loading reports no problem; the Save below
        // must also work with it still lying there.
        Assert.Null(q.LoadProblem);
        Assert.Equal(3, q.GetInt("level"));
        q.SetInt("level", 4);
        q.Save();
        Assert.Equal(4, new FilePreferences(PrefsPath, clock).GetInt("level"));
    }

    /// <summary>
    /// A document cut short, text that is no JSON, a root of the wrong kind and a value of the
    /// wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"level\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"level\":\"three\"}}")]
    public void A_corrupt_file_is_kept_aside_not_lost(string garbage)
    {
        File.WriteAllText(PrefsPath, garbage);
        var p = new FilePreferences(PrefsPath, clock);
        Assert.NotNull(p.LoadProblem);
        var aside = Path.Combine(dir, "prefs.json.corrupt-20261223-103000");
        Assert.Equal(garbage, File.ReadAllText(aside));
        // Loading goes on with no values, and a later Save writes the normal path and leaves the
        // copy alone.
        Assert.False(p.HasKey("level"));
        p.SetInt("level", 1);
        p.Save();
        Assert.Equal(1, new FilePreferences(PrefsPath, clock).GetInt("level"));
        Assert.True(File.Exists(aside));
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("orvandel-lock").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void One_holder_at_a_time_and_free_again_once_let_go()
    {
        using (var first = DataFolderLock.TryTake(dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // A second take fails even within the same process: it returns null and puts the
            // reason in problem.
            Assert.Null(DataFolderLock.TryTake(dir, out var problem));
            Assert.Contains("already using the data folder", problem);
        }
        using var again = DataFolderLock.TryTake(dir, out _);
        Assert.NotNull(again);
    }
}

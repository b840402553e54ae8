/*
 * Starts the game on damaged, unreadable or unwritable stores and checks that it still runs, tells
 * the player and keeps the bytes it found. The first class writes a bad preferences file before
 * FilePreferences loads it and GameApp boots on it. The second puts a faulty file layer under
 * FilePreferences, so that saves fail on demand and later recover. The third damages the backend's
 * database and opens it again through CloudStore. Each test has its own temporary folder, which
 * Dispose clears away, and setting the profile's money serves as the trigger for a save.
 */
using Orvandel.Testing;
using System.Text;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Screens.Shell;
using Orvandel.State;
using Orvandel.Tests.Online;

namespace Orvandel.Tests.State;

/// <summary>Stores a tester could leave in the data folder, each through the game's real start-up.</summary>
public sealed class HostileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees files left by another.
    /// </summary>
    readonly TempDir dir = new();
    readonly ManualClock clock = new(1_766_484_000_000);
    string PrefsPath => dir.File("prefs.json");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A sound profile that the cases damage by replacing pieces of its text. Replace does nothing
    /// when the piece is not found, so a change to the spelling or spacing here must be carried
    /// into the cases.
    /// </summary>
    const string Profile = """{"difficulty":2,"money":0.5,"maxGold":6,"heroDatas":[{"id":4,"level":3,"fetters":[],"fetterLocks":[]},{"id":5,"level":0,"fetters":[],"fetterLocks":[]}],"pickHeros":[4,5],"achievements":[1]}""";

    /// <summary>
    /// The profile is stored as a JSON string inside the JSON file, so it is serialized a second
    /// time. A damaged profile therefore still sits in a file that parses, which separates the two
    /// kinds of failure.
    /// </summary>
    static string Store(string playerData) =>
        "{\"ints\":{\"gameLang\":0},\"strings\":{\"playerData\":" + System.Text.Json.JsonSerializer.Serialize(playerData) + "}}";

    /// <summary>
    /// Each row holds a name for the failure message, the raw bytes of the file and whether the
    /// player must be told. Some rows break the file itself, others only the profile inside it; the
    /// sound store at the end shows that a good file raises no notice.
    /// </summary>
    public static TheoryData<string, byte[], bool> Cases()
    {
        var random = new byte[512];
        uint x = 2463534242;
        // A xorshift generator with a fixed, non-zero start gives the same bytes on every run, so
        // a failure can be repeated. From zero it would yield only zeros.
        for (int i = 0; i < random.Length; i++) { x ^= x << 13; x ^= x >> 17; x ^= x << 5; random[i] = (byte)x; }
        return new()
        {
            { "truncated", Encoding.UTF8.GetBytes(Store(Profile)[..40]), true },
            { "random bytes", random, true },
            { "empty array", "[]"u8.ToArray(), true },
            { "null", "null"u8.ToArray(), true },
            { "empty file", [], true },
            { "deep nesting", Encoding.UTF8.GetBytes("{\"ints\":" + new string('[', 5000) + new string(']', 5000) + "}"), true },
            { "huge numbers", Encoding.UTF8.GetBytes("{\"ints\":{\"gameLang\":1e400,\"fastMode\":99999999999999999999},\"floats\":{\"gameMusic\":1e400}}"), true },
            { "repeated key", Encoding.UTF8.GetBytes("{\"ints\":{\"gameLang\":0,\"gameLang\":1}}"), true },
            { "null key", Encoding.UTF8.GetBytes("{\"ints\":{\"gameLang\":null}}"), true },
            { "section of the wrong kind", Encoding.UTF8.GetBytes("{\"ints\":[1,2],\"strings\":{\"userName\":\"kept\"}}"), true },
            { "profile not an object", Encoding.UTF8.GetBytes(Store("[1,2]")), true },
            { "profile cut short", Encoding.UTF8.GetBytes(Store(Profile[..50])), true },
            { "profile field of the wrong type", Encoding.UTF8.GetBytes(Store(Profile.Replace("\"maxGold\":6", "\"maxGold\":\"six\""))), true },
            { "profile out of range", Encoding.UTF8.GetBytes(Store(Profile.Replace("\"difficulty\":2", "\"difficulty\":-4").Replace("\"pickHeros\":[4,5]", "\"pickHeros\":[4,9999]").Replace("{\"id\":5", "{\"id\":9999"))), true },
            { "profile with a huge number", Encoding.UTF8.GetBytes(Store(Profile.Replace("\"maxGold\":6", "\"maxGold\":1e300"))), true },
            { "a sound store", Encoding.UTF8.GetBytes(Store(Profile)), false },
        };
    }

    GameApp Boot(FilePreferences prefs)
    {
        // The stage uses the folder that holds the store, so the backend's files land there too.
        var stage = new Stage(prefs, clock, new XorShiftRandom(7), dataDirectory: dir.path,
            contentDirectory: Repo.Content);
        return GameApp.Boot(stage, OnlineGame.Version);
    }

    // Only the store and its copies: the backend's own files come and go while its requests run.
    bool OriginalSurvives(byte[] original) =>
        Directory.EnumerateFiles(dir.path, "prefs.json*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_store_starts_the_game_or_says_why_and_its_bytes_survive(string what, byte[] bytes, bool told)
    {
        // The bytes must be in place first, because FilePreferences reads the file in its
        // constructor.
        File.WriteAllBytes(PrefsPath, bytes);
        var prefs = new FilePreferences(PrefsPath, clock);
        var scene = Boot(prefs);

        var notices = scene.storeNotices!;
        // The comparison with 0 binds tighter than ==, so this reads told == (Count > 0) and fails
        // both for a missing notice and for a needless one.
        Assert.True(told == notices.Told.Count > 0, $"{what}: {string.Join(" | ", notices.Told)}");
        if (told)
        {
            // The dialog names the file and where its copy is.
            var dialog = Assert.IsType<GameWarning>(scene.uIManager.TopWindow);
            Assert.Contains(PrefsPath, dialog.content.text);
            Assert.Contains(".corrupt-", dialog.content.text);
        }
        // New game works on whatever was read.
        var team = scene.uIManager.CreateTeamMenu();
        Assert.True(team.isOpen);
        var profile = scene.game.profile.playerData;
        Assert.InRange(profile.difficulty, 0, PlayerDataManager.maxDiff);
        // Picked heroes must all be owned. In the out-of-range row hero 9999 is picked and hero
        // 5's id has been changed, so the repair has to bring the two lists back into agreement.
        Assert.All(profile.pickHeros, id => Assert.Contains(profile.heroDatas, h => h.id == id));

        // A save afterwards leaves the original bytes in the folder.
        scene.game.profile.money = 1234;
        Assert.Null(prefs.SaveProblem);
        if (told) Assert.True(OriginalSurvives(bytes), what);
        // A second FilePreferences reads from disk, so this proves the save and not just the value
        // in memory. Money is stored in encoded form and has to be decoded first.
        var saved = StoredJson.Read<PlayerData>(new FilePreferences(PrefsPath, clock).GetString(PPKey.playerData));
        Assert.Equal(1234, PlayerDataManager.DecodeMoney(saved.money));
    }

    [Fact]
    public void A_wrong_field_costs_only_that_field()
    {
        // Two faults in one profile: a word where maxGold needs a number, and a string between two
        // good achievements.
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes(Store(Profile.Replace("\"maxGold\":6", "\"maxGold\":\"six\"").Replace("\"achievements\":[1]", "\"achievements\":[1,\"x\",3]"))));
        var scene = Boot(new FilePreferences(PrefsPath, clock));
        var p = scene.game.profile;
        // Difficulty and money come through from the file, the stored 0.5 decoding to 5000000,
        // while the unreadable maxGold falls back to 4.
        Assert.Equal((2, 5000000f, 4), (p.playerData.difficulty, p.money, p.playerData.maxGold));
        Assert.Equal([4, 5], p.playerData.heroDatas.Select(h => h.id));
        Assert.Equal(3, p.playerData.heroDatas[0].level);
        // Only the bad element is dropped, so [1, "x", 3] becomes [1, 3].
        Assert.Equal([1, 3], p.playerData.achievements);
        // Both faults belong to the same saved profile and share one notice.
        var notice = Assert.Single(p.records.unreadable);
        Assert.Contains("maxGold", notice.problem);
        Assert.Contains("achievements[1]", notice.problem);
    }

    /// <summary>
    /// The two flags are independent: the first picks the language, the second whether the profile
    /// was partly repaired or starts afresh. The problem text and both paths must appear in all
    /// four versions.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Part of your saved profile in /p/prefs.json could not be read and was set right (x). The file as it was is kept as /p/c.")]
    [InlineData(true, true, "/p/prefs.json 中保存的档案有一部分无法读取，已修正（x）。原文件已保留为 /p/c。")]
    [InlineData(false, false, "Your saved profile in /p/prefs.json could not be read and starts fresh (x). The file as it was is kept as /p/c.")]
    [InlineData(true, false, "/p/prefs.json 中保存的档案无法读取，将重新开始（x）。原文件已保留为 /p/c。")]
    public void The_notice_speaks_the_games_language(bool chinese, bool repaired, string expected) =>
        Assert.Equal(expected, Orvandel.Screens.Shell.StoreNotices.Describe(
            new UnreadableSave(PPKey.playerData, "", "x", "/p/c", repaired), "/p/prefs.json", chinese));

    [Fact]
    public void A_store_that_is_a_folder_leaves_saving_off_and_the_folder_alone()
    {
        Directory.CreateDirectory(PrefsPath);
        // With a file inside, the folder cannot be replaced or emptied unnoticed.
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "x");
        var prefs = new FilePreferences(PrefsPath, clock);
        var scene = Boot(prefs);

        Assert.True(prefs.SavingDisabled);
        Assert.Contains("Saving is off", Assert.Single(scene.storeNotices!.Told));
        // Saving is off, so this must neither throw nor touch the folder.
        scene.game.profile.money = 10;
        Assert.True(Directory.Exists(PrefsPath));
        Assert.Equal("x", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
    }

    [Fact]
    public void A_store_above_the_size_limit_is_kept_aside()
    {
        // The inner block closes the file before its length is read and before the preferences
        // open it.
        using (var f = File.Create(PrefsPath))
        {
            f.Write("{\"strings\":{\"pad\":\""u8);
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'a');
            // The <= writes one block more than the whole mebibytes in the limit, so the file is
            // larger whatever the limit is: a limit of 3 MiB would get 4 blocks. The content is
            // valid JSON, which leaves size as the only reason to refuse it.
            for (int i = 0; i <= FilePreferences.MaxFileBytes >> 20; i++) f.Write(block);
            f.Write("\"}}"u8);
        }
        // Measured first, because loading puts the file aside under another name.
        long size = new FileInfo(PrefsPath).Length;
        var prefs = new FilePreferences(PrefsPath, clock);
        Assert.NotNull(prefs.LoadProblem);
        Assert.Equal(size, new FileInfo(prefs.KeptAside!).Length);
        // Nothing of the oversized store may have been loaded.
        Assert.False(prefs.HasKey("pad"));
    }
}

/// <summary>Saves that fail: the old file stays, the temporary file goes, the player is told once, the next save tries again.</summary>
public sealed class FailingSaveTests : IDisposable
{
    readonly TempDir dir = new();
    readonly ManualClock clock = new(1_766_484_000_000);
    string PrefsPath => dir.File("prefs.json");

    public void Dispose() => dir.Dispose();

    /// <summary>A disk that fills after <see cref="room"/> bytes of the temporary file, or whose rename is refused.</summary>
    sealed class FailingFiles : IStoreFiles
    {
        /// <summary>
        /// Bytes that each temporary file may take. The default never fills, so a new instance
        /// behaves like the real files until a test sets a fault.
        /// </summary>
        public long room = long.MaxValue;
        public bool refuseRename, refuseRead, refuseMove;

        public string ReadAllText(string path) =>
            refuseRead ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : StoreFiles.Real.ReadAllText(path);

        public void KeepAside(string path, string aside, bool move)
        {
            // Refuses before the real call whether the file was to be moved or copied, so the
            // store stays where it is.
            if (refuseMove) throw new IOException("Read-only file system");
            StoreFiles.Real.KeepAside(path, aside, move);
        }

        /// <summary>
        /// The room is handed over by value when the stream opens, so a change made later counts
        /// from the next save on.
        /// </summary>
        public FileStream CreateTemp(string path) => new LimitedStream(path, room);

        public void Replace(string temp, string path)
        {
            if (refuseRename) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            StoreFiles.Real.Replace(temp, path);
        }

        public void SyncFolder(string folder) => StoreFiles.Real.SyncFolder(folder);
    }

    /// <summary>
    /// FileMode.Create empties a leftover temporary file, and opening throws when a folder has the
    /// name.
    /// </summary>
    sealed class LimitedStream(string path, long room) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        long written;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that does not fit fails whole: with room for 10 bytes, a first write of 14
            // throws and leaves nothing of it in the file.
            if (written + buffer.Length > room) throw new IOException("No space left on device");
            written += buffer.Length;
            base.Write(buffer);
        }
    }

    (FilePreferences prefs, List<string> told) Open(IStoreFiles? files = null)
    {
        var prefs = new FilePreferences(PrefsPath, clock, files);
        var told = new List<string>();
        // The handler is added after construction, so the list gathers what goes wrong from here
        // on, such as failed saves, and not what came up while loading.
        prefs.Problem += told.Add;
        return (prefs, told);
    }

    public static TheoryData<string> Faults() => ["full disk", "rename refused", "temp path taken"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_keeps_the_old_file_says_so_once_and_retries(string fault)
    {
        // A good save through the real files comes first, so there is an old file that the failing
        // saves could harm.
        var (first, _) = Open();
        first.SetInt("level", 3);
        first.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        var files = new FailingFiles();
        var (prefs, told) = Open(files);
        switch (fault)
        {
            case "full disk": files.room = 10; break;
            case "rename refused": files.refuseRename = true; break;
            // A folder with the temporary file's name keeps the save from creating that file at
            // all.
            default: Directory.CreateDirectory(PrefsPath + ".tmp"); break;
        }
        prefs.SetInt("level", 4);
        prefs.Save();
        // The second failure has the same cause, so it must add no second message.
        prefs.SetInt("level", 5);
        prefs.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Single(told);
        Assert.Contains(PrefsPath, told[0]);
        Assert.NotNull(prefs.SaveProblem);
        if (fault != "temp path taken") Assert.False(File.Exists(PrefsPath + ".tmp"));

        // The fault goes away: the next save writes everything, and a later fault is told again.
        files.room = long.MaxValue;
        files.refuseRename = false;
        if (Directory.Exists(PrefsPath + ".tmp")) Directory.Delete(PrefsPath + ".tmp");
        // No value is set again: level 5 is still held in memory from the failed save, and this
        // call alone has to bring it to disk.
        prefs.Save();
        Assert.Null(prefs.SaveProblem);
        Assert.Equal(5, new FilePreferences(PrefsPath, clock).GetInt("level"));
    }

    [Theory]
    [InlineData("read denied", "{\"ints\":{\"gameLang\":1}}")]
    [InlineData("corrupt in a read-only folder", "{\"ints\":")]
    public void A_store_that_cannot_be_read_or_kept_aside_turns_saving_off_and_stays_as_it_is(string fault, string text)
    {
        File.WriteAllText(PrefsPath, text);
        // Exactly one fault is active per row. A denied read hides a sound file; in the other row
        // the text is cut JSON that can be read but not set aside. In both, a later save would
        // destroy the only copy, so saving has to go off.
        var files = new FailingFiles { refuseRead = fault == "read denied", refuseMove = fault != "read denied" };
        var prefs = new FilePreferences(PrefsPath, clock, files);
        var stage = new Stage(prefs, clock, new XorShiftRandom(7), dataDirectory: dir.path,
            contentDirectory: Repo.Content);
        var scene = GameApp.Boot(stage, OnlineGame.Version);

        Assert.True(prefs.SavingDisabled);
        var told = Assert.Single(scene.storeNotices!.Told);
        Assert.Contains(PrefsPath, told);
        Assert.Contains("Saving is off", told);
        scene.game.profile.money = 900;
        // The new money must not have reached the file.
        Assert.Equal(text, File.ReadAllText(PrefsPath));
        // Nothing beside the store (the backend's own files aside: the menu asks it the time).
        Assert.Single(Directory.GetFiles(dir.path, "prefs.json*"));
    }

    [Fact]
    public void A_full_disk_during_play_is_a_dialog_not_a_crash()
    {
        var files = new FailingFiles();
        var prefs = new FilePreferences(PrefsPath, clock, files);
        var stage = new Stage(prefs, clock, new XorShiftRandom(7), dataDirectory: dir.path,
            contentDirectory: Repo.Content);
        var scene = GameApp.Boot(stage, OnlineGame.Version);
        // With room on the disk this save succeeds and creates the file that has to survive the
        // failures.
        scene.game.profile.money = 100;
        byte[] before = File.ReadAllBytes(PrefsPath);
        // No room at all: the first byte written to a temporary file throws.
        files.room = 0;

        // Two saves fail one after the other, yet a single notice is expected.
        scene.game.profile.money = 500;
        scene.game.profile.money = 600;

        var told = Assert.Single(scene.storeNotices!.Told);
        Assert.Contains("No space left on device", told);
        var notice = Assert.IsType<GameWarning>(scene.uIManager.TopWindow);
        Assert.Contains(PrefsPath, notice.content.text);
        // A notice: its heading in the title bar, nothing to decline; the next question from the pool has neither.
        Assert.Equal(("Saved data", true, false), (notice.gameObject.Get<Orvandel.Engine.Scene.TextNode>("Title").text,
            notice.gameObject.Get<Orvandel.Engine.Scene.Node>("TitleBar").activeSelf, notice.gameObject.Get<Orvandel.Engine.Scene.ButtonNode>("Cancel").activeSelf));
        notice.Determine();
        // The warning window is reused, as the Assert.Same shows, so what the notice changed, its
        // title bar and its missing Cancel button, must be put back for an ordinary question.
        var question = scene.uIManager.CreateWarning(2, null, null);
        Assert.Same(notice, question);
        Assert.Equal((false, true, false), (question.gameObject.Get<Orvandel.Engine.Scene.Node>("TitleBar").activeSelf,
            question.gameObject.Get<Orvandel.Engine.Scene.ButtonNode>("Cancel").activeSelf, question.content.bestFit));
        question.Cancel();
        // Still the file with money at 100; neither 500 nor 600 got through.
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        files.room = long.MaxValue;
        // Saving was never switched off, so the next change is written as soon as there is room.
        scene.game.profile.money = 700;
        Assert.NotEqual(before, File.ReadAllBytes(PrefsPath));
    }
}

/// <summary>A backend file that is not a database is kept aside, the player told, and the backend starts fresh.</summary>
public sealed class CorruptBackendTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("random bytes")]
    [InlineData("a damaged page")]
    public void The_file_is_kept_aside_and_the_store_starts_fresh(string what)
    {
        string file = dir.File(Orvandel.Platform.CloudStore.DefaultFileName);
        // A fixed pattern of 8192 bytes, the same on every run: index 7 gives 259 % 251 = 8.
        if (what == "random bytes") File.WriteAllBytes(file, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
        else
        {
            // Builds a real database, with enough codes to reach past the part of the file that is
            // overwritten below.
            var sound = Orvandel.Platform.CloudStore.InDataDirectory(dir.path, new ManualClock(1));
            for (int i = 0; i < 200; i++) sound.AddRewardCode("CODE" + i, i);
            // Pooled connections would keep the database open and could get in the way of the
            // checkpoint and the change of journal.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Checkpoint the journal into the file, then scribble over a page in the middle.
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // Without this, recent pages could still sit in the write-ahead log, and damage to
                // the main file might not be seen. Going back to the DELETE journal leaves the
                // data in the one file.
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;";
                cmd.ExecuteNonQuery();
            }
            using var f = File.OpenWrite(file);
            // Starting at 4096 leaves the header at the front intact, so the file still passes for
            // a database and the damage lies further in.
            f.Position = 4096;
            f.Write(Enumerable.Repeat((byte)0xAB, 3000).ToArray());
        }
        // Read after the damage, since these are the bytes the copy has to match. The stream above
        // is closed by the end of its block.
        byte[] original = File.ReadAllBytes(file);

        // The second opening meets the bad file, has to move it away and then create an empty
        // store under the same name.
        var store = Orvandel.Platform.CloudStore.InDataDirectory(dir.path, new ManualClock(1));
        Assert.NotNull(store.KeptAside);
        Assert.Contains(".corrupt-", store.KeptAside);
        Assert.Contains(Directory.GetFiles(dir.path, "backend.db.corrupt-*"), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
        Assert.True(store.AddRewardCode("FRESH", 1));
        // Just the new code is listed, so none of the 200 old ones came across.
        Assert.Single(store.ListRewardCodes());
    }

    [Fact]
    public void The_game_tells_the_player_in_a_dialog()
    {
        File.WriteAllText(dir.File(Orvandel.Platform.CloudStore.DefaultFileName), "not a database, not at all, but long enough to look like a header");
        var clock = new ManualClock(1_766_484_000_000);
        // Preferences held in memory give no notice of their own, so the one expected below must
        // come from the backend.
        var stage = new Orvandel.Engine.Stage(new MemoryPreferences(), clock, new XorShiftRandom(7), dataDirectory: dir.path,
            contentDirectory: Repo.Content);
        var previous = SynchronizationContext.Current;
        // Continuations of the backend's requests are posted to the stage's main thread, which
        // this test has to drain itself.
        SynchronizationContext.SetSynchronizationContext(stage.mainThread);
        try
        {
            var scene = GameApp.Boot(stage, OnlineGame.Version);
            // Opening the rank board makes the game use the backend, which is how the bad file
            // comes to light.
            var rank = scene.uIManager.CreateRankBoard();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The answer arrives asynchronously, so posted work is run until a notice appears,
            // with a short sleep when there was none. After ten seconds the loop gives up and the
            // assertion below fails instead of hanging.
            while (scene.storeNotices!.Told.Count == 0 && sw.ElapsedMilliseconds < 10000)
                if (stage.mainThread.Drain() == 0) Thread.Sleep(2);
            Assert.Contains("backend.db", Assert.Single(scene.storeNotices.Told));
            Assert.IsType<GameWarning>(scene.uIManager.TopWindow);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}

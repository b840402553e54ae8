/*
 * Runs the online screens of the game against a backend and checks what the player sees and what
 * happens to the profile. A test opens a board, types into its field and starts a request; the
 * answer reaches the game when Pump is called, so the state before and after it can be checked
 * separately. The backend is the real store, a host with one fixed answer, or a host that never
 * answers. The reminder text is how most outcomes are recognised, and tests that expect silence
 * first set a reminder of their own and look for it afterwards.
 */
using Orvandel.Core;
using System.Text.Json.Nodes;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Online;
using Orvandel.State;

namespace Orvandel.Tests.Online;

public class OnlineFlowTests
{
    /// <summary>
    /// Makes the JSON that another device would have uploaded, written by the game's own serializer
    /// so that the field names match. At least one hero id is needed, as the first becomes the
    /// picked hero.
    /// </summary>
    static JsonObject SavedProfile(int difficulty, float moneyFraction, params int[] heroIds)
    {
        var data = new PlayerData
        {
            difficulty = difficulty, money = moneyFraction, maxGold = 9, atkLv = 3,
            heroDatas = heroIds.Select(id => new BeliefData { id = id, level = 5, fetters = [1, 2], fetterLocks = [1, 0] }).ToList(),
            pickHeros = [heroIds[0]], achievements = [2, 7],
        };
        return (JsonObject)JsonNode.Parse(StoredJson.Write(data))!;
    }

    static void Type(InputFieldNode field, string text)
    {
        // Clears the field first, because a board's field may open with text in it or still hold
        // the previous entry.
        field.text = "";
        field.OnText(text);
    }

    [Fact]
    public void A_save_uploaded_under_one_identity_and_downloaded_by_typing_it_replaces_profile_and_identity()
    {
        using var g = new OnlineGame();
        // Puts the save directly into the store, so the game under test has not seen this identity
        // before.
        g.store.Call("SetSaveData_Turn", new JsonObject { ["id"] = "other-device", ["data"] = SavedProfile(6, 0.5f, 0, 1, 2) }, "other-device");
        string before = g.game.GetGamerID();
        Assert.NotEqual("other-device", before);

        var board = g.ui.CreateDownloadCloudSave();
        Assert.False(board.busy.activeSelf);
        Type(board.idInput, "other-device");
        var flow = board.RedeemRewards();
        // The request has been started but not answered, since nothing has pumped the queue yet;
        // the board must show that it is busy during this time.
        Assert.True(board.busy.activeSelf);
        g.Pump(() => flow.IsCompleted);

        Assert.False(board.busy.activeSelf);
        Assert.Equal("download 6", g.reminder);
        Assert.Equal("other-device", g.game.GetGamerID());
        var p = g.profile.playerData;
        Assert.Equal([0, 1, 2], p.heroDatas.Select(h => h.id));
        // The 9 and the 3 are the fixed values from SavedProfile, which differ from those of a
        // fresh profile, so they prove that the whole profile was replaced.
        Assert.Equal((6, 9, 3), (p.difficulty, p.maxGold, p.atkLv));
        Assert.Equal([2, 7], p.achievements);
        // Money is saved in an encoded form, so the expected amount is decoded from the same 0.5.
        Assert.Equal(PlayerDataManager.DecodeMoney(0.5f), g.profile.money);
        // The lookup by hero id is separate from the saved list and has to be rebuilt from the new
        // profile.
        Assert.True(g.profile.heroDatas.ContainsKey(2));
        // The replaced profile is also written to the device's preferences, not just held in
        // memory.
        Assert.Contains("\"difficulty\":6", g.stage.preferences.GetString(PPKey.playerData));

        // The next upload writes to the identity just taken over.
        g.profile.money = 1234;
        var upload = g.ui.online.UploadCloudSaveData();
        g.Pump(() => upload.IsCompleted);
        Assert.Equal(LiteralTexts.English(OnlineServices.UploadDoneText), g.reminder);
        // Reading under other-device shows that the upload went to the adopted identity and not to
        // the one the game started with.
        var stored = g.store.Call("GetSaveData_Turn", new JsonObject { ["id"] = "other-device" }, "x");
        Assert.Equal(PlayerDataManager.EncodeMoney(1234), (float)stored["data"]!["money"]!);
    }

    /// <summary>
    /// One case for each kind of answer: a save is found, the identity is unknown, or the identity
    /// is empty. In the last two the game keeps its identity and profile.
    /// </summary>
    [Theory]
    [InlineData(null, "download 6")]      // left at its initial text, which is sent as the identity
    [InlineData("nobody-here", "download 4")]
    [InlineData("", "download 5")]
    public void Download_answers(string? typed, string notice)
    {
        using var g = new OnlineGame();
        // Stores a save under the field's initial text, so that leaving the field untouched finds
        // something.
        g.store.Call("SetSaveData_Turn", new JsonObject { ["id"] = "download 2", ["data"] = SavedProfile(4, 0.1f, 2) }, "x");
        string id = g.game.GetGamerID();
        var board = g.ui.CreateDownloadCloudSave();
        Assert.Equal("download 2", board.idInput.text);
        if (typed != null) Type(board.idInput, typed);
        var flow = board.RedeemRewards();
        g.Pump(() => flow.IsCompleted);

        Assert.Equal(notice, g.reminder);
        bool replaced = typed == null;
        Assert.Equal(replaced ? "download 2" : id, g.game.GetGamerID());
        // The stored save has difficulty 4 and a fresh profile has 0, which tells a replaced
        // profile from a kept one.
        Assert.Equal(replaced ? 4 : 0, g.profile.playerData.difficulty);
        Assert.False(board.busy.activeSelf);
    }

    [Fact]
    public void A_download_is_set_into_range_before_it_replaces_the_profile()
    {
        // Each field is wrong in its own way: below or above its range, of the wrong type, an id
        // the game does not know, or a duplicate.
        var host = new FixedAnswer("""
            {"code":2,"data":{"difficulty":-4,"maxGold":"lots","atkLv":99,"heroDatas":[{"id":1,"level":12},{"id":9999},{"id":1}],
             "pickHeros":[1,9999,1],"achievements":[3,3]}}
            """);
        using var g = new OnlineGame(host);
        var flow = g.ui.online.DownloadCloudSaveData("someone");
        g.Pump(() => flow.IsCompleted);

        var p = g.profile.playerData;
        // The difficulty of -4 is raised to 0, the unreadable maxGold falls back to 4, and the
        // attack level of 99 is lowered to 10.
        Assert.Equal((0, 4, 10), (p.difficulty, p.maxGold, p.atkLv));
        // Of three heroes one is left: 9999 is unknown, the second 1 is a duplicate, and the first
        // has its level cut from 12 to 5.
        Assert.Equal([(1, 5)], p.heroDatas.Select(h => (h.id, h.level)));
        Assert.Equal([1], p.pickHeros);
        Assert.Equal([3], p.achievements);
        // The team menu is built from the heroes and picks, so opening it without an exception
        // shows that the corrected profile can be used.
        g.ui.CreateTeamMenu();
    }

    /// <summary>Answers every call with the same document.</summary>
    sealed class FixedAnswer(string json) : Orvandel.Platform.ICloudFunctionHost
    {
        /// <summary>
        /// Names of the functions called, in order, so that a test can tell which requests were not
        /// made.
        /// </summary>
        public readonly List<string> calls = new();
        public JsonObject Call(string name, JsonNode? argument, string caller)
        {
            // Calls arrive on background threads, so adding to the list needs the lock.
            lock (calls) calls.Add(name);
            return (JsonObject)JsonNode.Parse(json)!;
        }
    }

    /// <summary>
    /// Each answer has the code for a found save, but its data is missing, is not an object, or
    /// leaves no hero that the game knows.
    /// </summary>
    [Theory]
    [InlineData("""{"code":2,"data":null}""")]
    [InlineData("""{"code":2}""")]
    [InlineData("""{"code":2,"data":{}}""")]
    [InlineData("""{"code":2,"data":{"heroDatas":[]}}""")]
    [InlineData("""{"code":2,"data":{"heroDatas":null,"money":5}}""")]
    [InlineData("""{"code":2,"data":{"heroDatas":[{"id":9999,"level":2}],"pickHeros":[9999]}}""")]
    [InlineData("""{"code":2,"data":[1]}""")]
    public void A_found_save_without_a_usable_profile_changes_nothing_and_says_nothing(string answer)
    {
        var host = new FixedAnswer(answer);
        using var g = new OnlineGame(host);
        // Gives the profile an amount that a fresh one does not have, so that a silent reset would
        // be noticed.
        g.profile.money = 321;
        string id = g.game.GetGamerID();
        string profileBefore = StoredJson.Write(g.profile.playerData);
        string storedBefore = g.stage.preferences.GetString(PPKey.playerData);
        // Sets a known reminder; if it is still there at the end, the download has shown nothing.
        g.ui.CreateRemindBoard("before");

        var board = g.ui.CreateDownloadCloudSave();
        Type(board.idInput, "someone-else");
        var flow = board.RedeemRewards();
        g.Pump(() => flow.IsCompleted);

        Assert.Equal("before", g.reminder);
        Assert.Equal(profileBefore, StoredJson.Write(g.profile.playerData));
        Assert.Equal(storedBefore, g.stage.preferences.GetString(PPKey.playerData));
        Assert.Equal(id, g.game.GetGamerID());
        Assert.Equal(321, g.profile.money);
        // The finish call tells the backend that the save was taken over, so it must not follow a
        // save that was turned down.
        Assert.DoesNotContain("GetSaveDataFinish_Turn", host.calls);
        Assert.False(board.busy.activeSelf);
    }

    [Fact]
    public void A_reward_code_pays_once_per_player_and_is_refused_the_second_time()
    {
        using var g = new OnlineGame();
        // The quote, semicolon and comment mark check that a code passes from the field to the
        // store unchanged.
        const string code = "GIFT';--\"";
        g.store.AddRewardCode(code, 5000);
        var board = g.ui.CreateRewardCode();

        // Types a code, redeems it and waits for the end of the request, checking each time that
        // the board is no longer busy.
        void Redeem(string typed)
        {
            Type(board.codeInput, typed);
            var flow = board.RedeemRewards();
            g.Pump(() => flow.IsCompleted);
            Assert.False(board.busy.activeSelf);
        }

        Redeem(code);
        Assert.Equal(5000, g.profile.money);
        Assert.Equal("got 5000 coins", g.reminder);

        Redeem(code);
        // The balance stays at 5000 and not 10000: the repeat is answered with a notice and pays
        // nothing.
        Assert.Equal(5000, g.profile.money);
        Assert.Equal(g.ui.languages.GetRemind(20), g.reminder);

        // Replaces the previous reminder, which has the same text as the one expected next and
        // would otherwise let the check pass by itself.
        g.ui.CreateRemindBoard("-");
        Redeem("");
        Assert.Equal(g.ui.languages.GetRemind(20), g.reminder);
        Redeem("NOT-A-CODE");
        Assert.Equal(5000, g.profile.money);
    }

    [Fact]
    public void Score_upload_needs_a_nickname_then_sends_the_version_as_a_number()
    {
        using var g = new OnlineGame();
        bool hidden = false;
        var first = g.ui.online.UploadScore(900, 77, OnlineGame.Version, () => g.ui.CreateUsernameBoard(), () => hidden = true);
        // Without a nickname the method returns a finished task and sends nothing, so no pumping
        // is needed before the empty list is checked. It opens the name board through the first
        // callback and leaves the second uncalled.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Empty(g.store.Call("GetRankList_Turn", null, "x")["data"]!.AsArray());
        Assert.IsType<UsernameBoard>(g.ui.TopWindow);
        Assert.Equal(g.ui.languages.GetRemind(24), g.reminder);
        Assert.False(hidden);

        // A name that looks like SQL is stored and shown as typed.
        var names = (UsernameBoard)g.ui.TopWindow!;
        const string nick = "a';DROP TABLE--";
        Type(names.nameInput, nick);
        names.SetNickname();
        Assert.False(names.isOpen);
        Assert.Equal(nick, g.stage.preferences.GetString(PPKey.userName));

        var second = g.ui.online.UploadScore(900, 9_000_000_000L, OnlineGame.Version, () => g.ui.CreateUsernameBoard(), () => hidden = true);
        // The notice and the second callback come before the answer does, as the queue has not
        // been pumped yet.
        Assert.Equal(g.ui.languages.GetRemind(25), g.reminder);
        Assert.True(hidden);
        g.Pump(() => second.IsCompleted);

        var row = g.store.Call("GetRankList_Turn", null, "x")["data"]!.AsArray().Single()!;
        // The row is stored under the player's identity, and the seed is too large for 32 bits, so
        // it must travel as a 64-bit number.
        Assert.Equal((nick, 900, 9_000_000_000L, g.game.GetGamerID()), ((string)row["nickname"]!, (int)row["score"]!, (long)row["seed"]!, (string)row["_id"]!));
        Assert.Equal(1012, OnlineServices.VersionNumber("1.0.12"));
    }

    [Fact]
    public void Leaderboard_shows_rows_one_per_frame_in_the_backends_order_and_marks_the_players_own()
    {
        using var g = new OnlineGame();
        string me = g.game.GetGamerID();
        // Uploads straight to the store with the id as caller. The three scores fall in the order
        // of the calls, so the ranks are 1, 2 and 3.
        void Score(string id, int score, long seed, string nick) =>
            g.store.Call("SetScore_Turn", new JsonObject { ["id"] = id, ["score"] = score, ["nickname"] = nick, ["seed"] = seed, ["version"] = 1 }, id);
        Score("a", 300, 1, "Ann");
        Score(me, 250, 2, "Me");
        Score("b", 100, 3, "Ben");

        var board = g.ui.CreateRankBoard();
        Assert.True(board.isLoading);
        // Waits until the answer has come and the first row is built, then stops, so that the
        // following frames can be counted one by one.
        g.Pump(() => board.items.Count > 0, frames: true);
        Assert.Single(board.items);
        // One of three rows is built; the board reports completion with the third, two frames
        // later.
        Assert.False(board.isComplete);
        g.stage.Advance(1f / 60f);
        Assert.Equal(2, board.items.Count);
        Assert.False(board.isComplete);
        g.stage.Advance(1f / 60f);
        Assert.True(board.isComplete);

        Assert.Equal(["1 Ann 300 1", "2 Me(me) 250 2", "3 Ben 100 3"],
            board.items.Select(r => $"{r.rank.text} {r.nickname.text} {r.score.text} {r.seed.text}"));
        // The highlighted background belongs to the player's own row, the second.
        Assert.Equal([false, true, false], board.items.Select(r => r.bg.activeSelf));

        board.Close();
        // Closing empties the board's list, so a reopened board that kept old rows would show more
        // than three.
        Assert.Empty(board.items);
        Assert.Null(g.ui.TopWindow as RankBoard);
        // Opened again, the pooled rows come back filled afresh.
        var again = g.ui.CreateRankBoard();
        // The board object itself is reused, which is why its state has to be reset between
        // openings.
        Assert.Same(board, again);
        g.Pump(() => again.isComplete, frames: true);
        Assert.Equal(3, again.items.Count);
    }

    [Fact]
    public void Nickname_board_masks_listed_words_refuses_an_empty_name_and_copies_the_identity()
    {
        using var g = new OnlineGame();
        var board = g.ui.CreateUsernameBoard();
        Assert.EndsWith(g.game.GetGamerID(), board.idLabel.text);
        Type(board.nameInput, "a shit name");
        // The word is masked in the field as soon as it is typed, before the name is confirmed,
        // with one star per letter so the length stays the same.
        Assert.Equal("a **** name", board.nameInput.text);

        Type(board.nameInput, "");
        board.SetNickname();
        // An empty name is refused with a notice and the board stays open for another try.
        Assert.True(board.isOpen);
        Assert.Equal(g.ui.languages.GetRemind(23), g.reminder);

        board.CopyId();
        Assert.Equal(g.game.GetGamerID(), g.stage.clipboard.GetText());
    }

    /// <summary>
    /// Starts five requests at once against a host that never answers and closes one board while
    /// its request is still waiting. After the timeouts the boards must be free again, with the
    /// profile and the identity as they were.
    /// </summary>
    [Fact]
    public void A_backend_that_never_answers_leaves_every_board_usable_and_the_profile_unchanged()
    {
        using var stalled = new StalledHost();
        using var g = new OnlineGame(stalled);
        // With a nickname set, the score upload really sends a request instead of opening the name
        // board.
        g.stage.preferences.SetString(PPKey.userName, "Someone");
        string id = g.game.GetGamerID();
        string profileBefore = StoredJson.Write(g.profile.playerData);

        var download = g.ui.CreateDownloadCloudSave();
        Type(download.idInput, "x");
        var d = download.RedeemRewards();
        // Closes the board with its request still open; the late failure must clear its busy sign
        // without bringing the board back.
        download.Close();
        var reward = g.ui.CreateRewardCode();
        Type(reward.codeInput, "CODE");
        var r = reward.RedeemRewards();
        var upload = g.ui.online.UploadCloudSaveData();
        var score = g.ui.online.UploadScore(5, 5, "1.0", () => { });
        var rank = g.ui.CreateRankBoard();
        g.ui.CreateRemindBoard("before");

        // The leaderboard gives the test no task to wait for, so the count of five calls makes
        // sure that its request has reached the host too.
        g.Pump(() => d.IsCompleted && r.IsCompleted && upload.IsCompleted && score.IsCompleted && stalled.calls >= 5);
        // The last failures may still be queued for the game thread, so this waits until the queue
        // is empty and the leaderboard has stopped loading.
        g.Pump(() => g.stage.mainThread.PendingCount == 0 && !rank.isLoading, timeoutMs: 5000);

        Assert.Equal("before", g.reminder);     // no notice for a failed request
        Assert.False(reward.busy.activeSelf);
        Assert.False(download.busy.activeSelf);
        Assert.Empty(rank.items);
        Assert.Equal(id, g.game.GetGamerID());
        Assert.Equal(profileBefore, StoredJson.Write(g.profile.playerData));
        Assert.Equal(0, g.profile.money);

        rank.Close();
        // The windows close in reverse order of opening; the download board was closed earlier, so
        // the reward board comes next and then the menu.
        Assert.IsType<RewardCode>(g.ui.TopWindow);
        reward.Close();
        Assert.IsType<GameMenu>(g.ui.TopWindow);
    }
}

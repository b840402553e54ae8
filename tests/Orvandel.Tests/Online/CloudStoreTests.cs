/*
 * Tests the backend's functions directly on a database file in a temporary directory, without the
 * client or its threads. Each test gets a new store from the constructor, calls functions by name
 * with a JSON argument and the caller's identity, and reads the code or data in the answer. Time
 * comes from a manual clock that the tests move themselves. Unusual input is expected either as an
 * answer code or as an exception, depending on the function.
 */
using Orvandel.Engine.Platform;
using Orvandel.Testing;
using System.Text.Json.Nodes;
using Orvandel.Platform;

namespace Orvandel.Tests.Online;

public class CloudStoreTests : IDisposable
{
    readonly TempDir dir = new();
    /// <summary>
    /// Shared by the stores a test opens, and standing still unless a test moves it.
    /// </summary>
    readonly ManualClock clock = new(1_700_000_000_000);
    readonly CloudStore store;

    public CloudStoreTests() => store = new CloudStore(dir.File("backend.db"), clock);
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Builds the argument object from pairs. A repeated key overwrites the earlier value, and no
    /// pairs give an empty object.
    /// </summary>
    static JsonObject Arg(params (string key, JsonNode? value)[] members)
    {
        var o = new JsonObject();
        foreach (var (k, v) in members) o[k] = v;
        return o;
    }

    [Fact]
    public void Save_round_trips_by_identity_and_a_missing_or_empty_identity_answers_0_or_1()
    {
        var data = JsonNode.Parse("""{"difficulty":3,"money":0.5,"heroDatas":[{"id":4,"level":2}]}""")!;
        store.Call("SetSaveData_Turn", Arg(("id", "alice"), ("data", data)), "alice");

        // The caller is bob, yet alice's save is found: the id in the argument selects the save.
        var found = store.Call("GetSaveData_Turn", Arg(("id", "alice")), "bob");
        Assert.Equal(CloudStore.SaveCodeFound, (int)found["code"]!);
        Assert.Equal(3, (int)found["data"]!["difficulty"]!);
        Assert.Equal(2, (int)found["data"]!["heroDatas"]![0]!["level"]!);

        Assert.Equal(CloudStore.SaveCodeMissing, (int)store.Call("GetSaveData_Turn", Arg(("id", "nobody")), "bob")["code"]!);
        Assert.Equal(CloudStore.SaveCodeRefused, (int)store.Call("GetSaveData_Turn", Arg(("id", "")), "bob")["code"]!);
        // A null argument is answered like an empty id, with a code and not an exception.
        Assert.Equal(CloudStore.SaveCodeRefused, (int)store.Call("GetSaveData_Turn", null, "bob")["code"]!);

        // A second upload replaces the first, and the file keeps it for a new process.
        store.Call("SetSaveData_Turn", Arg(("id", "alice"), ("data", JsonNode.Parse("""{"difficulty":7}"""))), "alice");
        // The second store opens the same file, so what it finds must have been written to disk
        // and not just held in memory.
        var reopened = new CloudStore(dir.File("backend.db"), clock);
        Assert.Equal(7, (int)reopened.Call("GetSaveData_Turn", Arg(("id", "alice")), "x")["data"]!["difficulty"]!);
        reopened.Call("GetSaveDataFinish_Turn", Arg(("id", "alice")), "x");
    }

    [Fact]
    public void A_reward_code_pays_each_player_once()
    {
        Assert.True(store.AddRewardCode("SPRING", 5000));

        var first = store.Call("GetRewardByCode_Turn", Arg(("id", "SPRING")), "alice");
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)first["code"]!);
        Assert.Equal(5000, (int)first["value"]!);
        // Confirms that the game has paid. Until this call the same player would be given the
        // accepted answer again, as the concurrent test below shows.
        store.Call("GetRewardFinish_Turn", Arg(("id", "SPRING")), "alice");

        var again = store.Call("GetRewardByCode_Turn", Arg(("id", "SPRING")), "alice");
        Assert.Equal(CloudStore.RewardCodeAlreadyUsed, (int)again["code"]!);
        // The value is 0 on a repeat, so a game that ignored the code would still add nothing.
        Assert.Equal(0, (int)again["value"]!);

        // Use is recorded per player, so alice's confirmed claim does not stop bob.
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)store.Call("GetRewardByCode_Turn", Arg(("id", "SPRING")), "bob")["code"]!);
        // Trimmed and compared without regard to case.
        Assert.Equal(CloudStore.RewardCodeAccepted, (int)store.Call("GetRewardByCode_Turn", Arg(("id", " spring\t")), "carol")["code"]!);
        Assert.Equal(CloudStore.RewardCodeUnknown, (int)store.Call("GetRewardByCode_Turn", Arg(("id", "SUMMER")), "carol")["code"]!);
        Assert.Equal(CloudStore.RewardCodeRefused, (int)store.Call("GetRewardByCode_Turn", Arg(("id", "  ")), "carol")["code"]!);
        // Alice, bob and carol make three claims; alice's repeat and carol's unknown and blank
        // codes add none.
        Assert.Equal(3, store.ListRewardCodes().Single().claims);
    }

    [Fact]
    public void Concurrent_redemptions_of_one_code_take_one_claim_and_end_with_the_confirmation()
    {
        store.AddRewardCode("RACE", 10);
        // Eight parallel calls by one player race to record the same claim. Each must be answered,
        // and the count must still end at 1.
        var answers = Enumerable.Range(0, 8).AsParallel()
            .Select(_ => (int)store.Call("GetRewardByCode_Turn", Arg(("id", "RACE")), "alice")["code"]!)
            .ToList();
        // Until the game confirms the payment, the one claim is answered again (the game pays it once).
        Assert.All(answers, c => Assert.Equal(CloudStore.RewardCodeAccepted, c));
        Assert.Equal(1, store.ListRewardCodes().Single().claims);
        store.Call("GetRewardFinish_Turn", Arg(("id", "RACE")), "alice");
        // The lower-case spelling has to meet the claim made in upper case, or a second payment
        // would be possible.
        var after = Enumerable.Range(0, 8).AsParallel()
            .Select(_ => (int)store.Call("GetRewardByCode_Turn", Arg(("id", "race")), "alice")["code"]!)
            .ToList();
        Assert.All(after, c => Assert.Equal(CloudStore.RewardCodeAlreadyUsed, c));
    }

    [Fact]
    public void Rank_list_keeps_the_best_row_per_player_and_seed_orders_by_score_and_stops_at_the_limit()
    {
        void Score(string id, int score, long seed, string nick = "n")
        {
            // Gives each upload its own time, so that no two happen at the same millisecond.
            clock.UtcMilliseconds++;
            store.Call("SetScore_Turn", Arg(("id", id), ("score", score), ("nickname", nick), ("seed", seed), ("version", 1012)), id);
        }
        Score("alice", 300, 1, "A");
        Score("alice", 100, 1, "A-low");     // lower: ignored
        Score("alice", 500, 1, "A2");        // higher: replaces
        Score("alice", 200, 2);              // another seed: own row
        // This seed does not fit in 32 bits; reading it back below shows that it is kept as a
        // 64-bit number.
        Score("bob", 500, 9_000_000_000_000);
        Score("carol", 400, 1);

        var rows = store.Call("GetRankList_Turn", null, "x")["data"]!.AsArray();
        // Alice and bob both have 500, and alice, who reached it first, is listed first. The
        // nickname A2 shows that a better score replaces the whole row, not just the number.
        Assert.Equal(["alice/500/A2", "bob/500/n", "carol/400/n", "alice/200/n"],
            rows.Select(r => $"{r!["_id"]}/{r["score"]}/{r["nickname"]}").ToArray());
        Assert.Equal(9_000_000_000_000L, (long)rows[1]!["seed"]!);

        // Adds 20 rows more than the list may return, on top of the four already there.
        for (int i = 0; i < CloudStore.RankListLimit + 20; i++) Score("p" + i, i, i);
        var full = store.Call("GetRankList_Turn", null, "x")["data"]!.AsArray();
        Assert.Equal(CloudStore.RankListLimit, full.Count);
        // The highest score added by the loop is the limit + 19, so 500 stays on top as long as
        // the limit is at most 481.
        Assert.Equal(500, (int)full[0]!["score"]!);
        // Pairs each row with the next one, which checks the whole order without listing it.
        Assert.True(full.Zip(full.Skip(1)).All(p => (int)p.First!["score"]! >= (int)p.Second!["score"]!));
    }

    [Fact]
    public void Sql_looking_input_is_stored_and_returned_as_text()
    {
        // Holds a single quote, a semicolon, a comment mark and a double quote, any of which would
        // alter a statement if it were pasted into the SQL text.
        const string nasty = "Robert'); DROP TABLE scores;--\"";
        store.Call("SetScore_Turn", Arg(("id", nasty), ("score", 1), ("nickname", nasty), ("seed", 5L), ("version", 1)), nasty);
        store.Call("SetSaveData_Turn", Arg(("id", nasty), ("data", new JsonObject { ["note"] = nasty })), nasty);
        Assert.True(store.AddRewardCode(nasty, 7));

        var row = store.Call("GetRankList_Turn", null, "x")["data"]!.AsArray().Single()!;
        Assert.Equal(nasty, (string)row["nickname"]!);
        Assert.Equal(nasty, (string)row["_id"]!);
        Assert.Equal(nasty, (string)store.Call("GetSaveData_Turn", Arg(("id", nasty)), "x")["data"]!["note"]!);
        // The caller's identity is stored with the claim, so it is tried with such text as well.
        Assert.Equal(7, (int)store.Call("GetRewardByCode_Turn", Arg(("id", nasty)), "' OR 1=1;--")["value"]!);
        // A condition that is true for any row must not match the code stored above.
        Assert.Equal(CloudStore.RewardCodeUnknown, (int)store.Call("GetRewardByCode_Turn", Arg(("id", "' OR '1'='1")), "x")["code"]!);
    }

    [Theory]
    [InlineData("NoSuchFunction", "{}")]
    [InlineData("SetSaveData_Turn", """{"id":"a"}""")]
    [InlineData("SetSaveData_Turn", """{"id":"","data":{}}""")]
    [InlineData("SetScore_Turn", """{"id":"a","score":"lots","nickname":"n","seed":1,"version":1}""")]
    [InlineData("SetScore_Turn", """{"id":"a","score":9999999999,"nickname":"n","seed":1,"version":1}""")]
    public void Malformed_requests_are_function_errors(string name, string argument)
    {
        // The cases are an unknown name, missing data, an empty id, a score that is not a number,
        // and 9999999999, which exceeds the 32-bit maximum of 2147483647. An empty id throws when
        // saving, whereas loading with one is answered with a code.
        Assert.Throws<CloudRequestRejected>(() => store.Call(name, JsonNode.Parse(argument), "a"));
    }
}

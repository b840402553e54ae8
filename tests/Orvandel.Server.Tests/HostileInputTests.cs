/*
 * Sends hostile, malformed and oversized input to the server's functions and checks both the
 * answer and what is stored or shown afterwards. Each test starts a server of its own, signs in
 * for a token and calls functions by name, through Ok where success is expected and through Call
 * or Raw where the status itself is checked. Refusals come in two forms: writes and unreadable
 * bodies get an HTTP status of 400 or 413, while lookups by identity or reward code succeed as
 * requests and carry a refusal code in the body.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Orvandel.Platform;
using static Orvandel.Server.Tests.Json;

namespace Orvandel.Server.Tests;

public class HostileInputTests
{
    /// <summary>Texts a player could type as a nickname or an identity.</summary>
    public static readonly string[] HostileTexts =
    [
        "Robert'); DROP TABLE scores;--",
        "' OR '1'='1",
        "\" OR 1=1; SELECT * FROM sessions --",
        "<script>alert(1)</script>",
        "<b>bold</b><img src=x onerror=alert(1)>",
        "&lt;already escaped&gt; & \"quotes\" 'single'",
        "tab\there\r\nnew line\u0001\u001b[31m\u007f\u0085",
        "nul\u0000inside",
        "放逐之王 👑 Zoë",
        "$1 @id :name ?",
    ];

    /// <summary>
    /// Passes the position of the text, not the text, which keeps NUL and other control characters
    /// out of the test arguments and names. Each database kind meets each of the ten texts.
    /// </summary>
    public static IEnumerable<object[]> KindsAndTexts =>
        Databases.Kinds.SelectMany(k => Enumerable.Range(0, HostileTexts.Length).Select(i => new object[] { k[0], i }));

    [Theory]
    [MemberData(nameof(KindsAndTexts))]
    public async Task Hostile_text_is_stored_as_text_and_shown_escaped(string kind, int which)
    {
        string text = HostileTexts[which];
        await using var server = await TestServer.Start(kind);
        var token = await server.SignIn();

        // As a nickname: listed as sent (NUL as U+FFFD), and the tables are all still there.
        await server.Ok(token, "SetScore_Turn", Score("p-hostile", 4242, text, 9));
        var rows = (await server.Ok(token, "GetRankList_Turn"))["data"]!.AsArray();
        // Single also proves that the text did not add or remove rows.
        Assert.Equal(CloudContract.Clean(text), (string)Assert.Single(rows)!["nickname"]!);

        // As an identity: the save goes in and comes back under that very text, and only that text.
        var save = Arg(("id", text), ("data", new JsonObject { ["note"] = text, ["heroDatas"] = new JsonArray() }));
        await server.Ok(token, "SetSaveData_Turn", save);
        var found = await server.Ok(token, "GetSaveData_Turn", Arg(("id", text)));
        Assert.Equal(CloudContract.SaveFound, (int)found["code"]!);
        // Compared with the text itself and not with its cleaned form: a save keeps even the NUL
        // that a nickname loses.
        Assert.Equal(text, (string)found["data"]!["note"]!);
        // A lookup that trimmed its key, or a column that ignores trailing spaces when comparing,
        // would find the save here.
        Assert.Equal(CloudContract.SaveMissing, (int)(await server.Ok(token, "GetSaveData_Turn", Arg(("id", text + " "))))["code"]!);
        // No reward codes exist in this database, so a text that passes the code rules is unknown
        // and any other is refused before that question arises.
        Assert.Equal(CloudContract.IsAcceptableCode(text) ? CloudContract.RewardUnknown : CloudContract.RewardRefused,
            (int)(await server.Ok(token, "GetRewardByCode_Turn", Arg(("id", text))))["code"]!);

        // The page holds no markup of the player's making.
        string page = await server.Page();
        // The escaped form must be present first; otherwise the absence checks below would also
        // pass on a page that left the nickname out.
        Assert.Contains(LeaderboardPage.Escape(text), page);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<b>", page);
        // The markup checks say nothing about control characters, so two of them are looked for
        // separately.
        Assert.DoesNotContain('\u0000', page);
        Assert.DoesNotContain('\u001b', page);
        // Asked again at the end, because the identity and reward lookups since the first listing
        // carried the same text into other statements.
        Assert.Single((await server.Ok(token, "GetRankList_Turn"))["data"]!.AsArray());
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task Long_texts_are_cut_or_refused(string kind)
    {
        await using var server = await TestServer.Start(kind);
        var token = await server.SignIn();
        // The pattern is 7 characters long. 100,000 / 7 + 1 = 14,286 repeats give 100,002
        // characters, which the range cuts to exactly 100,000.
        string huge = string.Concat(Enumerable.Repeat("<a>'\"; ", 100_000 / 7 + 1))[..100_000];

        await server.Ok(token, "SetScore_Turn", Score("p-long", 1, huge, 1));
        Assert.Equal(huge[..CloudContract.MaxNicknameLength], (string)(await server.Ok(token, "GetRankList_Turn"))["data"]![0]!["nickname"]!);
        // A cut never splits a character made of two UTF-16 units.
        string emoji = new string('x', CloudContract.MaxNicknameLength - 1) + "👑👑";
        // The limit falls between the two halves of the first crown, so the whole crown goes and
        // the name ends one unit short of the maximum. Score 2 beats the earlier 1, which puts
        // this row at index 0.
        await server.Ok(token, "SetScore_Turn", Score("p-emoji", 2, emoji, 1));
        Assert.Equal(new string('x', CloudContract.MaxNicknameLength - 1), (string)(await server.Ok(token, "GetRankList_Turn"))["data"]![0]!["nickname"]!);

        // An identity is refused where a nickname is cut, since two long identities could become
        // the same one after a cut. The two writes answer 400, the two lookups below answer with a
        // code.
        Assert.Equal(400, (await server.Call(token, "SetScore_Turn", Score(huge, 1, "n", 1))).status);
        Assert.Equal(400, (await server.Call(token, "SetSaveData_Turn", Arg(("id", huge), ("data", new JsonObject())))).status);
        Assert.Equal(CloudContract.SaveRefused, (int)(await server.Ok(token, "GetSaveData_Turn", Arg(("id", huge))))["code"]!);
        Assert.Equal(CloudContract.RewardRefused, (int)(await server.Ok(token, "GetRewardByCode_Turn", Arg(("id", huge))))["code"]!);
        // A save of 100,000-character texts is just text.
        await server.Ok(token, "SetSaveData_Turn", Arg(("id", "p-long"), ("data", new JsonObject { ["note"] = huge })));
        Assert.Equal(huge, (string)(await server.Ok(token, "GetSaveData_Turn", Arg(("id", "p-long"))))["data"]!["note"]!);
    }

    /// <summary>
    /// Each body breaks a different rule: cut off early, valid JSON that is not an object, the key
    /// "id" given twice with different values, half of a surrogate pair written as an escape, 200
    /// levels of nesting, single quotes, and a trailing comma.
    /// </summary>
    public static IEnumerable<object[]> BadBodies =>
    [
        ["{"],
        ["{\"id\":"],
        ["[1,2,3]"],
        ["\"just text\""],
        ["42"],
        ["null"],
        ["{\"id\":\"a\",\"id\":\"b\",\"score\":1,\"nickname\":\"n\",\"seed\":1,\"version\":1}"],
        ["{\"id\":\"x\\ud800y\",\"score\":1,\"nickname\":\"n\",\"seed\":1,\"version\":1}"],
        ["{\"id\":\"a\",\"score\":1,\"nickname\":\"n\\udc00\",\"seed\":1,\"version\":1}"],
        [string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200)],
        ["{'id': 'single quotes'}"],
        ["{\"id\":\"a\",} "],
    ];

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bodies_that_are_not_one_good_JSON_object_get_400(string body)
    {
        await using var server = await TestServer.Start("sqlite");
        var token = await server.SignIn();
        var (status, answer) = await server.Call(token, "SetScore_Turn", body);
        Assert.Equal(400, status);
        Assert.NotNull((string?)answer?["error"]);
        // A refused body must leave nothing behind, not even a row made from the fields that could
        // be read.
        Assert.Empty((await server.Ok(token, "GetRankList_Turn"))["data"]!.AsArray());
    }

    [Fact]
    public async Task Bytes_that_are_not_UTF8_get_400()
    {
        await using var server = await TestServer.Start("sqlite");
        var token = await server.SignIn();
        // 0xC3 opens a two-byte sequence, but 0x28 is no continuation byte, and 0xFF does not
        // occur in UTF-8 at all. The body is built from bytes because encoding a string would
        // produce valid UTF-8.
        var bytes = new byte[] { (byte)'{', (byte)'"', (byte)'i', (byte)'d', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, 0xFF, (byte)'"', (byte)'}' };
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Assert.Equal(400, (await server.Raw(token, "SetSaveData_Turn", content)).status);
    }

    [Fact]
    public async Task Bodies_over_1_MiB_get_413_with_or_without_a_length()
    {
        await using var server = await TestServer.Start("sqlite");
        var token = await server.SignIn();
        // The JSON around the text takes 29 bytes, so this body is 1,048,576 + 10 + 29 bytes, 39
        // over the limit. The one that fits below ends 71 bytes under it.
        string big = "{\"id\":\"p\",\"data\":{\"note\":\"" + new string('x', (1 << 20) + 10) + "\"}}";
        Assert.Equal(413, (await server.Call(token, "SetSaveData_Turn", big)).status);

        // Sent in chunks, so the server learns the size only while reading.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "functions/SetSaveData_Turn") { Content = chunked };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // A memory stream knows its length, so without this flag the client would send a
        // Content-Length and the case would repeat the one above.
        request.Headers.TransferEncodingChunked = true;
        using var response = await server.http.SendAsync(request);
        Assert.Equal(413, (int)response.StatusCode);

        // Just under the limit goes through.
        string fits = "{\"id\":\"p\",\"data\":{\"note\":\"" + new string('x', (1 << 20) - 100) + "\"}}";
        Assert.Equal(200, (await server.Call(token, "SetSaveData_Turn", fits)).status);
    }
}

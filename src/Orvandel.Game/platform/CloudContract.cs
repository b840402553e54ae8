using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Platform;

/// <summary>
/// The cloud functions as every backend of the game answers them: the embedded one in the data
/// directory and our server. Names, members, answer codes, limits, how an argument is read and how an
/// answer is built live here and nowhere else, so the two can never drift apart.
///
/// Answer codes:
///   "GetSaveData_Turn":     0 no save under the identity, 1 refused (empty or over-long identity,
///                           unreadable save), 2 found (with `data`).
///   "GetRewardByCode_Turn": 1 accepted (with `value`), 0 unknown code, 2 already redeemed by this
///                           player, 3 refused (empty, over-long or unprintable code).
///   Every other function answers {"code": 0} once done ("GetTime" answers {"time": …},
///   "GetRankList_Turn" {"data": [rows]}).
/// A refused argument of a writing function (missing identity, score not an integer, data not an
/// object) is a function error: the caller gets no answer.
/// </summary>
public static class CloudContract
{
    public const string GetTime = "GetTime";
    public const string SetSaveData = "SetSaveData_Turn";
    public const string GetSaveData = "GetSaveData_Turn";
    public const string GetSaveDataFinish = "GetSaveDataFinish_Turn";
    public const string SetScore = "SetScore_Turn";
    public const string GetRankList = "GetRankList_Turn";
    public const string GetRewardByCode = "GetRewardByCode_Turn";
    public const string GetRewardFinish = "GetRewardFinish_Turn";

    public static readonly IReadOnlyList<string> Functions =
        [GetTime, SetSaveData, GetSaveData, GetSaveDataFinish, SetScore, GetRankList, GetRewardByCode, GetRewardFinish];

    /// <summary>Functions that change what the backend holds (the server limits how often an account calls them).</summary>
    public static bool Writes(string function) =>
        function is SetSaveData or GetSaveDataFinish or SetScore or GetRewardByCode or GetRewardFinish;

    // Members of arguments and answers.
    public const string Id = "id";
    public const string Data = "data";
    public const string Code = "code";
    public const string Value = "value";
    public const string Score = "score";
    public const string Nickname = "nickname";
    public const string Seed = "seed";
    public const string Version = "version";
    public const string Time = "time";
    public const string RowId = "_id";

    public const int Done = 0;

    public const int SaveMissing = 0;
    public const int SaveRefused = 1;
    public const int SaveFound = 2;

    public const int RewardUnknown = 0;
    public const int RewardAccepted = 1;
    public const int RewardAlreadyUsed = 2;
    public const int RewardRefused = 3;

    public const int RankListLimit = 100;
    public const int MaxIdentityLength = 128;
    public const int MaxNicknameLength = 64;
    public const int MaxCodeLength = 64;
    public const int MaxSaveBytes = 1 << 20;

    // ---- reading arguments ----

    /// <summary>A text member, or null when missing or not text. Text that is not valid UTF-16 is refused.</summary>
    public static string? OptionalText(JsonNode? argument, string member)
    {
        if (argument is not JsonObject o || o[member] is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
        try { return v.GetValue<string>(); }
        catch (InvalidOperationException) { throw new CloudRequestRejected($"{member} is not valid text"); }
    }

    public static string RequireText(JsonNode? argument, string member, int maxLength)
    {
        var s = OptionalText(argument, member);
        if (string.IsNullOrEmpty(s)) throw new CloudRequestRejected($"{member} is missing");
        if (s.Length > maxLength) throw new CloudRequestRejected($"{member} is too long");
        return s;
    }

    public static long RequireInt64(JsonNode? argument, string member)
    {
        if (argument is JsonObject o && o[member] is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && long.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long l))
            return l;
        throw new CloudRequestRejected($"{member} must be an integer");
    }

    public static int RequireInt32(JsonNode? argument, string member)
    {
        long l = RequireInt64(argument, member);
        if (l < int.MinValue || l > int.MaxValue) throw new CloudRequestRejected($"{member} is out of range");
        return (int)l;
    }

    /// <summary>The identity typed for a download; null when it is to be refused (answer code 1).</summary>
    public static string? DownloadIdentity(JsonNode? argument)
    {
        string? id;
        try { id = OptionalText(argument, Id); }
        catch (CloudRequestRejected) { return null; }
        return string.IsNullOrEmpty(id) || id.Length > MaxIdentityLength ? null : id;
    }

    /// <summary>
    /// A reward code as both backends compare it: trimmed of white space at both ends and in upper case; an
    /// operator's code is stored in that form.
    /// </summary>
    public static string NormalizeCode(string? code) => (code ?? "").Trim().ToUpperInvariant();

    /// <summary>A reward code as typed, normalised; null when it is to be refused (answer code 3).</summary>
    public static string? RewardCode(JsonNode? argument)
    {
        string? code;
        try { code = OptionalText(argument, Id); }
        catch (CloudRequestRejected) { return null; }
        code = NormalizeCode(code);
        return IsAcceptableCode(code) ? code : null;
    }

    /// <summary>1 to 64 characters, none of them a control character or half a surrogate pair.</summary>
    public static bool IsAcceptableCode(string? code) =>
        !string.IsNullOrEmpty(code) && code.Length <= MaxCodeLength && Clean(code) == code && !code.Any(char.IsControl);

    public readonly record struct SaveUpload(string id, string dataText);

    /// <summary>"SetSaveData_Turn": the identity and the save as JSON text.</summary>
    public static SaveUpload ReadSaveUpload(JsonNode? argument)
    {
        var id = RequireText(argument, Id, MaxIdentityLength);
        if (argument![Data] is not JsonObject data) throw new CloudRequestRejected("data must be an object");
        string text;
        try { text = data.ToJsonString(); }
        catch (InvalidOperationException) { throw new CloudRequestRejected("data holds text that is not valid"); }
        if (text.Length > MaxSaveBytes) throw new CloudRequestRejected("save too large");
        return new(id, text);
    }

    public readonly record struct ScoreUpload(string id, int score, string nickname, long seed, long version);

    /// <summary>"SetScore_Turn": an over-long nickname is cut, text that cannot be stored is replaced.</summary>
    public static ScoreUpload ReadScoreUpload(JsonNode? argument)
    {
        var id = RequireText(argument, Id, MaxIdentityLength);
        var nickname = OptionalText(argument, Nickname) ?? "";
        nickname = Orvandel.Engine.Scene.TextElements.Cut(nickname, MaxNicknameLength);
        return new(id, RequireInt32(argument, Score), Clean(nickname), RequireInt64(argument, Seed), RequireInt64(argument, Version));
    }

    /// <summary>Text as a database keeps it: NUL and unpaired surrogates become U+FFFD, everything else stays.</summary>
    public static string Clean(string text)
    {
        StringBuilder? b = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            bool bad = c == '\0' || (!pair && char.IsSurrogate(c));
            if (bad) (b ??= new StringBuilder(text, 0, i, text.Length)).Append('\uFFFD');
            else if (b != null)
            {
                b.Append(c);
                if (pair) b.Append(text[i + 1]);
            }
            if (pair) i++;
        }
        return b?.ToString() ?? text;
    }

    // ---- building answers ----

    public static JsonObject DoneAnswer() => new() { [Code] = Done };

    public static JsonObject TimeAnswer(long ms) => new() { [Time] = ms };

    public static JsonObject SaveAnswer(int code, JsonObject? data = null)
    {
        var o = new JsonObject { [Code] = code };
        if (code == SaveFound) o[Data] = data;
        return o;
    }

    /// <summary>A stored save read back: found with its data, or refused when it no longer reads as an object.</summary>
    public static JsonObject StoredSaveAnswer(string text)
    {
        try { return JsonNode.Parse(text) is JsonObject data ? SaveAnswer(SaveFound, data) : SaveAnswer(SaveRefused); }
        catch (JsonException) { return SaveAnswer(SaveRefused); }
    }

    public static JsonObject RewardAnswer(int code, long value = 0) =>
        new() { [Code] = code, [Value] = code == RewardAccepted ? (int)Math.Clamp(value, 0, int.MaxValue) : 0 };

    public static JsonObject RankRow(string rowId, int score, string nickname, long seed) =>
        new() { [RowId] = rowId, [Score] = score, [Nickname] = nickname, [Seed] = seed };

    public static JsonObject RankListAnswer(IEnumerable<JsonObject> rows) => new() { [Data] = new JsonArray([.. rows]) };

    // ---- identities over the network ----

    /// <summary>
    /// What a server keeps in place of a player identity: the identity is a bearer secret (whoever types
    /// it gets the save), so only its hash is stored.
    /// </summary>
    public static string IdentityKey(string identity) => Hash("orvandel-identity\n", identity, 64);

    /// <summary>
    /// What a shared rank list shows in `_id`: a tag that lets a player find their own rows without
    /// giving anyone else the identity.
    /// </summary>
    public static string RankTag(string identity) => Hash("orvandel-rank\n", identity, 24);

    private static string Hash(string purpose, string text, int hexLength)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(purpose + text));
        return Convert.ToHexStringLower(bytes)[..hexLength];
    }
}

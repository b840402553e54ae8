using System.Globalization;
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Platform;

namespace Orvandel.State;

/// <summary>What the online flows show; the pop-up manager provides it.</summary>
public interface IOnlineNotices
{
    /// <summary>A reminder of language category <c>remind</c>.</summary>
    void Remind(int entry);
    /// <summary>A reminder with this very text.</summary>
    void Remind(string text);
}

/// <summary>
/// The online flows: nickname, player identity, cloud upload and download, reward codes, score upload
/// and the leaderboard. Each flow connects, calls one function and awaits it; without an answer it
/// stops there, changing nothing and saying nothing.
/// </summary>
public sealed class OnlineServices(Backend backend, IPreferences prefs, Func<LanguageManager> languages, IOnlineNotices notices,
    Func<string> gamerId, Func<PlayerDataManager> profile)
{
    public const string UploadDoneText = "上传成功";
    public const string NicknameMask = "*";

    public const int RemindRewardRefused = 20;
    public const int RemindRewardAccepted = 21;
    public const int RemindEmptyNickname = 23;
    public const int RemindNoNickname = 24;
    public const int RemindScoreUpload = 25;

    public const int RewardAccepted = 1;
    public const int SaveMissing = 0;
    public const int SaveRefused = 1;

    public readonly Backend backend = backend;

    /// <summary>The services of a game, over its backend; the texts are the game's once it has booted and read its documents.</summary>
    public static OnlineServices For(GameManager game, Backend backend, IOnlineNotices notices) =>
        new(backend, game.prefs, () => game.languages, notices, game.GetGamerID, () => game.profile);

    // ---- nickname and identity ----

    public string nickname => prefs.GetString(PPKey.userName, PPKey.userNameDefault);
    public string playerId => gamerId();

    /// <summary>Stores the nickname; an empty one is refused with a notice. True when stored.</summary>
    public bool SetNickname(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            notices.Remind(RemindEmptyNickname);
            return false;
        }
        prefs.SetString(PPKey.userName, text);
        prefs.Save();
        return true;
    }

    public static string FilterName(string text) => IllegalWordDetection.Filter(text, NicknameMask);

    // ---- cloud copy of the profile ----

    /// <summary>Sends the whole profile under the player identity; every call uploads again.</summary>
    public async Task UploadCloudSaveData()
    {
        var arg = new JsonObject { ["id"] = playerId, ["data"] = ProfileJson() };
        if (await backend.CallFunction("SetSaveData_Turn", arg) == null) return;
        notices.Remind(UploadDoneText);
    }

    /// <summary>
    /// Downloads the profile stored under the typed identity, unchecked. On a found save the profile is
    /// replaced, the typed identity becomes the player's, and the download is confirmed. Returns the
    /// answer code, or null when there was no answer.
    /// </summary>
    public async Task<int?> DownloadCloudSaveData(string typedId)
    {
        var arg = new JsonObject { ["id"] = typedId };
        var answer = await backend.CallFunction("GetSaveData_Turn", arg);
        var result = ReadDownload(answer);
        if (result == null) return null;
        switch (result.code)
        {
            case SaveMissing: notices.Remind(DownloadText(4)); break;
            case SaveRefused: notices.Remind(DownloadText(5)); break;
            default:
                // A found answer without a readable profile changes nothing and says nothing: replacing
                // the profile by it would wipe the player's heroes. Its values are set into their ranges
                // first, as the store's are at start, so that the check sees what would be kept.
                if (result.data != null) profile().CheckProfile(result.data);
                if (!IsUsableProfile(result.data)) return null;
                notices.Remind(DownloadText(6));
                profile().ResetData(result.data);
                prefs.SetString(PPKey.gamerID, typedId);
                prefs.Save();
                await backend.CallFunction("GetSaveDataFinish_Turn", new JsonObject { ["id"] = typedId });
                break;
        }
        return result.code;
    }

    /// <summary>A downloaded profile worth taking: present, with at least one hero (every real profile starts with two).</summary>
    public static bool IsUsableProfile([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] PlayerData? data) => data?.heroDatas is { } heroes && heroes.Any(h => h is not null);

    // ---- reward codes ----

    /// <summary>The store key of the reward codes this device has paid, per player identity (JSON list of "identity|CODE").</summary>
    public const string PaidCodesKey = "rewardCodesPaid";

    /// <summary>
    /// Redeems a code (trimmed; letter case does not matter): the money is added and confirmed when accepted,
    /// anything else is refused. The money and the note that this code is paid go to disk in one save, and
    /// only then is the claim confirmed; so an answer that was lost, or a payment that could not be saved, is
    /// paid on the next try, and a code is never paid twice. False when it stopped without an answer.
    /// </summary>
    public async Task<bool> RedeemRewardCode(string code)
    {
        code = CloudStore.NormalizeCode(code);
        if (code.Length == 0)
        {
            notices.Remind(RemindRewardRefused);
            return true;
        }
        var arg = new JsonObject { ["id"] = code };
        var result = Read<RewardResult>(await backend.CallFunction("GetRewardByCode_Turn", arg));
        if (result == null) return false;
        if (result.code != RewardAccepted)
        {
            notices.Remind(RemindRewardRefused);
            return true;
        }
        string mark = playerId + "|" + code;
        var paid = PaidCodes();
        if (!paid.Contains(mark))
        {
            paid.Add(mark);
            prefs.SetString(PaidCodesKey, new JsonArray(paid.Select(p => (JsonNode?)p).ToArray()).ToJsonString());
            var manager = profile();
            manager.money = manager.money + result.value; // saves the mark with the money
        }
        // Paid earlier in this session but not saved then: written now.
        else prefs.Save();
        // Not on disk: the claim stays open, and the next try confirms it once the payment is saved.
        if (prefs is FilePreferences { SaveProblem: not null }) return true;
        notices.Remind(languages().GetRemind(RemindRewardAccepted).Replace("?", result.value.ToString(CultureInfo.InvariantCulture)));
        await backend.CallFunction("GetRewardFinish_Turn", new JsonObject { ["id"] = code });
        return true;
    }

    List<string> PaidCodes()
    {
        try
        {
            return JsonNode.Parse(prefs.GetString(PaidCodesKey, "[]")) is JsonArray a
                ? a.Select(n => n is JsonValue v && v.TryGetValue(out string? s) ? s : null).OfType<string>().ToList()
                : [];
        }
        catch (System.Text.Json.JsonException) { return []; }
    }

    // ---- score and leaderboard ----

    /// <summary>
    /// The run-ending upload. Without a nickname nothing is sent: <paramref name="askNickname"/> opens the
    /// nickname board and the notice asks for one. Otherwise the notice says the upload started,
    /// <paramref name="uploadStarted"/> hides the upload area, and the score goes out. False when nothing was sent.
    /// </summary>
    public async Task<bool> UploadScore(int score, long seed, string appVersion, Action askNickname, Action? uploadStarted = null)
    {
        string name = nickname;
        if (string.IsNullOrEmpty(name))
        {
            askNickname();
            notices.Remind(RemindNoNickname);
            return false;
        }
        var arg = new JsonObject
        {
            ["id"] = playerId,
            ["score"] = score,
            ["nickname"] = name,
            ["seed"] = seed,
            ["version"] = VersionNumber(appVersion),
        };
        notices.Remind(RemindScoreUpload);
        uploadStarted?.Invoke();
        await backend.CallFunction("SetScore_Turn", arg);
        return true;
    }

    /// <summary>"1.0.12" → 1012: the version with every "." removed, read as a decimal number (0 when it is not one).</summary>
    public static int VersionNumber(string appVersion) =>
        int.TryParse(appVersion.Replace(".", ""), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>The leaderboard in the backend's order, or null without an answer.</summary>
    public async Task<RankData?> GetRankList() => Read<RankData>(await backend.CallFunction("GetRankList_Turn"));

    // ---- reading and writing ----

    private string DownloadText(int entry)
    {
        var list = languages().GetLanguageText().downloadCloudSave;
        return entry < list.Count ? list[entry] : LanguageManager.MissingText;
    }

    private JsonNode ProfileJson() => JsonNode.Parse(StoredJson.Write(profile().playerData))!;

    /// <summary>The download's answer; its profile read field by field, as the store's is.</summary>
    private static CloudSaveResult? ReadDownload(JsonObject? answer)
    {
        if (answer?["code"] is not JsonValue codeValue || !codeValue.TryGetValue(out int code)) return null;
        var result = new CloudSaveResult { code = code };
        if (answer["data"] is JsonObject data)
        {
            try { result.data = StoredJson.ReadFieldByField<PlayerData>(data.ToJsonString(), []); }
            catch (StoredTextException) { result.data = null; }
        }
        return result;
    }

    private static T? Read<T>(JsonObject? answer) where T : class, new()
    {
        if (answer == null) return null;
        try { return StoredJson.Read<T>(answer.ToJsonString()); }
        catch (StoredTextException) { return null; }
    }
}

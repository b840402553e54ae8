namespace Orvandel.Core;

/// <summary>
/// The game's own built-in messages (not from the language document), each with its English rendering
/// beside it. The Chinese game shows the literal as written; every other language shows the rendering.
/// "超出索引" is not here: it marks a content fault and reads the same in every language.
/// </summary>
public static class LiteralTexts
{
    /// <summary>The language whose screens show the literals unchanged (Simplified Chinese).</summary>
    public const int ChineseId = 1;

    public const string SurrenderFromSecondMap = "第二层开始才能放弃";
    public const string Hate = "仇恨";
    public const string Gold = "金币";
    public const string Colon = "：";
    public const string MergeOpen = "（ ";
    public const string MergeClose = " ）";
    public const string AdvertQuest = "广告任务(";

    /// <summary>Whole messages: literal, English.</summary>
    private static readonly Dictionary<string, string> messages = new()
    {
        ["初始化回调成功"] = "Ready",
        ["上传成功"] = "Uploaded",
        ["(我)"] = "(me)",
        ["天罚"] = "Damnation",
        [SurrenderFromSecondMap] = "You can surrender from the second map on",
        ["请先装备武器后再镶嵌宝石（长按已装备的武器），下次更换武器会自动替换宝石"] =
            "Equip the weapon before setting gems in it (hold an equipped weapon); the gems move over when the weapon is changed",
        ["不能再选更多了"] = "No more can be picked",
        ["请选择合成后的羁绊"] = "Pick the fetters of the merged gem",
        ["正在加载广告，请勿重复点击"] = "The advert is loading, please do not tap again",
    };

    /// <summary>Fragments built around numbers and names: literal, English.</summary>
    private static readonly (string literal, string english)[] fragments =
    [
        (Hate, " hate"),
        (Gold, " gold"),
        (Colon, ": "),
        (MergeOpen, "( "),
        (MergeClose, " )"),
        (AdvertQuest, "Advert quest ("),
    ];

    /// <summary>The English rendering of a whole literal message, or null when it is none of them.</summary>
    public static string? English(string literal) => messages.TryGetValue(literal, out var e) ? e : null;

    /// <summary>
    /// A text as the language shows it: unchanged in Chinese; otherwise a whole literal message becomes its
    /// rendering and the literal fragments inside a built text become theirs ("+10仇恨" → "+10 hate").
    /// </summary>
    public static string For(int languageId, string text)
    {
        if (languageId == ChineseId || string.IsNullOrEmpty(text)) return text;
        if (messages.TryGetValue(text, out var whole)) return whole;
        foreach (var (literal, english) in fragments)
            if (text.Contains(literal, StringComparison.Ordinal)) text = text.Replace(literal, english, StringComparison.Ordinal);
        return text;
    }

    /// <summary>The text in the current language of <paramref name="languages"/>.</summary>
    public static string For(LanguageManager languages, string text) => For(languages.languageId, text);
}

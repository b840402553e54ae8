using Orvandel.Engine.Platform;

namespace Orvandel.Core;

/// <summary>The language document as read: one record per language, in language-id order.</summary>
public sealed class LanguageDocument
{
    public List<Language> datas = new();
}

/// <summary>All texts by language and category, and the current language.</summary>
public sealed class LanguageManager
{
    public const string DocumentName = "language.json";
    /// <summary>The store key of the current language.</summary>
    public const string LanguageKey = "gameLang";
    /// <summary>Shown for a reminder or battle label whose entry does not exist.</summary>
    public const string MissingText = "超出索引";
    /// <summary>Shown for a pressed link whose number is 200 or more.</summary>
    public const string EmptyLinkText = "empty";

    /// <summary>Rarity colours of qualities 0 to 4: green, blue, purple, yellow, red.</summary>
    public static IReadOnlyList<string> QualityColors { get; } = ["#2EFF06", "#4773FF", "#BA51FF", "#FFFC06", "#E43B44"];

    readonly IPreferences prefs;

    /// <summary>Raised when the language changes; open screens redraw their texts.</summary>
    public event Action? redrawText;

    public int languageId;
    public List<Language> datas;

    /// <summary>The current language is read from the store; a stored number that names no language falls back to 0.</summary>
    public LanguageManager(List<Language> datas, IPreferences prefs)
    {
        if (datas is null || datas.Count == 0)
            throw new ContentException([$"{DocumentName}: datas is empty"]);
        this.datas = datas;
        this.prefs = prefs;
        int stored = prefs.GetInt(LanguageKey, 0);
        languageId = stored >= 0 && stored < datas.Count ? stored : 0;
    }

    /// <summary>Reads and checks the language document; throws a <see cref="ContentException"/> naming every problem.</summary>
    public static LanguageManager Load(string json, IPreferences prefs, ConfigManager? config = null) =>
        new(Read(json, config).GetOrThrow().datas, prefs);

    /// <summary>Reads the document and runs the language checks (those that need the tables only when <paramref name="config"/> is given).</summary>
    public static ContentResult<LanguageDocument> Read(string json, ConfigManager? config = null)
    {
        var problems = new List<string>();
        var doc = ContentJson.Read<LanguageDocument>(json, DocumentName, problems, topLevelKeys: [nameof(LanguageDocument.datas)]);
        if (doc is not null)
            foreach (var check in LanguageChecks.All)
                problems.AddRange(check.Check(doc.datas, config));
        return new ContentResult<LanguageDocument>(doc, problems);
    }

    /// <summary>The record of the current language.</summary>
    public Language GetLanguageText() => datas[languageId];

    public void SetLanguageId(int id)
    {
        if (id == languageId)
            return;
        if (id < 0 || id >= datas.Count)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"there are {datas.Count} languages");
        languageId = id;
        prefs.SetInt(LanguageKey, id);
        prefs.Save();
        redrawText?.Invoke();
    }

    public string GetHeroName(int id) => GetLanguageText().hero[id];

    public string GetEnemyName(int id) => GetLanguageText().enemy[id];

    /// <summary>The affix template, still holding its "?".</summary>
    public string GetAffixName(int id) => GetLanguageText().affix[id];

    public string GetItemNameWithColor(string str, int qua) => "<color=" + QualityColors[qua] + ">" + str + "</color>";

    /// <summary>Entry <paramref name="n"/> of <c>remind</c>, or "超出索引" when there is none.</summary>
    public string GetRemind(int n) => EntryOrMissing(GetLanguageText().remind, n);

    /// <summary>Entry <paramref name="n"/> of <c>actor</c> (floating battle labels), or "超出索引" when there is none.</summary>
    public string GetActorLabel(int n) => EntryOrMissing(GetLanguageText().actor, n);

    /// <summary>The description a pressed link shows. The link id is a word, an underscore and a number.</summary>
    public string GetLinkDescription(string linkId)
    {
        int underscore = linkId.IndexOf('_', StringComparison.Ordinal);
        if (underscore < 0 || !int.TryParse(linkId.AsSpan(underscore + 1), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int n))
            return EmptyLinkText;
        return GetLinkDescription(n);
    }

    /// <summary>Below 100 a buff description, 100 to 199 an affix description (n − 100), from 200 on "empty".</summary>
    public string GetLinkDescription(int n)
    {
        var lang = GetLanguageText();
        if (n >= 200)
            return EmptyLinkText;
        return n >= 100 ? EntryOrMissing(lang.affixDescription, n - 100) : EntryOrMissing(lang.buffDes, n);
    }

    /// <summary>Entry <paramref name="entry"/> of the named category of the current language, or "超出索引".</summary>
    public string Text(string category, int entry) => (GetLanguageText().Category(category) ?? []).Entry(entry);

    static string EntryOrMissing(List<string> list, int n) => list.Entry(n);
}

/// <summary>The one text lookup of the game's screens.</summary>
public static class Texts
{
    /// <summary>Entry <paramref name="n"/> of a language category, or "超出索引" when the category has none there.</summary>
    public static string Entry(this IReadOnlyList<string>? list, int n) =>
        list is not null && n >= 0 && n < list.Count ? list[n] : LanguageManager.MissingText;
}

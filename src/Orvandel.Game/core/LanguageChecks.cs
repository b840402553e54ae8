/*
 * Finds mistakes in the language document and reports each as a line of text instead of throwing.
 * LanguageManager.Read runs the checks of the first list one after another and adds their lines to
 * its problems, so one load can name several faults at once. The checks keep no state: each gets
 * the languages, and the tables when they are given, and yields nothing when its rule holds. Most
 * of them walk the languages through a shared helper that skips null records, which only the id
 * check reports. Checks that compare texts with table rows yield nothing without the tables.
 */
using System.Text.RegularExpressions;

namespace Orvandel.Core;

/// <summary>One rule the language document must keep; <c>config</c> is given when the tables are at hand.</summary>
public interface ILanguageCheck
{
    /// <summary>
    /// Each returned string is one problem, and an empty sequence means the rule holds. The
    /// iterators are lazy, so nothing is checked until the caller enumerates the result, as
    /// AddRange does in LanguageManager.Read. An implementation must cope with null elements in
    /// datas and with a null config.
    /// </summary>
    IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config);
}

static class LanguageChecks
{
    public static readonly IReadOnlyList<ILanguageCheck> All =
    [
        new LanguagesInIdOrder(),
        new CitedEntriesExist(),
        new EntriesForEveryRow(),
        new NoEntriesBeyondTheTable(),
        new AffixTemplatesHoldOnePlaceholder(),
        new SkillDescriptionsFitTheirValues(),
        new LinksResolve(),
    ];

    /// <summary>Rules the shipped document keeps beyond what loading needs; only the content check (validate and the commands) holds a document to them.</summary>
    public static readonly IReadOnlyList<ILanguageCheck> ForPlay =
    [
        new LanguagesAgreeInSize(),
        new RowTextsWritten(),
        new AffixTemplatesFitTheirPercentFlag(),
        new SkillDescriptionsShowEveryValue(),
        new ValuePlaceholdersWritten(),
        new BothLanguagesShipped(),
        new LinksOpenADescription(),
    ];

    public const string Doc = LanguageManager.DocumentName;

    /// <summary>
    /// The index is attached before null records are dropped, so messages name the position in the
    /// document: for [null, X] the only pair is (X, 1).
    /// </summary>
    public static IEnumerable<(Language lang, int i)> Languages(IReadOnlyList<Language> datas) =>
        datas.Select((lang, i) => (lang, i)).Where(x => x.lang is not null);

    /// <summary>
    /// A category whose list is null counts as 0 entries, so it is reported as too short and does
    /// not throw.
    /// </summary>
    public static int Count(Language lang, string category) => lang.Category(category)?.Count ?? 0;
}

/// <summary>
/// LanguageManager.GetLanguageText uses the language id as an index into datas, so id and position
/// must agree. Ids 0, 2 give "datas[1].id is 2, expected 1".
/// </summary>
sealed class LanguagesInIdOrder : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        // An empty list needs its own report, because the loop below would pass over it in
        // silence.
        if (datas.Count == 0)
            yield return $"{LanguageChecks.Doc}: datas is empty";
        for (int i = 0; i < datas.Count; i++)
        {
            if (datas[i] is null)
                yield return $"{LanguageChecks.Doc}: datas[{i}] is empty";
            else if (datas[i].id != i)
                yield return $"{LanguageChecks.Doc}: datas[{i}].id is {datas[i].id}, expected {i}";
        }
    }
}

sealed class CitedEntriesExist : ILanguageCheck
{
    /// <summary>
    /// Compares each list with its line in RequiredTexts. With 18 entries, achiName (exactly 17) is
    /// reported while achiDes (at least 17) passes.
    /// </summary>
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config) =>
        from x in LanguageChecks.Languages(datas)
        from r in RequiredTexts.Entries
        let n = LanguageChecks.Count(x.lang, r.Category)
        where r.Exact ? n != r.Count : n < r.Count
        select $"{LanguageChecks.Doc}: datas[{x.i}].{r.Category} has {n} entries, expected {(r.Exact ? "exactly" : "at least")} {r.Count}";
}

/// <summary>Lists indexed by table ids need one entry per row of their table.</summary>
sealed class EntriesForEveryRow : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (config is null)
            yield break;
        // Option ids index eventOptions directly, so the highest id decides the length: options 0,
        // 4 and 7 need 8 entries. With no options at all, -1 makes the need 0.
        int maxOption = (config.gameEvents ?? []).Where(e => e?.options is not null).SelectMany(e => e.options).DefaultIfEmpty(-1).Max();
        // The option need is appended here and kept out of IdLists, because the other users of
        // IdLists take its number as the row count of a table.
        var needs = IdLists(config).Select(x => (x.category, x.rows, x.table))
            .Append(("eventOptions", maxOption + 1, "the highest option id of gameEvents + 1"));
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            foreach (var (category, rows, source) in needs)
            {
                int n = LanguageChecks.Count(lang, category);
                if (n < rows)
                    yield return $"{LanguageChecks.Doc}: datas[{i}].{category} has {n} entries, expected at least {rows} ({source})";
            }
    }

    /// <summary>The categories named by table ids, with the table and its number of rows.</summary>
    public static IEnumerable<(string category, int rows, string table)> IdLists(ConfigManager config) =>
    [
        ("skill", Rows(config.skills), "skills"),
        ("skillDes", Rows(config.skills), "skills"),
        ("enemy", Rows(config.enemys), "enemys"),
        ("affix", Rows(config.affixInfos), "affixInfos"),
        ("equipment", Rows(config.equipments), "equipments"),
        ("hero", Rows(config.heros), "heros"),
        ("fetter", Rows(config.fetters), "fetters"),
        ("weapon", Rows(config.weapons), "weapons"),
        ("gem", Rows(config.gems), "gems"),
        ("gameEvents", Rows(config.gameEvents), "gameEvents"),
        ("sceneInfos", Rows(config.sceneInfos), "sceneInfos"),
        ("summoneds", Rows(config.summoneds), "summoneds"),
        ("buffDes", Rows(config.buffs), "buffs"),
    ];

    /// <summary>
    /// A null table counts as 0 rows: it asks for no entries here, but NoEntriesBeyondTheTable then
    /// reports any entries its lists hold.
    /// </summary>
    static int Rows<T>(IReadOnlyList<T>? rows) => rows?.Count ?? 0;
}

/// <summary>
/// A list named by table ids with more entries than its table has rows means the two documents disagree:
/// usually a row was lost from the table (the last row of a table leaves no gap in the ids to find it by).
/// </summary>
sealed class NoEntriesBeyondTheTable : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (config is null)
            yield break;
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            // buffDes is held to exactly one entry per buff already.
            foreach (var (category, rows, table) in EntriesForEveryRow.IdLists(config).Where(x => x.category != "buffDes"))
            {
                int n = LanguageChecks.Count(lang, category);
                // Rows count from 0, so the first surplus entry has the index rows: 40 rows and 41
                // entries point at [40]. Too few entries are left to EntriesForEveryRow.
                if (n > rows)
                    yield return $"{ConfigManager.DocumentName}: {table}[{rows}] is missing, or {LanguageChecks.Doc} datas[{i}].{category}[{rows}] is one too many: "
                        + $"{table} has {rows} rows, datas[{i}].{category} has {n} entries, one per row";
            }
    }
}

/// <summary>An affix template holds exactly one "?", where the value goes.</summary>
sealed class AffixTemplatesHoldOnePlaceholder : ILanguageCheck
{
    /// <summary>
    /// A null template counts as 0 marks and is reported, as is one with two.
    /// </summary>
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config) =>
        from x in LanguageChecks.Languages(datas)
        from e in x.lang.affix.Select((text, j) => (text, j))
        let marks = (e.text ?? "").Count(ch => ch == '?')
        where marks != 1
        select $"{LanguageChecks.Doc}: datas[{x.i}].affix[{e.j}] holds {marks} \"?\", expected 1";
}

/// <summary>
/// The skill detail inserts a skill's values into its description as {0}, {1}, …: a placeholder past the values,
/// or a single brace, would stop the window from opening.
/// </summary>
sealed partial class SkillDescriptionsFitTheirValues : ILanguageCheck
{
    /// <summary>
    /// The lookbehind passes over a doubled brace such as {{0, which is literal text to
    /// string.Format. At most nine digits are taken, so the number always fits an int.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d{1,9})")]
    private static partial Regex Placeholder();

    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (config?.skills is null)
            yield break;
        // Stops at the shorter list, so neither index can run out; differing lengths are reported
        // by the two row-count checks.
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            for (int j = 0; j < Math.Min(lang.skillDes.Count, config.skills.Count); j++)
            {
                string text = lang.skillDes[j] ?? "";
                // Values are cast one by one to get an object[], which string.Format spreads over
                // {0}, {1}; an array of numbers would go in as one single argument.
                var values = (config.skills[j]?.values ?? []).Select(v => (object)v).ToArray();
                // Formatting for real applies the same brace rules as string.Format itself. The
                // report is yielded after the block because C# allows no yield return in a try
                // that has a catch.
                try
                {
                    _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, values);
                    continue;
                }
                catch (FormatException)
                {
                }
                // Looks for the cause of the failure: with two values, "{0} {2}" gives 2, the
                // first number past the values. If none is found, -1 selects the message about
                // braces.
                int past = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
                    .Where(n => n >= values.Length).DefaultIfEmpty(-1).First();
                yield return past >= 0
                    ? $"{LanguageChecks.Doc}: datas[{i}].skillDes[{j}] uses {{{past}}}, but skills[{j}].values has {values.Length} entr{(values.Length == 1 ? "y" : "ies")}"
                    : $"{LanguageChecks.Doc}: datas[{i}].skillDes[{j}] is not a format of skills[{j}].values: a brace that is no {{n}} must be doubled";
            }
    }
}

/// <summary>Every description link in a text leads to an entry: below 100 buffDes, 100 to 199 affixDescription.</summary>
sealed partial class LinksResolve : ILanguageCheck
{
    /// <summary>
    /// The quotes around the id are optional and stay out of the captured group.
    /// </summary>
    [GeneratedRegex("<link=\"?([^\">]*)\"?>")]
    private static partial Regex LinkTag();

    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            foreach (var category in Language.Categories)
            {
                var list = lang.Category(category) ?? [];
                for (int j = 0; j < list.Count; j++)
                    foreach (Match m in LinkTag().Matches(list[j] ?? ""))
                    {
                        string? fault = Fault(lang, m.Groups[1].Value);
                        if (fault is not null)
                            yield return $"{LanguageChecks.Doc}: datas[{i}].{category}[{j}] links to {m.Groups[1].Value}, {fault}";
                    }
            }
    }

    static string? Fault(Language lang, string linkId)
    {
        int underscore = linkId.IndexOf('_', StringComparison.Ordinal);
        // NumberStyles.None admits digits only, so a sign or space is reported and n is never
        // negative below. Parsing starts after the first underscore: "a_b_3" fails on "b_3".
        if (underscore < 0 || !int.TryParse(linkId.AsSpan(underscore + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int n))
            return "expected a word, an underscore and a number";
        if (n < 100 && n >= lang.buffDes.Count)
            return $"but buffDes has no entry {n}";
        // Affix descriptions are numbered from 100: link number 105 reads affixDescription[5] and
        // needs at least 6 entries.
        if (n >= 100 && n < 200 && n - 100 >= lang.affixDescription.Count)
            return $"but affixDescription has no entry {n - 100}";
        // Numbers from 200 on pass here; LinksOpenADescription, in the ForPlay list, reports them.
        return null;
    }
}

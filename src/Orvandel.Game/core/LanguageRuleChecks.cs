namespace Orvandel.Core;

// The rules of the shipped language document beyond what loading needs: every name written, languages that
// agree in size, placeholders where the game puts values.

/// <summary>Every language holds as many entries of each category as the first language.</summary>
sealed class LanguagesAgreeInSize : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        var first = LanguageChecks.Languages(datas).FirstOrDefault();
        if (first.lang is null)
            yield break;
        foreach (var (lang, i) in LanguageChecks.Languages(datas).Where(x => x.i != first.i))
            foreach (var category in Language.Categories)
            {
                int n = LanguageChecks.Count(lang, category), want = LanguageChecks.Count(first.lang, category);
                if (n != want)
                    yield return $"{LanguageChecks.Doc}: datas[{i}].{category} has {n} entries, expected {want} as datas[{first.i}].{category}";
            }
    }
}

/// <summary>A name or description shown for a row of the tables is written (an empty one shows nothing where a name belongs).</summary>
sealed class RowTextsWritten : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (config is null)
            yield break;
        var offered = (config.gameEvents ?? []).Where(e => e is not null).SelectMany(e => e.options).ToHashSet();
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
        {
            foreach (var (category, rows, _) in EntriesForEveryRow.IdLists(config))
            {
                var list = lang.Category(category) ?? [];
                for (int j = 0; j < Math.Min(rows, list.Count); j++)
                    if (string.IsNullOrWhiteSpace(list[j]))
                        yield return $"{LanguageChecks.Doc}: datas[{i}].{category}[{j}] is empty";
            }
            // Option texts are the dialogue's buttons: every offered option needs one.
            foreach (int o in offered.Where(o => o >= 0 && o < lang.eventOptions.Count).Order())
                if (string.IsNullOrWhiteSpace(lang.eventOptions[o]))
                    yield return $"{LanguageChecks.Doc}: datas[{i}].eventOptions[{o}] is empty, but gameEvents offers option {o}";
        }
    }
}

/// <summary>A percentage affix is shown ×100 without a sign of its own, so its template writes "?%"; no other template does.</summary>
sealed class AffixTemplatesFitTheirPercentFlag : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (config is null)
            yield break;
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            for (int j = 0; j < Math.Min(lang.affix.Count, ContentChecks.Count(config.affixInfos)); j++)
            {
                if (config.affixInfos[j] is not { } info)
                    continue;
                bool percent = lang.affix[j].Contains("?%", StringComparison.Ordinal);
                if (info.percentage && !percent)
                    yield return $"{LanguageChecks.Doc}: datas[{i}].affix[{j}] lacks \"?%\": {ConfigManager.DocumentName} affixInfos[{j}].percentage is true";
                else if (!info.percentage && percent)
                    yield return $"{LanguageChecks.Doc}: datas[{i}].affix[{j}] writes \"?%\", but {ConfigManager.DocumentName} affixInfos[{j}].percentage is false";
            }
    }
}

/// <summary>A skill description shows every value of its skill: {0} to {n − 1} all appear.</summary>
sealed class SkillDescriptionsShowEveryValue : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (config is null)
            yield break;
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            for (int j = 0; j < Math.Min(lang.skillDes.Count, ContentChecks.Count(config.skills)); j++)
            {
                int k = config.skills[j]?.values.Length ?? 0;
                var missing = Enumerable.Range(0, k).Where(v => !lang.skillDes[j].Contains("{" + v + "}", StringComparison.Ordinal)).ToList();
                if (missing.Count > 0)
                    yield return $"{LanguageChecks.Doc}: datas[{i}].skillDes[{j}] does not show {string.Join(", ", missing.Select(v => "{" + v + "}"))} of {ConfigManager.DocumentName} skills[{j}].values";
            }
    }
}

/// <summary>The entries whose "?" the game replaces with a value hold one in every language.</summary>
sealed class ValuePlaceholdersWritten : ILanguageCheck
{
    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config) =>
        from x in LanguageChecks.Languages(datas)
        from e in RequiredTexts.ValuePlaceholders
        let list = x.lang.Category(e.Category) ?? []
        where e.Entry < list.Count && !list[e.Entry].Contains('?', StringComparison.Ordinal)
        select $"{LanguageChecks.Doc}: datas[{x.i}].{e.Category}[{e.Entry}] holds no \"?\": the game puts a value there";
}

/// <summary>The game ships English (language 0) and Simplified Chinese (language 1), every text in both.</summary>
sealed class BothLanguagesShipped : ILanguageCheck
{
    public const int Languages = 2;

    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        if (datas.Count < Languages)
            yield return $"{LanguageChecks.Doc}: datas has {datas.Count} language{(datas.Count == 1 ? "" : "s")}, expected {Languages} (0 English, 1 Simplified Chinese)";
    }
}

/// <summary>A description link names a word and a number that opens a description: a pressed link of 200 or more shows only "empty".</summary>
sealed partial class LinksOpenADescription : ILanguageCheck
{
    [System.Text.RegularExpressions.GeneratedRegex("<link=\"?([^\">]*)\"?>")]
    private static partial System.Text.RegularExpressions.Regex LinkTag();

    public IEnumerable<string> Check(IReadOnlyList<Language> datas, ConfigManager? config)
    {
        foreach (var (lang, i) in LanguageChecks.Languages(datas))
            foreach (var category in Language.Categories)
            {
                var list = lang.Category(category) ?? [];
                for (int j = 0; j < list.Count; j++)
                    foreach (System.Text.RegularExpressions.Match m in LinkTag().Matches(list[j]))
                    {
                        string id = m.Groups[1].Value;
                        int underscore = id.IndexOf('_', StringComparison.Ordinal);
                        if (underscore == 0)
                            yield return $"{LanguageChecks.Doc}: datas[{i}].{category}[{j}] links to {id}, expected a word before the underscore";
                        else if (underscore > 0 && int.TryParse(id.AsSpan(underscore + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 200)
                            yield return $"{LanguageChecks.Doc}: datas[{i}].{category}[{j}] links to {id}, which opens no description (numbers below 100 open buffDes, 100-199 affixDescription)";
                    }
            }
    }
}

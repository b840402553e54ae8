namespace Orvandel.Core;

/// <summary>Entries of language category <c>other</c>: the pause, stage lines, tooltips and small notices.</summary>
public static class OtherTexts
{
    public const int Paused = 0, Resume = 1, MainMenu = 2, Stage = 3, StageCleared = 4, SeedCopied = 5, GemsMerged = 6,
        NoScores = 7, NoHero = 8, NoFetters = 9, Attack = 10, Skill = 11, Defend = 12, Rest = 13, SkillCost = 14,
        UsesLeft = 15, BattleMenu = 16, Bags = 17, Upgraded = 18, Map = 19, BackToMenu = 20, Surrender = 21, EscHint = 22,
        Healed = 23, Raised = 24, Strengthened = 25, BadSeed = 26;

    public const int Count = 27;

    /// <summary>Entry <paramref name="n"/> of <c>other</c> with its "?" replaced by <paramref name="value"/>.</summary>
    public static string Get(LanguageManager languages, int n, string? value = null)
    {
        var s = languages.GetLanguageText().other.Entry(n);
        return value == null ? s : s.Replace("?", value, StringComparison.Ordinal);
    }
}

namespace Orvandel.Core;

/// <summary>A category and how many entries the screens read from it.</summary>
public sealed record RequiredText(string Category, int Count, bool Exact = false);

/// <summary>
/// The entries of the language document that the screens cite by number. Every language must hold at
/// least <see cref="RequiredText.Count"/> entries of each category (exactly that many when the list is
/// shown whole). A screen that cites a further entry adds or raises its line here.
/// Categories indexed by table ids are checked against the configuration instead.
/// </summary>
public static class RequiredTexts
{
    /// <summary>Entries whose "?" the game replaces with a value (every "?" of the entry).</summary>
    public static IReadOnlyList<(string Category, int Entry)> ValuePlaceholders { get; } =
    [
        ("remind", 15), ("remind", 16), ("remind", 21), ("heroDetail", 5),
        ("skillDetail", 0), ("skillDetail", 3), ("achiDes", 16),
    ];

    public static IReadOnlyList<RequiredText> Entries { get; } =
    [
        new("remind", 26),
        new("other", OtherTexts.Count),
        new("actor", 16),
        new("warning", 8),
        // 15 and 16 are the captions of the settings switches (on, off), added after the cited 0-14.
        new("gameSetting", 17),
        new("heroMenu", 8),
        new("selectEquip", 4),
        new("equipBag", 1),
        new("selectWeapon", 3),
        new("weaponDetail", 4),
        new("gameOver", 6),
        new("victory", 6),
        new("gameMenu", 6),
        new("weaponBag", 1),
        new("heroDetail", 6),
        new("skillDetail", 4),
        new("gameMaker", 7),
        new("equipDetail", 2),
        new("tempEquips", 3),
        new("tutorials", 13),
        new("tempWeapons", 3),
        new("handCount", 2),
        new("handPos", 3),
        new("gemDetail", 1),
        new("selectGem", 4),
        new("gameMap", 1),
        new("signType", 8),
        new("prizeType", 4),
        new("equipType", 5),
        new("weaponType", 8),
        new("property", 15),
        new("tempGems", 3),
        new("strengthen", 3),
        new("store", 10),
        new("enemyDetail", 4),
        new("recruit", 3),
        new("team", 4),
        new("gameEnding", 14),
        new("selectProperty", 2),
        new("restStation", 6),
        new("tempHeros", 3),
        new("teamMenu", 8),
        new("optionType", 4),
        new("knapsack", 2),
        new("propertyRecard", 1),
        new("rewardCode", 2),
        new("difficultDes", 14),
        new("rankBoard", 5),
        new("usernameBoard", 4),
        new("privacyAgreement", 5),
        new("achievement", 2),
        new("achiName", 17, Exact: true),
        new("achiDes", 17),
        new("downloadCloudSave", 7),
        new("buffDes", 49, Exact: true),
        new("blacksmith", 4),
        // Lower bounds of the lists indexed by ids that the rules name; the tables give the full counts.
        new("enemy", 94),
        new("affix", NamedRowsExist.MinimumAffixRows),
        new("fetter", NamedRowsExist.MinimumFetterRows),
        new("weapon", NamedRowsExist.AdvertRewardWeapon + 1),
        new("summoneds", NamedRowsExist.SummonedRows),
    ];
}

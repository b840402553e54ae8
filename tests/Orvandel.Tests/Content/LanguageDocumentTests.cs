/*
 * Reads language.json as plain JSON and checks the parts that screens reach by category name and
 * entry number. One test fixes the two languages, the exact list and order of categories, and
 * equal entry counts between the languages. Another goes through the tables of minimum counts,
 * placeholder entries and entries followed by a value, and collects the problems of both languages
 * before it fails. A last test checks the word list in words.txt, which is a separate file split
 * at the bar character.
 */
using Orvandel.Testing;
using System.Text.Json;

namespace Orvandel.Tests.Content;

// Checks the shipped language document on its own, without the game's loader: its shape,
// and the entries the screens cite. The rules the game holds it to are the validator's (ContentValidatorTests).
public class LanguageDocumentTests
{
    /// <summary>
    /// The order counts: the test compares this list with the keys as they stand in the document,
    /// after id and name. A new category must be added here at the same place as in both languages.
    /// </summary>
    private static readonly string[] Categories =
    [
        "remind", "actor", "warning", "gameSetting", "heroMenu", "selectEquip", "equipBag",
        "selectWeapon", "weaponDetail", "gameOver", "victory", "gameMenu", "weaponBag", "heroDetail",
        "skillDetail", "gameMaker", "equipDetail", "tempEquips", "tutorials", "skill", "skillDes",
        "tempWeapons", "handCount", "handPos", "gemDetail", "selectGem", "enemy", "affix",
        "equipment", "hero", "fetter", "weapon", "gem", "pokedex", "gameMap", "signType",
        "prizeType", "equipType", "weaponType", "property", "tempGems", "strengthen", "store",
        "enemyDetail", "recruit", "team", "gameEvents", "gameEnding", "affixDescription",
        "selectProperty", "restStation", "tempHeros", "teamMenu", "optionType", "knapsack",
        "propertyRecard", "rewardCode", "difficultDes", "sceneInfos", "rankBoard", "usernameBoard",
        "privacyAgreement", "achievement", "achiName", "achiDes", "downloadCloudSave", "buffDes",
        "eventOptions", "other", "blacksmith", "summoneds",
    ];

    // Entries the screens cite by number (gameSetting also carries the on/off switch captions).
    private static readonly (string Category, int Count)[] MinimumCounts =
    [
        ("remind", 26), ("actor", 16), ("warning", 8), ("gameSetting", 17), ("heroMenu", 8),
        ("selectEquip", 4), ("equipBag", 1), ("selectWeapon", 3), ("weaponDetail", 4),
        ("gameOver", 6), ("victory", 6), ("gameMenu", 6), ("weaponBag", 1), ("heroDetail", 6),
        ("skillDetail", 4), ("gameMaker", 7), ("equipDetail", 2), ("tempEquips", 3),
        ("tutorials", 13), ("tempWeapons", 3), ("handCount", 2), ("handPos", 3), ("gemDetail", 1),
        ("selectGem", 4), ("gameMap", 1), ("signType", 8), ("prizeType", 4), ("equipType", 5),
        ("weaponType", 8), ("property", 15), ("tempGems", 3), ("strengthen", 3), ("store", 10),
        ("enemyDetail", 4), ("recruit", 3), ("team", 4), ("gameEnding", 14),
        ("selectProperty", 2), ("restStation", 6), ("tempHeros", 3), ("teamMenu", 8),
        ("optionType", 4), ("knapsack", 2), ("propertyRecard", 1), ("rewardCode", 2),
        ("difficultDes", 14), ("rankBoard", 5), ("usernameBoard", 4), ("privacyAgreement", 5),
        ("achievement", 2), ("achiName", 17), ("achiDes", 17), ("downloadCloudSave", 7),
        ("blacksmith", 4),
    ];

    // Entries whose "?" the game replaces with a value.
    private static readonly (string Category, int Entry)[] ValuePlaceholders =
    [
        ("remind", 15), ("remind", 16), ("remind", 21), ("heroDetail", 5),
        ("skillDetail", 0), ("skillDetail", 3), ("achiDes", 16),
    ];

    // Entries the game appends a value or name to with no separator of its own.
    private static readonly (string Category, int Entry)[] FollowedByValue =
    [
        ("remind", 2), ("weaponDetail", 2), ("tempHeros", 0), ("usernameBoard", 2),
        ("gameOver", 5), ("gameEnding", 13), ("blacksmith", 1), ("blacksmith", 3),
    ];

    /// <summary>
    /// The caller must dispose the document, and only after its last use of the elements, because a
    /// JsonElement reads from the memory of the document it came from.
    /// </summary>
    private static JsonDocument Load(string relativePath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Root, relativePath)));

    /// <summary>
    /// Keeps the document's order, so index 0 is English and index 1 Chinese, as the first test
    /// asserts.
    /// </summary>
    private static JsonElement[] Languages(JsonDocument doc) =>
        doc.RootElement.GetProperty("datas").EnumerateArray().ToArray();

    /// <summary>
    /// Throws if the category is missing or an entry is a number, a list or an object. The first
    /// test therefore checks keys and kinds before it calls this.
    /// </summary>
    private static string[] Texts(JsonElement language, string category) =>
        language.GetProperty(category).EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void Document_has_english_and_chinese_with_every_category_in_declaration_order()
    {
        using var doc = Load("content/language.json");
        var languages = Languages(doc);
        Assert.Equal(2, languages.Length);
        // The ids must equal the positions in the list, so looking up a language by id or by index
        // gives the same one.
        Assert.Equal([0, 1], languages.Select(l => l.GetProperty("id").GetInt32()));
        Assert.Equal(["English", "简体中文"], languages.Select(l => l.GetProperty("name").GetString()));

        foreach (var language in languages)
        {
            // EnumerateObject gives the properties in the order of the text, repeated names
            // included, so this one comparison finds missing, extra, doubled and misplaced
            // categories.
            var keys = language.EnumerateObject().Select(p => p.Name).ToArray();
            Assert.Equal(["id", "name", .. Categories], keys);
            foreach (var category in Categories)
            {
                var list = language.GetProperty(category);
                Assert.Equal(JsonValueKind.Array, list.ValueKind);
                Assert.All(list.EnumerateArray(), e => Assert.Equal(JsonValueKind.String, e.ValueKind));
            }
        }

        // An entry is cited by its number whatever the language, so a category with fewer entries
        // in one of them would lack a text there. A difference is reported as, for example, "team:
        // 4 vs 5".
        var unequal = Categories
            .Where(c => Texts(languages[0], c).Length != Texts(languages[1], c).Length)
            .Select(c => $"{c}: {Texts(languages[0], c).Length} vs {Texts(languages[1], c).Length}");
        Assert.Empty(unequal);
    }

    [Fact]
    public void Every_cited_screen_entry_exists_and_keeps_its_placeholders()
    {
        using var doc = Load("content/language.json");
        // Problems are gathered and asserted once at the end, so one run shows what is wrong in
        // both languages.
        var problems = new List<string>();
        foreach (var language in Languages(doc))
        {
            var lang = language.GetProperty("name").GetString();
            foreach (var (category, count) in MinimumCounts)
            {
                // A count of 17 means that entries 0 to 16 must exist; further entries are
                // allowed.
                var n = Texts(language, category).Length;
                if (n < count) problems.Add($"{lang} {category}: {n} entries, needs {count}");
            }
            // The minimum of 17 is already checked above, so this adds the upper limit. With 16
            // entries both messages appear.
            if (Texts(language, "achiName").Length != 17)
                problems.Add($"{lang} achiName must have exactly 17 entries (one list row per entry)");
            foreach (var (category, entry) in ValuePlaceholders)
            {
                var texts = Texts(language, category);
                // The length test only avoids an index error. The entries listed here lie below
                // their category's minimum count, so a category too short for one has already been
                // reported.
                if (entry < texts.Length && !texts[entry].Contains('?'))
                    problems.Add($"{lang} {category}[{entry}] has no \"?\" for its value");
            }
            foreach (var (category, entry) in FollowedByValue)
            {
                var texts = Texts(language, category);
                // A full-width colon is accepted as well, since Chinese text uses it with no space
                // after it.
                if (entry < texts.Length && !(texts[entry].EndsWith(' ') || texts[entry].EndsWith(':') || texts[entry].EndsWith('：')))
                    problems.Add($"{lang} {category}[{entry}] \"{texts[entry]}\" runs straight into the value after it");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Nickname_word_list_has_no_empty_or_padded_words()
    {
        // Split keeps empty parts, so a doubled or trailing bar gives an empty word, and a line
        // break at the end of the file stays attached to the last word. The check below refuses
        // both; an empty file gives one empty word and fails there too.
        var words = File.ReadAllText(Path.Combine(Repo.Content, "words.txt")).Split('|');
        Assert.NotEmpty(words);
        Assert.All(words, w => Assert.True(w.Length > 0 && w == w.Trim(), $"word \"{w}\" is empty or has spaces or a line break"));
    }
}

/*
 * Exercises LanguageManager on a small fixture document with two languages. One group of tests
 * loads a manager and checks the choice of language, its storage and the lookup of texts,
 * including what is shown when an entry does not exist. The other group damages the document and
 * compares the problem list that LanguageManager.Read returns, with or without a config whose
 * tables the texts must match.
 */
using System.Text.Json.Nodes;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public class LanguageManagerTests
{
    static LanguageManager Manager(TestPrefs prefs) => LanguageManager.Load(TestContent.Json(TestContent.Languages()), prefs);

    /// <summary>
    /// Ties Language.Categories to the public fields of Language: after id and name, each field is
    /// a category in the same order, so adding or moving a field shifts the indexes pinned below.
    /// </summary>
    [Fact]
    public void Categories_are_the_71_lists_in_declaration_order()
    {
        var fields = typeof(Language).GetFields().Select(f => f.Name).ToList();
        Assert.Equal(["id", "name"], fields.Take(2));
        Assert.Equal(Language.Categories, fields.Skip(2));
        Assert.Equal(71, Language.Categories.Count);
        Assert.Equal("remind", Language.Categories[0]);
        Assert.Equal("affix", Language.Categories[27]);
        Assert.Equal("summoneds", Language.Categories[70]);
    }

    /// <summary>
    /// A null leaves the key unwritten, which yields language 0. The fixture has languages 0 and 1,
    /// so a stored 7 matches none and also falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    public void The_current_language_comes_from_the_store(int? stored, int expected)
    {
        var prefs = new TestPrefs();
        if (stored is int s)
            prefs.SetInt("gameLang", s);
        var m = Manager(prefs);
        Assert.Equal(expected, m.languageId);
        Assert.Equal(expected, m.GetLanguageText().id);
    }

    [Fact]
    public void Changing_the_language_stores_it_and_raises_redraw_once_only_on_change()
    {
        var prefs = new TestPrefs();
        var m = Manager(prefs);
        int redraws = 0;
        m.redrawText += () => redraws++;

        // Choosing the language already in use neither writes to the store nor raises the event.
        m.SetLanguageId(0);
        Assert.Equal((0, 0), (redraws, prefs.Writes));

        m.SetLanguageId(1);
        Assert.Equal((1, 1), (redraws, prefs.Writes));
        Assert.Equal(1, prefs.GetInt("gameLang"));
        Assert.Equal("简体中文", m.GetLanguageText().name);
        Assert.Equal(1, Manager(prefs).languageId);

        m.SetLanguageId(1);
        Assert.Equal(1, redraws);
    }

    [Fact]
    public void Names_colours_and_missing_entries()
    {
        var m = Manager(new TestPrefs());
        Assert.Equal("hero 2 L0", m.GetHeroName(2));
        Assert.Equal("enemy 93 L0", m.GetEnemyName(93));
        Assert.Equal("Crit ?%", m.GetAffixName(1));
        Assert.Equal("<color=#BA51FF>Sword</color>", m.GetItemNameWithColor("Sword", 2));
        Assert.Equal("<color=#E43B44>Sword</color>", m.GetItemNameWithColor("Sword", 4));
        Assert.Equal("remind 25 L0", m.GetRemind(25));
        // The list ends at index 25. An index past the end or below zero returns this fixed text
        // instead of throwing.
        Assert.Equal("超出索引", m.GetRemind(26));
        Assert.Equal("超出索引", m.GetActorLabel(-1));
    }

    /// <summary>
    /// The number picks the list: below 100 it is an index into the buff descriptions, and 100-199
    /// minus 100 an index into the affix descriptions, so affix_103 opens entry 3. Entry 50 does
    /// not exist and gives the missing-entry text. A number of 200 or a link not shaped as one
    /// word, underscore and number gives "empty".
    /// </summary>
    [Theory]
    [InlineData("buff_16", "dizziness L0")]
    [InlineData("buff_0", "exhaustion L0")]
    [InlineData("affix_100", "affixDescription 0 L0")]
    [InlineData("affix_103", "affixDescription 3 L0")]
    [InlineData("affix_150", "超出索引")]
    [InlineData("x_200", "empty")]
    [InlineData("word_with_9", "empty")]
    [InlineData("nonumber", "empty")]
    public void Links_open_buff_or_affix_descriptions_by_number(string link, string shown)
    {
        Assert.Equal(shown, Manager(new TestPrefs()).GetLinkDescription(link));
    }

    [Fact]
    public void A_faulty_language_document_names_language_category_and_entry()
    {
        var doc = TestContent.Languages();
        doc.datas[1].remind.RemoveAt(25);
        doc.datas[0].gameSetting.RemoveAt(16);
        doc.datas[0].affix[5] = "no placeholder";
        doc.datas[0].store[2] = "see <link=\"affix_105\">this</link> and <link=buff_49>that</link>";
        doc.datas[1].achiName.Add("one too many");
        doc.datas[1].id = 3;
        // Goes on as a JSON tree, because the typed document cannot leave a category out or carry
        // an unknown key.
        var node = JsonNode.Parse(TestContent.Json(doc))!;
        node["datas"]![1]!.AsObject().Remove("blacksmith");
        node["version"] = "ignored: only datas is read";

        var problems = LanguageManager.Read(node.ToJsonString()).Problems;

        // The other planted faults are not listed yet: a missing category ends the check before
        // ids, counts and contents are looked at.
        Assert.Equal(["language.json: datas[1].blacksmith is missing"], problems);

        node["datas"]![1]!["blacksmith"] = new JsonArray("a", "b", "c", "d");
        problems = LanguageManager.Read(node.ToJsonString()).Problems;
        // The order is part of the check: ids, then counts language by language, then placeholders
        // and links. The counts follow from the edits, such as 26 less 1 for remind and 17 plus 1
        // for achiName.
        Assert.Equal(
            [
                "language.json: datas[1].id is 3, expected 1",
                "language.json: datas[0].gameSetting has 16 entries, expected at least 17",
                "language.json: datas[1].remind has 25 entries, expected at least 26",
                "language.json: datas[1].achiName has 18 entries, expected exactly 17",
                "language.json: datas[0].affix[5] holds 0 \"?\", expected 1",
                "language.json: datas[0].store[2] links to affix_105, but affixDescription has no entry 5",
                "language.json: datas[0].store[2] links to buff_49, but buffDes has no entry 49",
            ],
            problems);
    }

    [Fact]
    public void Lists_named_by_table_ids_need_an_entry_per_row()
    {
        var config = TestContent.Config();
        // Option ids index the text list directly, so a highest id of 9 needs entries 0-9, which
        // is 10.
        config.gameEvents[0].options = [1, 9];
        var doc = TestContent.Languages();
        doc.datas[0].hero.RemoveRange(2, doc.datas[0].hero.Count - 2);

        var problems = LanguageManager.Read(TestContent.Json(doc), config).Problems;

        Assert.Contains("language.json: datas[0].hero has 2 entries, expected at least 3 (heros)", problems);
        Assert.Contains("language.json: datas[1].eventOptions has 5 entries, expected at least 10 (the highest option id of gameEvents + 1)", problems);
    }

    [Fact]
    public void Skill_descriptions_are_formats_of_their_skills_values()
    {
        // The fixture's skills have one value each; the skill detail inserts them as {0}, {1}, …
        var doc = TestContent.Languages();
        doc.datas[0].skillDes[0] = "Deals {0} damage, then {1} more";
        doc.datas[1].skillDes[1] = "Heals {0} {and more}";
        // A sound text that must raise nothing: doubled braces are literal, and {0:0.0} is value 0
        // with a number format.
        doc.datas[1].skillDes[0] = "{{literal}} braces and {0:0.0}";

        // Keeps only the skillDes problems, so others that the fixture pair may raise do not
        // disturb the exact comparison.
        var problems = LanguageManager.Read(TestContent.Json(doc), TestContent.Config()).Problems
            .Where(p => p.StartsWith("language.json: ", StringComparison.Ordinal) && p.Contains(".skillDes[", StringComparison.Ordinal));

        Assert.Equal(
            [
                "language.json: datas[0].skillDes[0] uses {1}, but skills[0].values has 1 entry",
                "language.json: datas[1].skillDes[1] is not a format of skills[1].values: a brace that is no {n} must be doubled",
            ],
            problems);
    }
}

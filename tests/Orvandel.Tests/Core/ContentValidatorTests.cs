/*
 * Checks that ContentValidator.Validate accepts the shipped config.json and language.json and
 * reports faults planted in them. The Validate helper parses fresh copies of both, hands them to a
 * callback that plants a fault, writes the result to a scratch folder and returns the validator's
 * list of problem strings. Tests then look in that list for the expected message, which names the
 * place of the fault. Set reaches a value by a textual path, so a table of paths, values and
 * messages can drive one test.
 */
using Orvandel.Testing;
using System.Text.Json.Nodes;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public sealed class ContentValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder of
    /// its own, which Dispose removes with the documents still in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-content-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);


    /// <summary>
    /// Parses anew on every call, so a caller may edit the tree freely: the next call starts again
    /// from the file on disk, which is only read here.
    /// </summary>
    static JsonNode Shipped(string document) => JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, document)))!;

    /// <summary>Writes the shipped documents into the scratch folder after <paramref name="change"/> has edited them.</summary>
    IReadOnlyList<string> Validate(Action<JsonNode, JsonNode> change)
    {
        var config = Shipped("config.json");
        var language = Shipped("language.json");
        // The callback runs synchronously, before either write, so variables it captures are set
        // by the time this method returns. A second call in the same test overwrites both files
        // and keeps nothing of the first edit.
        change(config, language);
        File.WriteAllText(Path.Combine(dir, "config.json"), config.ToJsonString());
        File.WriteAllText(Path.Combine(dir, "language.json"), language.ToJsonString());
        return ContentValidator.Validate(dir);
    }

    /// <summary>Sets the value at a path such as <c>heros[4].property.speed</c>.</summary>
    static void Set(JsonNode root, string path, JsonNode? value)
    {
        // A dot goes in front of each bracket so that one split separates names and indexes:
        // "heros[4].property.speed" becomes "heros.[4].property.speed" and then heros, [4],
        // property, speed.
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries);
        var node = root;
        for (int s = 0; s < steps.Length; s++)
        {
            string step = steps[s];
            bool last = s == steps.Length - 1;
            if (step.StartsWith('['))
            {
                int i = int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                // An array element can only be replaced: an index at or past the end throws. The
                // object branch below also adds a name that is not there yet, so a misspelt last
                // name would plant a new property instead of failing.
                if (last) node.AsArray()[i] = value;
                else node = node[i]!;
            }
            else if (last) node.AsObject()[step] = value;
            else node = node[step]!;
        }
    }

    static readonly string[] Tables =
    [
        "affixInfos", "heros", "battles", "enemys", "skills", "fetters", "equipments", "weapons", "gems",
        "weaponMasterys", "buffs", "sceneInfos", "gameEvents", "summoneds",
    ];

    /// <summary>
    /// Pairs each table with three places to lose a row from: 14 tables by 3 places, less the one
    /// excluded pair, gives 41 cases.
    /// </summary>
    public static TheoryData<string, string> RemovedRows()
    {
        var data = new TheoryData<string, string>();
        foreach (var table in Tables)
            foreach (var where in new[] { "first", "middle", "last" })
                // Nothing else names the last battle: without it the document is a sound one with one battle fewer.
                if (!(table == "battles" && where == "last"))
                    data.Add(table, where);
        return data;
    }

    /// <summary>
    /// The loss shows either at the gap or through a reference that no longer fits. Where ids equal
    /// indexes, removing row 2 of 5 puts id 3 at index 2, so the message names index 2. Removing
    /// row 4 shifts nothing, and only a missing row or a reference past the end can show it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RemovedRows))]
    public void The_shipped_documents_with_one_row_removed_fail_naming_the_table_and_row(string table, string where)
    {
        int at = -1;
        var problems = Validate((config, _) =>
        {
            var rows = config[table]!.AsArray();
            // Measured before the removal: with 5 rows the places are 0, 2 and 4. For the last row
            // the index therefore lies just past the end of the shortened table.
            at = where switch { "first" => 0, "middle" => rows.Count / 2, _ => rows.Count - 1 };
            rows.RemoveAt(at);
        });

        // Either the row itself (its id, or its absence) or a row that refers into the shortened table.
        Assert.Contains(problems, p => p.StartsWith($"config.json: {table}[{at}]", StringComparison.Ordinal)
            || (p.StartsWith("config.json: ", StringComparison.Ordinal) && p.Contains($"outside {table} (", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The baseline for the tests that plant a fault: as the unedited documents yield no problem
    /// even after parsing and rewriting, what those tests find comes from their own edit.
    /// </summary>
    [Fact]
    public void The_shipped_folder_has_no_problems() => Assert.Empty(Validate((_, _) => { }));

    [Fact]
    public void Problems_of_both_documents_are_listed_together()
    {
        var problems = Validate((config, language) =>
        {
            Set(config, "fetters[3].id", 4);
            // Cuts the second language's list to one entry. The assertion stops before the
            // required number, so it does not depend on how many gems ship.
            var gems = language["datas"]![1]!["gem"]!.AsArray();
            while (gems.Count > 1) gems.RemoveAt(1);
        });

        Assert.Contains("config.json: fetters[3].id is 4, expected 3", problems);
        Assert.Contains(problems, p => p.StartsWith("language.json: datas[1].gem has 1 entries, expected at least ", StringComparison.Ordinal));
    }

    /// <summary>One edit of the shipped documents per rule, and the message that names its place.</summary>
    public static TheoryData<string, string, string, string> BrokenRules() => new()
    {
        // document, path, new JSON value, the problem validate reports
        { "config.json", "skills[6].values", "[1]", "config.json: skills[6].values has 1 entry, expected 2 (the numbers its effect reads)" },
        { "config.json", "skills[21].target", "1", "config.json: skills[21].target is 1, expected 2 (Enemy): the skill's effect is aimed at that kind" },
        { "config.json", "skills[21].cost", "0", "config.json: skills[21].cost is 0, expected at least 1: the skill spends every action point" },
        { "config.json", "skills[0].limit", "-1", "config.json: skills[0].limit is -1, expected 0 or more" },
        { "config.json", "heros[4].skillId", "45", "config.json: heros[4].skillId is 45, an inert skill: a hero needs one that does something" },
        { "config.json", "heros[4].weaponMasteryData[0].id", "4", "config.json: heros[4].weaponMasteryData[0].id is 4, a mastery of weapon type 2 (Bow), which job 0 does not wield" },
        { "config.json", "heros[4].weaponMasteryData[0].level", "4", "config.json: heros[4].weaponMasteryData[0].level is 4, expected a mastery level 1-3" },
        { "config.json", "heros[4].prop", "[]", "config.json: heros[4].prop is empty: every fifth improvement choice offers from it" },
        { "config.json", "heros[4].beginHate", "-5", "config.json: heros[4].beginHate is -5, expected 0 or more" },
        { "config.json", "heros[4].property.speed", "0", "config.json: heros[4].property.speed is 0, expected more than 0" },
        { "config.json", "heros[5].quality", "1", "config.json: heros[5].quality is 1, expected 0: hero 5 starts a fresh profile" },
        { "config.json", "enemys[3].skillId", "0", "config.json: enemys[3].skillId is 0, expected a healing skill (1, 4, 11, 18, 25): enemys[3].behaviour is 3 (Heal)" },
        { "config.json", "enemys[0].property.maxHP", "0", "config.json: enemys[0].property.maxHP is 0, expected more than 0" },
        { "config.json", "enemys[0].property.attack", "-3", "config.json: enemys[0].property.attack is -3, expected 0 or more" },
        { "config.json", "enemys[83].type", "1", "config.json: enemys[83].type is 1, expected 0: it is a summoned skeleton, an ordinary enemy" },
        { "config.json", "summoneds[0].behaviour", "3", "config.json: summoneds[0].behaviour is 3, expected 0 (Attack), 1 (Skill) or 2 (Defend): a summoned ally knows no other" },
        { "config.json", "enemys[0].talent[0].id", "96", "config.json: enemys[0].talent[0].id is 96, an affix only heroes or summoned allies read: it does nothing on an enemy" },
        { "config.json", "heros[4].talents[0].id", "112", "config.json: heros[4].talents[0].id is 112, an affix only enemies or summoned allies read: it does nothing on a hero" },
        { "config.json", "battles[0].enemys", "[0, 13, 0, 13, 0]", "config.json: battles[0].enemys has 5 entries, expected 1-4 (the board shows 4 enemies)" },
        { "config.json", "battles[0].enemys[0]", "15", "config.json: battles[0].enemys[0] is 15, an enemy of type 1, but battles[0].type is 0: a line-up is led by its kind" },
        { "config.json", "buffs[48].type", "0", "config.json: buffs[48].type is 0, expected 1 (degression): the time stop must run out" },
        { "config.json", "weapons[73].quality", "2", "config.json: weapons[73].quality is 2, expected 3: it is the advert reward weapon" },
        { "config.json", "fetters[0].color", "\"red\"", "config.json: fetters[0].color is \"red\", expected a colour #RRGGBB" },
        { "config.json", "equipments[0].type", "1", "config.json: equipments[0].type is 1, expected 0 (Armor): the slot of its place in the set" },
        { "config.json", "equipments[1].quality", "4", "config.json: equipments[1].quality is 4, expected 0, the quality of its set (equipments[0])" },
        { "config.json", "equipments[0].fetterIds", "[]", "config.json: equipments[0].fetterIds is empty" },
        { "config.json", "weapons[12].gearId", "102", "config.json: weapons[12].gearId is 102, expected 3 × 100 + number (Quiver), the gear of its type" },
        { "config.json", "weapons[12].baseAffix.id", "1", "config.json: weapons[12].baseAffix.id is 1, expected a flat affix (0, 2, 4, 6, 8, 12, 74, 177, 179, 181)" },
        { "config.json", "weapons[12].holeCount", "4", "config.json: weapons[12].holeCount is 4, expected 0-3" },
        { "config.json", "weapons[3].pos", "2", "config.json: weapons[3].pos is 2, expected 0 (main hand): weapons[3].handCount is 1 (two-handed)" },
        { "config.json", "weapons[6].exclusiveHero", "4", "config.json: weapons[6].exclusiveHero is 4, a hero of job 0, who cannot wield weapon type 2 (Bow)" },
        { "config.json", "weapons[12].exclusiveHero", "400", "config.json: weapons[12].exclusiveHero is 400, outside heros (0-43)" },
        { "config.json", "sceneInfos[0].affix", "[]", "config.json: sceneInfos[0].affix is empty: the scene would change nothing" },
        { "config.json", "gameEvents[0].options", "[1, 1, 85]", "config.json: gameEvents[0].options[1] is 1, which the event already offers" },
        { "config.json", "gameEvents[0].options[0]", "0", "config.json: gameEvents[0].options[0] is 0, expected 1 or more" },
        { "config.json", "gameEvents[0].options[0]", "86", "language.json: datas[0].eventOptions has 86 entries, expected at least 87 (the highest option id of gameEvents + 1)" },
        { "config.json", "gameEvents[0].options", "[1, 85]", "config.json: gameEvents offers option 2 in no event (options 1-84 have effects)" },
        { "language.json", "datas[1].hero[3]", "\"\"", "language.json: datas[1].hero[3] is empty" },
        { "language.json", "datas[0].affix[1]", "\"? Attack\"", "language.json: datas[0].affix[1] lacks \"?%\": config.json affixInfos[1].percentage is true" },
        { "language.json", "datas[0].affix[0]", "\"?% Attack\"", "language.json: datas[0].affix[0] writes \"?%\", but config.json affixInfos[0].percentage is false" },
        { "language.json", "datas[1].skillDes[6]", "\"{0}\"", "language.json: datas[1].skillDes[6] does not show {1} of config.json skills[6].values" },
        { "language.json", "datas[1].remind[15]", "\"获得了金币！\"", "language.json: datas[1].remind[15] holds no \"?\": the game puts a value there" },
        { "language.json", "datas[0].affix[2]", "\"<link=buff_250>?</link>\"", "language.json: datas[0].affix[2] links to buff_250, which opens no description (numbers below 100 open buffDes, 100-199 affixDescription)" },
        { "language.json", "datas[1].tutorials[13]", "\"one more\"", "language.json: datas[1].tutorials has 14 entries, expected 13 as datas[0].tutorials" },
    };

    /// <summary>
    /// The new value comes as JSON text, so numbers, quoted strings and whole arrays all fit one
    /// string parameter.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_broken_rule_is_reported_at_its_place(string document, string path, string json, string message)
    {
        var problems = Validate((config, language) =>
        {
            var root = document == "config.json" ? config : language;
            // Set cannot lengthen an array, so this one path is handled by appending. The second
            // language has 13 tutorials, at 0-12, and the added entry becomes index 13, which
            // makes the 14 entries of the message.
            if (path.EndsWith("tutorials[13]", StringComparison.Ordinal))
                root["datas"]![1]!["tutorials"]!.AsArray().Add(JsonNode.Parse(json));
            else
                Set(root, path, JsonNode.Parse(json));
        });
        // Membership and not equality, as one edit may break several rules and only the named one
        // matters to the case.
        Assert.Contains(message, problems);
    }

    [Fact]
    public void Gems_that_cannot_grow_with_quality_or_fill_a_merge_are_refused()
    {
        var problems = Validate((config, _) =>
        {
            // Every gem of quality 4 is set to 0, because the rule compares the most that each
            // quality can draw and one untouched gem would keep that maximum up. Quality 3 still
            // reaches 4, so the higher quality now draws fewer.
            foreach (var gem in config["gems"]!.AsArray().Where(g => (int)g!["quality"]! == 4))
                gem!["fetterCount"] = 0;
        });
        Assert.Contains("config.json: gems of quality 4 draw at most 0 fetters (fetterCount), fewer than those of quality 3 (4)", problems);

        // Raising a single gem is enough here, since it lifts the maximum of quality 1 to 5 while
        // two gems of quality 0 bring 2 together. The quality 4 gems have their shipped counts
        // back by now.
        problems = Validate((config, _) => config["gems"]!.AsArray().First(g => (int)g!["quality"]! == 1)!["fetterCount"] = 5);
        Assert.Contains("config.json: gems of quality 0 and 0 merge into quality 1, which holds up to 5 fetters, but the two may bring only 2 (fetterCount)", problems);
    }

    /// <summary>
    /// Each fault takes away something a run needs: a starting hero, or the candidates for one of
    /// the line-up draws. The fault text is only a label that the switch turns into an edit.
    /// </summary>
    [Theory]
    [InlineData("no hero 5", "config.json: heros[5] is missing: a fresh profile starts with heroes 4 and 5")]
    [InlineData("no tier 2 at stage 1", "config.json: battles has no ordinary battle (type 0) with level 1 and quality 2: its line-up draw has no candidates")]
    [InlineData("no elite at stage 3", "config.json: battles has no elite battle (type 1) with level 3: its line-up draw has no candidates")]
    public void A_document_that_loads_but_cannot_be_played_through_is_refused(string fault, string message)
    {
        var problems = Validate((config, _) =>
        {
            var battles = config["battles"]!.AsArray();
            switch (fault)
            {
                case "no hero 5":
                    // Removes from the end until five rows remain, so heroes 0-4 keep their
                    // indexes and 5 is the first one missing.
                    var heros = config["heros"]!.AsArray();
                    while (heros.Count > 5) heros.RemoveAt(heros.Count - 1);
                    break;
                case "no tier 2 at stage 1":
                    // Moves the matching battles to quality 1 rather than deleting them, so the
                    // table keeps its length and ids and only the draw for level 1, quality 2 runs
                    // dry. The array itself is not changed, which keeps the enumeration valid.
                    foreach (var b in battles.Where(b => (int)b!["type"]! == 0 && (int)b["level"]! == 1 && (int)b["quality"]! == 2)) b!["quality"] = 1;
                    break;
                // Handles the elite fault, and would also take any new label that has no case of
                // its own.
                default:
                    foreach (var b in battles.Where(b => (int)b!["type"]! == 1 && (int)b["level"]! == 3)) b!["level"] = 2;
                    break;
            }
        });
        Assert.Contains(message, problems);
    }

    [Theory]
    [InlineData("config.json")]
    [InlineData("language.json")]
    public void A_missing_document_is_a_problem_not_a_crash(string document)
    {
        // Copies only the other document, under its own name: for config.json the folder receives
        // language.json alone. The Validate helper does not serve here because it writes both.
        File.Copy(Path.Combine(Repo.Content, document == "config.json" ? "language.json" : "config.json"),
            Path.Combine(dir, document == "config.json" ? "language.json" : "config.json"));
        var problems = ContentValidator.Validate(dir);
        Assert.Contains(problems, p => p.StartsWith($"{document}: cannot be read from ", StringComparison.Ordinal));
    }
}

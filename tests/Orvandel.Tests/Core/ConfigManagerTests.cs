/*
 * Tests how ConfigManager reads a configuration and what it says about a faulty one. Tests of
 * content start from the small sound configuration of TestContent, spoil it as an object or as a
 * JSON tree, and send the text back through the reader. Parse throws a ContentException for a
 * faulty document, while Read and ReadFile return a result that lists the problems. Messages are
 * compared by their wording, so a change to a message in the reader has to be repeated here.
 */
using System.Text.Json.Nodes;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public class ConfigManagerTests
{
    [Fact]
    public void A_sound_document_loads_with_every_table_in_order()
    {
        // The configuration is written to JSON and read back, so the values below have passed
        // through the same reader as a document from a file.
        var c = ConfigManager.Parse(TestContent.Json(TestContent.Config()));

        Assert.Equal(TestContent.AffixRows, c.affixInfos.Count);
        Assert.Equal(49, c.buffs.Count);
        // With 49 buffs the last row is 48, the position that BuffGuide.time must have.
        Assert.Equal((int)BuffGuide.time, c.buffs[48].id);
        Assert.Equal([2], c.battles[1].enemys);
        Assert.Equal(0.05f, c.heros[0].talents[0].value);
        Assert.Equal(1.5f, c.skills[0].values[0]);
        Assert.Equal([1, 2], c.gameEvents[0].options);
        // The order is part of the check. The shape faults further down are expected in this same
        // order: heros, fetters, weapons, buffs.
        Assert.Equal(
            ["affixInfos", "heros", "battles", "enemys", "skills", "fetters", "equipments", "weapons", "gems",
             "weaponMasterys", "buffs", "sceneInfos", "gameEvents", "summoneds"],
            c.Tables().Select(t => t.Name));
    }

    /// <summary>
    /// Each entry pairs one change to a sound configuration with the start of the message it must
    /// cause. Ranges such as (0-93) follow the row counts of TestContent, not of the shipped
    /// document, so resizing a table there changes them here. The casts to List give access to
    /// RemoveAt and need the tables to be Lists at run time. The rows are removed from the end, so
    /// the ids of the others still match their positions.
    /// </summary>
    static readonly Dictionary<string, (Action<ConfigManager> spoil, string message)> Faults = new()
    {
        ["negative holes"] = (c => c.weapons[12].holeCount = -1, "config.json: weapons[12].holeCount is -1"),
        ["id not its position"] = (c => c.fetters[3].id = 4, "config.json: fetters[3].id is 4, expected 3"),
        ["buff row missing"] = (c => ((List<Buff>)c.buffs).RemoveAt(48), "config.json: buffs[48] is missing: the buff table needs one row per buff (time)"),
        ["enemy outside table"] = (c => c.battles[0].enemys = [0, 500], "config.json: battles[0].enemys[1] is 500, outside enemys (0-93)"),
        ["battle without enemies"] = (c => c.battles[2].enemys = [], "config.json: battles[2].enemys is empty"),
        ["fetter outside table"] = (c => c.equipments[1].fetterIds = [20], "config.json: equipments[1].fetterIds[0] is 20, outside fetters (0-19)"),
        ["skill outside table"] = (c => c.summoneds[4].skillId = 2, "config.json: summoneds[4].skillId is 2, outside skills (0-1)"),
        ["affix outside table"] = (c => c.heros[0].talents[0].id = 187, "config.json: heros[0].talents[0].id is 187, outside affixInfos (0-186)"),
        ["mastery outside table"] = (c => c.heros[1].weaponMasteryData[0].id = 1, "config.json: heros[1].weaponMasteryData[0].id is 1, outside weaponMasterys (0-0)"),
        ["exclusive hero outside table"] = (c => c.weapons[5].exclusiveHero = 3, "config.json: weapons[5].exclusiveHero is 3, outside heros (0-2)"),
        ["no boss of stage 3"] = (c => c.battles[7].type = 1, "config.json: battles has no boss battle (type 2) with level 3"),
        ["skeleton missing"] = (c => ((List<EnemyInfo>)c.enemys).RemoveAt(93), "config.json: enemys[93] is missing"),
        ["advert weapon missing"] = (c => ((List<Weapon>)c.weapons).RemoveAt(73), "config.json: weapons[73] is missing"),
        ["too few fetters"] = (c => ((List<Fetter>)c.fetters).RemoveAt(19), "config.json: fetters has 19 rows, expected at least 20"),
        ["too few affixes"] = (c => ((List<AffixInfo>)c.affixInfos).RemoveAt(186), "config.json: affixInfos has 186 rows, expected at least 187"),
        ["too few summoned"] = (c => ((List<SummonedInfo>)c.summoneds).RemoveAt(4), "config.json: summoneds has 4 rows, expected at least 5"),
        ["unknown gear category"] = (c => c.equipments[0].gearId = 1305, "config.json: equipments[0].gearId is 1305"),
        ["quality out of range"] = (c => c.gems[2].quality = 5, "config.json: gems[2].quality is 5, expected a quality 0-4"),
        ["event quality out of range"] = (c => c.gameEvents[0].quality = -1, "config.json: gameEvents[0].quality is -1, expected a quality 0-4"),
        ["behaviour out of range"] = (c => c.enemys[7].behaviour = 5, "config.json: enemys[7].behaviour is 5, expected a behaviour 0-4"),
    };

    /// <summary>
    /// Only the names go to the theory, because xUnit can show and serialize a string but not a
    /// delegate; the test looks up the rest by name.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_faulty_document_is_refused_with_a_message_naming_the_place(string fault)
    {
        var (spoil, message) = Faults[fault];
        var c = TestContent.Config();
        spoil(c);

        var e = Assert.Throws<ContentException>(() => ConfigManager.Parse(TestContent.Json(c)));

        // One change may cause further problems, so the expected one only has to be among them. A
        // prefix is enough, since a message may go on after the place and value.
        Assert.Contains(e.Problems, p => p.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_is_reported_not_just_the_first()
    {
        var c = TestContent.Config();
        // Three faults in three tables. The exact count below also means that none of them may
        // cause a second message.
        c.weapons[12].holeCount = -1;
        c.gems[0].fetterCount = -2;
        c.skills[1].id = 0;

        var result = ConfigManager.Read(TestContent.Json(c));

        Assert.False(result.Ok);
        Assert.Equal(3, result.Problems.Count);
    }

    [Fact]
    public void Shape_faults_name_field_and_value_and_all_of_them_are_listed()
    {
        // These faults cannot be set on the typed object, which has no room for a text in a number
        // field or for a misspelled field, so the JSON tree is edited instead.
        var doc = JsonNode.Parse(TestContent.Json(TestContent.Config()))!;
        doc["weapons"]![0]!["holeCount"] = "two";
        var hero = doc["heros"]![1]!.AsObject();
        // The field is renamed by case alone, which shows that names are matched exactly. The
        // value is cloned because a node cannot have two parents. This one change gives two
        // messages, an unknown field and a missing one, so four changes give five.
        hero["SkillId"] = hero["skillId"]!.DeepClone();
        hero.Remove("skillId");
        doc["buffs"]![3] = null;
        doc["fetters"]![2]!["color"] = 5;

        var problems = ConfigManager.Read(doc.ToJsonString()).Problems;

        // The whole list is compared, in the order of the tables and not of the edits above: the
        // weapon was spoiled first but is reported fourth.
        Assert.Equal(
            [
                "config.json: heros[1].SkillId is not a field of HeroInfo",
                "config.json: heros[1].skillId is missing",
                "config.json: fetters[2].color is 5, expected a text",
                "config.json: weapons[0].holeCount is \"two\", expected a 32-bit integer",
                "config.json: buffs[3] is null, expected an object",
            ],
            problems);
    }

    [Theory]
    [InlineData("{\n  \"affixInfos\": [,]\n}", "config.json: malformed JSON at line 2, position 18")]
    [InlineData("", "config.json: malformed JSON at line 1, position 1")]
    [InlineData("[1, 2]", "config.json: the top level is a list, expected an object")]
    public void Unreadable_text_is_refused_with_its_position(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => ConfigManager.Parse(json));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown_bare()
    {
        // The folder does not exist, so the read itself fails; the failure must come back as a
        // single problem and no value. Only the start of the message is compared, because the path
        // after it differs between machines.
        var result = ConfigManager.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-orvandel", "config.json"));
        Assert.Null(result.Value);
        Assert.StartsWith("config.json: cannot be read from ", Assert.Single(result.Problems), StringComparison.Ordinal);
    }
}

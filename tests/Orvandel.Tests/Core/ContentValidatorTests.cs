using Orvandel.Testing;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public sealed class ContentValidatorTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-content-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    void Write(ConfigManager config, LanguageDocument? languages)
    {
        File.WriteAllText(Path.Combine(dir, "config.json"), TestContent.Json(config));
        if (languages is not null)
            File.WriteAllText(Path.Combine(dir, "language.json"), TestContent.Json(languages));
    }

    /// <summary>The fixture's tables with what a run needs beyond loading: heroes 4 and 5 and a line-up for every draw.</summary>
    static ConfigManager Playable()
    {
        var c = TestContent.Config();
        var heros = c.heros.ToList();
        while (heros.Count < 6)
        {
            var hero = GameManager.Clone(heros[0]);
            hero.id = heros.Count;
            heros.Add(hero);
        }
        c.heros = heros;
        var battles = c.battles.ToList();
        for (int stage = 0; stage < 4; stage++)
        {
            if (stage < 3)
                for (int tier = 1; tier <= 2; tier++)
                    battles.Add(new Orvandel.Core.Battle { id = battles.Count, type = 0, level = stage, quality = tier, enemys = [0] });
            battles.Add(new Orvandel.Core.Battle { id = battles.Count, type = 1, level = stage, quality = 0, enemys = [1] });
        }
        c.battles = battles;
        return c;
    }

    /// <summary>The fixture's languages with one name per row of the fixture's tables, as a real document has.</summary>
    static LanguageDocument NamesPerRow(ConfigManager config)
    {
        var doc = TestContent.Languages();
        var rows = new Dictionary<string, int>
        {
            ["skill"] = config.skills.Count, ["skillDes"] = config.skills.Count, ["enemy"] = config.enemys.Count,
            ["equipment"] = config.equipments.Count, ["hero"] = config.heros.Count, ["fetter"] = config.fetters.Count,
            ["weapon"] = config.weapons.Count, ["gem"] = config.gems.Count, ["gameEvents"] = config.gameEvents.Count,
            ["sceneInfos"] = config.sceneInfos.Count, ["summoneds"] = config.summoneds.Count,
        };
        foreach (var lang in doc.datas)
            foreach (var (category, n) in rows)
            {
                var list = lang.Category(category)!;
                while (list.Count < n)
                    list.Add($"{category} {list.Count}");
                list.RemoveRange(n, list.Count - n);
            }
        return doc;
    }

    static readonly string[] Tables =
    [
        "affixInfos", "heros", "battles", "enemys", "skills", "fetters", "equipments", "weapons", "gems",
        "weaponMasterys", "buffs", "sceneInfos", "gameEvents", "summoneds",
    ];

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

    [Theory]
    [MemberData(nameof(RemovedRows))]
    public void The_shipped_documents_with_one_row_removed_fail_naming_the_table_and_row(string table, string where)
    {
        string shipped = Repo.Content;
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "config.json")))!;
        var rows = config[table]!.AsArray();
        int at = where switch { "first" => 0, "middle" => rows.Count / 2, _ => rows.Count - 1 };
        rows.RemoveAt(at);
        File.WriteAllText(Path.Combine(dir, "config.json"), config.ToJsonString());
        File.Copy(Path.Combine(shipped, "language.json"), Path.Combine(dir, "language.json"));

        var problems = ContentValidator.Validate(dir);

        // Either the row itself (its id, or its absence) or a row that refers into the shortened table.
        Assert.Contains(problems, p => p.StartsWith($"config.json: {table}[{at}]", StringComparison.Ordinal)
            || (p.StartsWith("config.json: ", StringComparison.Ordinal) && p.Contains($"outside {table} (", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_sound_folder_has_no_problems()
    {
        Write(Playable(), NamesPerRow(Playable()));
        Assert.Empty(ContentValidator.Validate(dir));
    }

    [Fact]
    public void Problems_of_both_documents_are_listed_together()
    {
        var config = Playable();
        config.fetters[3].id = 4;
        var languages = NamesPerRow(config);
        languages.datas[1].gem.RemoveRange(1, languages.datas[1].gem.Count - 1);
        Write(config, languages);

        Assert.Equal(
            [
                "config.json: fetters[3].id is 4, expected 3",
                "language.json: datas[1].gem has 1 entries, expected at least 5 (gems)",
            ],
            ContentValidator.Validate(dir));
    }

    [Theory]
    [InlineData("no hero 5", "config.json: heros[5] is missing: a fresh profile starts with heroes 4 and 5")]
    [InlineData("no tier 2 at stage 1", "config.json: battles has no ordinary battle (type 0) with level 1 and quality 2: its line-up draw has no candidates")]
    [InlineData("no elite at stage 3", "config.json: battles has no elite battle (type 1) with level 3: its line-up draw has no candidates")]
    public void A_document_that_loads_but_cannot_be_played_through_is_refused(string fault, string message)
    {
        var config = Playable();
        switch (fault)
        {
            case "no hero 5": config.heros = config.heros.Take(5).ToList(); break;
            case "no tier 2 at stage 1": config.battles.Single(b => b.type == 0 && b.level == 1 && b.quality == 2).quality = 1; break;
            default: config.battles.Single(b => b.type == 1 && b.level == 3).type = 0; break;
        }
        Write(config, NamesPerRow(config));

        Assert.Equal([message], ContentValidator.Validate(dir));
    }

    [Fact]
    public void A_missing_language_document_is_a_problem_not_a_crash()
    {
        Write(Playable(), null);
        var problem = Assert.Single(ContentValidator.Validate(dir));
        Assert.StartsWith("language.json: cannot be read from ", problem, StringComparison.Ordinal);
    }
}

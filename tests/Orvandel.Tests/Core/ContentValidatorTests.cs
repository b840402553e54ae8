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

    static string ShippedContent()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Orvandel.sln")))
            d = d.Parent;
        return Path.Combine(d?.FullName ?? throw new InvalidOperationException("Orvandel.sln not found"), "content");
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
        string shipped = ShippedContent();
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
        Write(TestContent.Config(), NamesPerRow(TestContent.Config()));
        Assert.Empty(ContentValidator.Validate(dir));
    }

    [Fact]
    public void Problems_of_both_documents_are_listed_together()
    {
        var config = TestContent.Config();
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

    [Fact]
    public void A_missing_language_document_is_a_problem_not_a_crash()
    {
        Write(TestContent.Config(), null);
        var problem = Assert.Single(ContentValidator.Validate(dir));
        Assert.StartsWith("language.json: cannot be read from ", problem, StringComparison.Ordinal);
    }
}

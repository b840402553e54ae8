/*
 * Tests the tools that rewrite content documents: DocumentLayout, which writes JSON in one fixed
 * layout, and EnemyScaling, which multiplies the attack and health of the enemies of one stage and
 * kind. The layout tests compare whole texts, so a single changed character fails them. The
 * scaling tests start from the shipped config.json, parse the text before and after, and compare
 * enemy by enemy. Scaling hands back either a new text with its changes or a problem with no text.
 */
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Tools.Content;

namespace Orvandel.Tests.Content;

// The rewriting tools of `orvandel content`: the kept layout and the scaling of a stage's enemies.
public class ContentToolTests
{
    static string ContentFile(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvandel.sln")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Orvandel.sln not found"), "content", name);
    }

    [Theory]
    [InlineData("config.json")]
    [InlineData("language.json")]
    public void The_shipped_documents_are_in_the_kept_layout(string document)
    {
        string text = File.ReadAllText(ContentFile(document));
        // Reformatting must change nothing, so a later rewrite by a tool shows only the values it
        // really changed.
        Assert.Equal(text, DocumentLayout.Reformat(text, document, out _));
    }

    [Fact]
    public void The_layout_escapes_only_quotes_backslashes_and_control_characters()
    {
        // The sample holds the cases where a writer could differ: empty containers stay on one
        // line, non-ASCII letters are not escaped, 1.50 keeps its last zero, and the text ends
        // with a line break.
        var node = JsonNode.Parse("{\"a\":[],\"b\":{},\"c\":\"英雄 \\\"x\\\" \\\\ \\n\\u0001 é\",\"d\":[1.50,true,null]}");
        Assert.Equal("{\n  \"a\": [],\n  \"b\": {},\n  \"c\": \"英雄 \\\"x\\\" \\\\ \\n\\u0001 é\",\n  \"d\": [\n    1.50,\n    true,\n    null\n  ]\n}\n",
            DocumentLayout.Write(node));
    }

    [Fact]
    public void Scaling_by_one_gives_the_shipped_document_back_byte_for_byte()
    {
        string text = File.ReadAllText(ContentFile("config.json"));
        foreach (var kind in Enum.GetValues<EnemyKind>())
            for (int stage = 0; stage < 4; stage++)
            {
                // A factor of 1 must count as no change at all, for every kind in each of the
                // stages 0 to 3.
                var r = EnemyScaling.Scale(text, stage, kind, 1, 1);
                Assert.Null(r.problem);
                Assert.Empty(r.changes);
                Assert.Equal(text, r.text);
            }
    }

    [Fact]
    public void Scaling_changes_only_the_stage_and_kind_asked_for_and_repeats_exactly()
    {
        string text = File.ReadAllText(ContentFile("config.json"));
        var before = ConfigManager.Parse(text);
        var r = EnemyScaling.Scale(text, 1, EnemyKind.elite, 1.25, 0.01);
        Assert.Null(r.problem);
        Assert.Equal(r.text, EnemyScaling.Scale(text, 1, EnemyKind.elite, 1.25, 0.01).text);

        var after = ConfigManager.Parse(r.text!);
        // An enemy row does not say its stage; it belongs to stage 1 if a battle of level 1 lists
        // it. The listed numbers are positions in the enemy table, so they can be compared with i.
        var stageOne = before.battles.Where(b => b.level == 1).SelectMany(b => b.enemys).ToHashSet();
        int scaled = 0;
        for (int i = 0; i < before.enemys.Count; i++)
        {
            var (p, q) = (before.enemys[i].property, after.enemys[i].property);
            // Type 1 is the elite kind asked for above; a stage 1 enemy of another type must keep
            // its numbers.
            if (before.enemys[i].type == 1 && stageOne.Contains(i))
            {
                scaled++;
                Assert.Equal(EnemyScaling.Scaled(p.attack, 1.25), q.attack);
                // The rounding is written out here, independent of the tool's own helper. With
                // factor 0.01, 260 health gives 3, and 30 health gives 0, which is raised to 1.
                Assert.Equal(Math.Max(1, (int)Math.Floor(p.maxHP * 0.01 + 0.5)), q.maxHP);
            }
            else
                Assert.Equal((p.attack, p.maxHP), (q.attack, q.maxHP));
            Assert.Equal((p.speed, p.defense), (q.speed, q.defense));
        }
        Assert.Equal(scaled, r.changes.Count);
        // If no enemy matched, the loop would have proved nothing about scaling.
        Assert.True(scaled > 0);
        // Halves round up, and nothing falls below 1.
        Assert.Equal(13, EnemyScaling.Scaled(10, 1.25));
        Assert.Equal(1, EnemyScaling.Scaled(30, 0.001));
    }

    [Fact]
    public void A_configuration_that_does_not_load_is_not_scaled()
    {
        var node = JsonNode.Parse(File.ReadAllText(ContentFile("config.json")))!;
        // A single bad reference is enough to refuse the whole document, whichever stage is to be
        // scaled. The range in the expected message follows the shipped enemy count, so it changes
        // when enemies are added or removed.
        node["battles"]![0]!["enemys"]![0] = 9999;
        var r = EnemyScaling.Scale(node.ToJsonString(), 0, EnemyKind.ordinary, 2, 2);
        Assert.Null(r.text);
        Assert.Equal("config.json: battles[0].enemys[0] is 9999, outside enemys (0-95)", r.problem);
    }
}

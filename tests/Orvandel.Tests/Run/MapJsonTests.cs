/*
 * Guards the exact output of map generation and the structure of its JSON. One test builds maps
 * from a fixed seed and compares both MapJson.Write and the fuller Layout text with files in the
 * golden folder. The other parses the JSON and holds it against the StageMap it came from, node by
 * node in DrawOrder.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Orvandel.Run;
using Orvandel.Screens.Shell;

namespace Orvandel.Tests.Run;

public class MapJsonTests
{
    static readonly int[] Bosses = [10, 11, 12];
    /// <summary>
    /// Also part of the stored files' names, so a new value needs newly written files.
    /// </summary>
    const long GoldenSeed = 20261223;

    /// <summary>
    /// The compiler fills in the path of this source file, so the stored files are read, and
    /// rewritten, in the source tree rather than in the build output.
    /// </summary>
    static string Golden(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "golden", name);

    /// <summary>Every coordinate and link of the triangulation, so a change in rounding shows even when no cell moves.</summary>
    static string Layout(StageMap map) => string.Concat(map.vertices.Select(v => FormattableString.Invariant(
        $"{v.position.x:R} {v.position.y:R} fg {v.fgValue} links {string.Join(" ", v.connectPoint.Select(m => $"{m.offx},{m.offy}"))}\n")));

    /// <summary>Compares with the stored file; set ORVANDEL_UPDATE_GOLDEN=1 to rewrite it after an intended change.</summary>
    static void AssertGolden(string name, string actual)
    {
        string path = Golden(name);
        if (Environment.GetEnvironmentVariable("ORVANDEL_UPDATE_GOLDEN") == "1")
            File.WriteAllText(path, actual);
        // The comparison is exact, line endings included: Layout ends its lines with a bare \n,
        // and the stored file must too. In update mode the file has just been written, so this
        // passes.
        Assert.Equal(File.ReadAllText(path), actual);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_fixed_seed_builds_the_stored_map(int stage)
    {
        var map = MapGenerator.Build(GoldenSeed, stage, Bosses);
        AssertGolden($"map-{GoldenSeed}-stage{stage}.json", MapJson.Write(map));
        // The JSON leaves out nodes on no path; the layout covers each vertex with its cost and
        // links, so it also catches changes there.
        AssertGolden($"map-{GoldenSeed}-stage{stage}.layout.txt", Layout(map));
    }

    [Fact]
    public void The_json_lists_the_reachable_nodes_in_drawing_order()
    {
        var map = MapGenerator.Build(42, 1, Bosses);
        using var doc = JsonDocument.Parse(MapJson.Write(map));
        var root = doc.RootElement;
        Assert.Equal((42L, 1, 11, 19), (root.GetProperty("seed").GetInt64(), root.GetProperty("stage").GetInt32(),
            root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));

        var nodes = root.GetProperty("nodes").EnumerateArray().ToList();
        var expected = map.DrawOrder();
        Assert.Equal(expected.Count, nodes.Count);
        Assert.True(nodes.Count < map.vertices.Count, "nodes on no path are left out");
        Assert.Equal((5, 0), (nodes[0].GetProperty("x").GetInt32(), nodes[0].GetProperty("y").GetInt32()));

        var drawn = new HashSet<(int, int)>();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var sign = expected[i];
            Assert.Equal((sign.offx, sign.offy), (n.GetProperty("x").GetInt32(), n.GetProperty("y").GetInt32()));
            Assert.Equal(sign.stageType.ToString(), n.GetProperty("kind").GetString());
            // The prize key must be present for ordinary enemies and absent otherwise, elites
            // included; its value is read only when present.
            Assert.Equal(sign.stageType == SignType.enemy, n.TryGetProperty("prize", out var prize));
            if (sign.stageType == SignType.enemy)
                Assert.Equal(sign.prizeType.ToString(), prize.GetString());
            Assert.Equal(sign.stageType == SignType.boss, n.TryGetProperty("battleID", out var battle));
            if (sign.stageType == SignType.boss)
                Assert.Equal(map.boss.battleID, battle.GetInt32());
            // Each source is an [x, y] pair, and the order must match the node's own list.
            var sources = n.GetProperty("sources").EnumerateArray().Select(c => (c[0].GetInt32(), c[1].GetInt32())).ToList();
            Assert.Equal(sign.sources.Select(s => (s.offx, s.offy)), sources);
            drawn.Add((sign.offx, sign.offy));
        }
        // Breadth first: every successor of a drawn node is drawn too, each node once.
        Assert.Equal(nodes.Count, drawn.Count);
        Assert.All(expected.SelectMany(s => s.sources), s => Assert.Contains((s.offx, s.offy), drawn));
    }
}

/*
 * Checks the stage map generator on two levels. Whole maps come from MapGenerator.Build and are
 * inspected for repeatability, node kinds, spacing and links, while small cases put hand-placed
 * nodes into a MapGenerator and call CanPlace, FindPath or Delaunay on it. Nodes must go in
 * through Put and be linked before FindPath runs, whereas Delaunay makes the links itself. Each
 * test builds its own maps from fixed seeds.
 */
using Orvandel.Core;
using Orvandel.Run;

namespace Orvandel.Tests.Run;

public class MapGeneratorTests
{
    static readonly int[] Bosses = [10, 11, 12];

    /// <summary>
    /// Cuts the JSON from its "nodes" key on, so that the seed and stage written ahead of it cannot
    /// make two equal maps differ.
    /// </summary>
    static string Nodes(StageMap map)
    {
        var json = MapJson.Write(map);
        return json[json.IndexOf("\"nodes\"", StringComparison.Ordinal)..];
    }

    static string Placement(StageMap map) =>
        string.Join("\n", map.vertices.Select(v => FormattableString.Invariant($"{v.position.x:R} {v.position.y:R}")));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(77, 1)]
    [InlineData(991653804629042, 2)]
    [InlineData(5, 3)]
    public void The_same_seed_and_stage_build_the_same_map(long seed, int stage)
    {
        var a = MapGenerator.Build(seed, stage, Bosses);
        var b = MapGenerator.Build(seed, stage, Bosses);
        Assert.Equal(MapJson.Write(a), MapJson.Write(b));
        // The JSON leaves out nodes on no path; this compares the coordinates of those as well.
        Assert.Equal(Placement(a), Placement(b));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(123456789, 0)]
    public void The_next_stage_is_the_map_of_a_seed_100_higher(long seed, int stage)
    {
        var here = MapGenerator.Build(seed, stage, Bosses);
        // For seed 3 and stage 1 this is stage 2, which must match seed 103 at stage 1. Both sides
        // stay below stage 3, whose layout does not follow the seed.
        var next = MapGenerator.Build(seed, stage + 1, Bosses);
        Assert.NotEqual(Nodes(here), Nodes(next));
        // Full maps share their rules, so only the generator's seed tells the stages apart.
        Assert.Equal(Nodes(next), Nodes(MapGenerator.Build(seed + 100, stage, Bosses)));
    }

    /// <summary>Replays every search's decisions and checks them against the placement rules, in their order of precedence.</summary>
    [Fact]
    public void Full_maps_keep_every_placement_rule_over_200_seeds()
    {
        for (long seed = 0; seed < 200; seed++)
        {
            // Cycles through stages 0 to 2 and leaves out the fixed stage 3: seed 5 builds stage 2
            // from 39595.
            int stage = (int)(seed % 3);
            var map = MapGenerator.Build(seed * 7919, stage, Bosses);
            string at = $"seed {seed * 7919} stage {stage}";

            Assert.True(map.start.stageType == SignType.enemy && map.start.prizeType == PrizeType.gold, at);
            Assert.Equal(SignType.boss, map.boss.stageType);
            Assert.Contains(map.boss.battleID, Bosses);
            Assert.Equal(MapGenerator.SearchCount, map.paths.Count);

            // Shared by all paths of one map: a node may lie on several paths, but only one search
            // may decide its kind.
            var firstKind = new Dictionary<MapSign, SignType>();
            foreach (var path in map.paths)
            {
                var nodes = path.nodes;
                Assert.Same(map.start, nodes[0]);
                if (nodes.Count == 1)
                    continue; // this search did not reach the start
                Assert.Same(map.boss, nodes[^1]);
                Assert.True(nodes[^2].stageType == SignType.rest, $"{at}: the node below the boss is {nodes[^2]}");
                Assert.InRange(path.eliteAllowance, 1, 2);

                // Kinds on the path before this search's decisions: earlier kinds stay, the undecided are empty.
                var kinds = nodes.ToDictionary(n => n, n => n.stageType);
                // The nodes already carry their final kinds, so the state before this search is
                // rebuilt by emptying those it assigned. All are emptied before the replay starts,
                // or a count would include kinds chosen later.
                foreach (var (sign, kind) in path.assigned)
                {
                    Assert.True(firstKind.TryAdd(sign, kind), $"{at}: {sign} was given a kind twice");
                    Assert.Equal(kind, sign.stageType);
                    kinds[sign] = SignType.empty;
                }

                foreach (var (sign, kind) in path.assigned)
                {
                    int b = nodes.ToList().IndexOf(sign), len = nodes.Count;
                    // Counts over the whole path, including nodes decided by earlier searches and
                    // the rest below the boss, which leaves room for at most one more rest.
                    int Count(SignType t) => kinds.Values.Count(k => k == t);
                    bool events = Count(SignType.randomEvent) < 3;
                    bool elite = b >= 5 && Count(SignType.eliteEnemy) < path.eliteAllowance;
                    bool tavern = b >= 6 && Count(SignType.tavern) == 0;
                    bool smith = b >= 6 && Count(SignType.blacksmith) == 0;
                    // A path of 12 nodes allows a rest at indices 3 to 8.
                    bool rest = b >= 3 && b < len - 3 && Count(SignType.rest) < 2;
                    bool store = b >= 4 && Count(SignType.store) == 0;
                    // Events come first until the path has three, then elites. Tavern, blacksmith
                    // and rest do not exclude one another, so any open one is accepted; a store
                    // needs rest to be closed, and an enemy needs both closed. At index 7 with
                    // three events, elites used up and no tavern yet, a tavern passes even if a
                    // rest would too.
                    bool ok = kind switch
                    {
                        SignType.randomEvent => events,
                        SignType.eliteEnemy => !events && elite,
                        SignType.tavern => !events && !elite && tavern,
                        SignType.blacksmith => !events && !elite && smith,
                        SignType.rest => !events && !elite && rest,
                        SignType.store => !events && !elite && !rest && store,
                        SignType.enemy => !events && !elite && !rest && !store && sign.prizeType != PrizeType.exp,
                        _ => false,
                    };
                    Assert.True(ok, $"{at}: {kind} at index {b} of {len} breaks the rules");
                    kinds[sign] = kind;
                }
            }

            var shown = map.DrawOrder();
            Assert.All(shown, n => Assert.NotEqual(SignType.empty, n.stageType));
            Assert.All(map.paths.SelectMany(p => p.nodes), n => Assert.Contains(n, shown));
        }
    }

    [Fact]
    public void Links_step_at_least_30_units_up_along_the_triangulation()
    {
        for (long seed = 0; seed < 200; seed++)
        {
            var map = MapGenerator.Build(seed, 0, Bosses);
            foreach (var n in map.vertices)
            {
                Assert.Same(n, map.At(n.offx, n.offy));
                Assert.Equal(n.connectPoint.Count, n.connectPoint.Distinct().Count());
                Assert.DoesNotContain(n, n.connectPoint);
                Assert.All(n.connectPoint, m => Assert.Contains(n, m.connectPoint));
                // Sources are the links that lead upward; as each step rises by at least 30 units,
                // following them can never loop.
                Assert.All(n.sources, s => Assert.Contains(s, n.connectPoint));
                Assert.All(n.sources, s => Assert.True(s.position.y - n.position.y >= 30, $"seed {seed}: {n} -> {s}"));
                Assert.Empty(n.tempSources);
            }
        }
    }

    [Fact]
    public void Nodes_keep_their_spacing_and_links_never_cross()
    {
        for (long seed = 0; seed < 30; seed++)
        {
            var map = MapGenerator.Build(seed, 2, Bosses);
            var v = map.vertices;
            Assert.InRange(v.Count, 100, 250);
            for (int i = 0; i < v.Count; i++)
                for (int j = i + 1; j < v.Count; j++)
                    Assert.True(MapPoint.Distance(v[i].position, v[j].position) >= 200, $"seed {seed}: {v[i]} and {v[j]}");

            // List positions let each mutual link be taken once, from the lower index to the
            // higher; taken from both ends it would count twice and weaken the limit below.
            var index = v.Select((n, i) => (n, i)).ToDictionary(t => t.n, t => t.i);
            var links = v.SelectMany(n => n.connectPoint.Where(m => index[m] > index[n]).Select(m => (n.position, m.position))).ToList();
            // Keeps the crossing check from passing on a sparse graph: 100 nodes need at least 201
            // links, which already makes 20100 pairs to compare.
            Assert.True(links.Count > 2 * v.Count, $"seed {seed}: only {links.Count} links for {v.Count} nodes");
            for (int i = 0; i < links.Count; i++)
                for (int j = i + 1; j < links.Count; j++)
                    Assert.False(Cross(links[i], links[j]), $"seed {seed}: {links[i]} crosses {links[j]}");
        }
    }

    /// <summary>
    /// Two links cross when the ends of each lie on opposite sides of the other; sharing an end or
    /// merely touching gives false. For (0,0)-(2,2) and (0,2)-(2,0) the sides are 4 and -4, then -4
    /// and 4, so both products are -16 and they cross.
    /// </summary>
    static bool Cross((MapPoint a, MapPoint b) p, (MapPoint a, MapPoint b) q)
    {
        static double Side(MapPoint o, MapPoint a, MapPoint b) =>
            ((double)a.x - o.x) * ((double)b.y - o.y) - ((double)a.y - o.y) * ((double)b.x - o.x);
        if (p.a == q.a || p.a == q.b || p.b == q.a || p.b == q.b)
            return false;
        return Side(p.a, p.b, q.a) * Side(p.a, p.b, q.b) < 0 && Side(q.a, q.b, p.a) * Side(q.a, q.b, p.b) < 0;
    }

    [Fact]
    public void The_final_stage_has_a_fixed_layout_and_fixed_kinds()
    {
        var layout = Placement(MapGenerator.Build(0, 3, Bosses));
        var battles = new HashSet<int>();
        for (long seed = 0; seed < 30; seed++)
        {
            var map = MapGenerator.Build(seed * 31, 3, Bosses);
            Assert.Equal(layout, Placement(map));
            Assert.Equal(1, map.attempts);
            var path = Assert.Single(map.paths).nodes;
            Assert.Equal(SignType.eliteEnemy, path[0].stageType);
            Assert.Equal(SignType.boss, path[^1].stageType);
            Assert.Equal(SignType.rest, path[^2].stageType);
            for (int b = 1; b < path.Count - 2; b++)
                Assert.Equal(b switch { 1 => SignType.store, 2 => SignType.blacksmith, _ => SignType.randomEvent }, path[b].stageType);
            Assert.Equal(path, map.DrawOrder());
            battles.Add(map.boss.battleID);
        }
        // A single id over all 30 seeds would mean that the draw had become as fixed as the
        // layout.
        Assert.True(battles.Count > 1, "the boss battle is still drawn");
    }

    [Theory]
    [InlineData(1100f, 1300f, true)]       // exactly 200 units above
    [InlineData(1100f, 1299.99f, false)]   // 199.99 units
    [InlineData(1250f, 1250f, true)]       // diagonal cell, 212 units
    [InlineData(1200f, 1250f, false)]      // diagonal cell, 180 units
    [InlineData(1150f, 1150f, false)]      // the occupied cell itself
    [InlineData(-0.5f, 500f, false)]       // left of the grid
    [InlineData(2200f, 500f, false)]       // column 11 of 11
    [InlineData(500f, 3800f, false)]       // row 19 of 19
    public void A_candidate_needs_a_free_cell_inside_the_grid_and_200_units_room(float x, float y, bool kept)
    {
        var gen = new MapGenerator(new SeedRandom(0), 0, Bosses, 11, 19);
        // Cells are 200 units wide, so this node fills cell (5, 5). Both (1250, 1250) and (1200,
        // 1250) fall in the free cell (6, 6), and only the distance decides between them.
        gen.Put(new MapSign(new MapPoint(1100, 1100)));
        Assert.Equal(kept, gen.CanPlace(new MapPoint(x, y)));
    }

    /// <summary>
    /// Puts a node with a starting cost into the grid. Despite the name it makes no links; those
    /// come from Link.
    /// </summary>
    static MapSign Linked(MapGenerator gen, float x, float y, int fg = 0)
    {
        var s = new MapSign(new MapPoint(x, y)) { fgValue = fg };
        gen.Put(s);
        return s;
    }

    static void Link(MapSign a, MapSign b)
    {
        a.connectPoint.Add(b);
        b.connectPoint.Add(a);
    }

    [Fact]
    public void A_used_node_costs_135_more_so_the_next_search_takes_another()
    {
        // The first search takes left (100 against 150) and raises it to 235; the second finds
        // right cheaper at 150 and raises it to 285. The start lies on both paths and ends at 270,
        // while the boss stays at 0.
        var gen = new MapGenerator(new SeedRandom(1), 0, [3], 11, 19);
        var boss = Linked(gen, 1100, 3700);
        var left = Linked(gen, 900, 2000, fg: 100);
        var right = Linked(gen, 1300, 2000, fg: 150);
        var start = Linked(gen, 1100, 100);
        Link(boss, left);
        Link(boss, right);
        Link(left, start);
        Link(right, start);

        foreach (var _ in new[] { 1, 2 })
        {
            gen.FindPath(boss, start);
            // Clears only the lists of the finished search; sources and fgValue have to carry over
            // to the second one.
            foreach (var n in new[] { boss, left, right, start })
                n.tempSources.Clear();
        }

        Assert.Equal([left, right], start.sources);
        Assert.Equal([boss], left.sources);
        Assert.Equal([boss], right.sources);
        Assert.Equal((235, 285, 270, 0), (left.fgValue, right.fgValue, start.fgValue, boss.fgValue));
        Assert.Equal((SignType.rest, SignType.rest, SignType.enemy, PrizeType.gold), (left.stageType, right.stageType, start.stageType, start.prizeType));
        Assert.Equal((SignType.boss, 3), (boss.stageType, boss.battleID));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(29.99f, false)]
    public void A_search_only_steps_down_by_30_units_or_more(float drop, bool reached)
    {
        // Six rows of 200 units end at 1200, so the boss is in the top row. A drop of 30 puts
        // lower at 770, one row under upper, so the two share no cell.
        var gen = new MapGenerator(new SeedRandom(1), 0, [3], 11, 6);
        var boss = Linked(gen, 1100, 1100);
        var upper = Linked(gen, 1100, 800);
        var lower = Linked(gen, 1100, 800 - drop);
        var start = Linked(gen, 1100, 100);
        Link(boss, upper);
        Link(upper, lower);
        Link(lower, start);

        gen.FindPath(boss, start);

        Assert.Equal(reached, start.sources.Count == 1);
        // A search that fails still leaves an entry in Paths, holding the start alone.
        Assert.Equal(reached ? 4 : 1, gen.Paths[^1].nodes.Count);
    }

    [Fact]
    public void A_width_that_moves_the_start_out_of_column_5_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MapGenerator.Build(1, 0, Bosses, mapWidth: 12));
        Assert.Equal(5, MapGenerator.Build(1, 0, Bosses, mapWidth: 10).start.offx);
        Assert.Throws<ArgumentException>(() => MapGenerator.Build(1, 0, []));
    }
}

public class MapTriangulationTests
{
    /// <summary>The Delaunay links of a point set by brute force: every side of a triangle whose circle holds no other point.</summary>
    static HashSet<(int, int)> BruteForce(MapPoint[] p)
    {
        var links = new HashSet<(int, int)>();
        for (int i = 0; i < p.Length; i++)
            for (int j = i + 1; j < p.Length; j++)
                for (int k = j + 1; k < p.Length; k++)
                {
                    double ax = p[i].x, ay = p[i].y, bx = p[j].x, by = p[j].y, cx = p[k].x, cy = p[k].y;
                    // Four times the signed area of the triangle; near zero the three points lie
                    // on one line and no circle passes through them.
                    double d = 2 * (ax * (by - cy) + bx * (cy - ay) + cx * (ay - by));
                    if (Math.Abs(d) < 1e-9)
                        continue;
                    // Centre of the circle through the three points: (0,0), (4,0) and (0,4) give d
                    // = 32 and the centre (2, 2).
                    double ux = ((ax * ax + ay * ay) * (by - cy) + (bx * bx + by * by) * (cy - ay) + (cx * cx + cy * cy) * (ay - by)) / d;
                    double uy = ((ax * ax + ay * ay) * (cx - bx) + (bx * bx + by * by) * (ax - cx) + (cx * cx + cy * cy) * (bx - ax)) / d;
                    double r = Math.Sqrt((ax - ux) * (ax - ux) + (ay - uy) * (ay - uy));
                    bool empty = true;
                    // The slack of 1e-6 treats a point on the circle as outside, so four points on
                    // one circle put both diagonals into the reference.
                    for (int m = 0; m < p.Length && empty; m++)
                        empty = m == i || m == j || m == k || Math.Sqrt((p[m].x - ux) * (p[m].x - ux) + (p[m].y - uy) * (p[m].y - uy)) > r + 1e-6;
                    if (empty)
                    {
                        // Since i < j < k, the smaller index comes first, the same form in which
                        // the test collects its links.
                        links.Add((i, j));
                        links.Add((i, k));
                        links.Add((j, k));
                    }
                }
        return links;
    }

    // (300, 400) and (400, 300) lie exactly as far from the origin, and the last point opens a hole whose
    // inside runs along the side between them.
    [Fact]
    public void A_side_between_points_equally_far_from_the_origin_is_still_recognised_as_shared()
    {
        // Points 0 and 3 are both 500 from the origin. Any circle through them holds point 1 at
        // (330, 330) or point 4 at (450, 450), so they must not be linked.
        MapPoint[] points = [new(300, 400), new(330, 330), new(380, 620), new(400, 300), new(450, 450), new(120, 90), new(700, 150)];
        var gen = new MapGenerator(new SeedRandom(0), 0, [1], 11, 19);
        var signs = points.Select(p => new MapSign(p)).ToList();
        signs.ForEach(gen.Put);

        // Passes a copy, so signs keeps its order whatever the call does with its list; the
        // indices below depend on that order.
        gen.Delaunay([.. signs]);

        var links = new HashSet<(int, int)>();
        for (int i = 0; i < signs.Count; i++)
            foreach (var m in signs[i].connectPoint)
                links.Add((Math.Min(i, signs.IndexOf(m)), Math.Max(i, signs.IndexOf(m))));
        // The super triangle sits close enough that a few long hull sides can be lost, never an inner one.
        Assert.Subset(BruteForce(points), links);
        Assert.DoesNotContain((0, 3), links);
        Assert.Contains((3, 4), links);
    }
}

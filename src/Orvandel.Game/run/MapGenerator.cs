using Orvandel.Core;

namespace Orvandel.Run;

/// <summary>
/// Builds the map of one stage from the run seed and the stage number alone: disc-sampled nodes on the
/// cell grid, a Delaunay triangulation linking them, downward path searches from the boss to the start,
/// and a kind for every node on a path. Every random choice comes from one generator seeded with
/// seed + 100 × stage, drawn in a fixed order, so the same run always gets the same map and a visited
/// node is found again by its cell.
/// </summary>
public sealed class MapGenerator
{
    /// <summary>Map width in cells; 11 centres the start and boss nodes in column 5.</summary>
    public const int DefaultWidth = 11;
    /// <summary>The search penalty added to every node of a found path, so later searches prefer other nodes.</summary>
    public const int standardFGValue = 135;
    /// <summary>Rows of a full map (stages 0 to 2).</summary>
    public const int FullHeight = 19;
    /// <summary>Rows of the short final stage (stage 3 on).</summary>
    public const int FinalHeight = 6;
    /// <summary>Path searches on a full map.</summary>
    public const int SearchCount = 6;
    /// <summary>
    /// Builds tried before giving up. A full map nearly always finds a path at the first try and the final
    /// stage's fixed layout always does; the cap only keeps a broken layout from hanging the game.
    /// </summary>
    public const int MaxAttempts = 1000;

    const int PlacementTries = 20;
    const float MinSpacing = 200;
    const float Deg2Rad = 0.017453292f;
    const float MinDrop = 30;

    /// <summary>The prizes of an ordinary enemy node, drawn by index 0 to 14. Experience is never offered.</summary>
    public static readonly IReadOnlyList<PrizeType> EnemyPrizes =
    [
        PrizeType.gold, PrizeType.gold, PrizeType.gold, PrizeType.gold, PrizeType.gold, PrizeType.gold, PrizeType.gold,
        PrizeType.gem, PrizeType.gem, PrizeType.gem, PrizeType.gem,
        PrizeType.weapon, PrizeType.weapon,
        PrizeType.equipment, PrizeType.equipment,
    ];

    public readonly long seed;
    public readonly int stage;
    public readonly int mapWidth;
    public readonly int mapHeight;
    /// <summary>The map generator; nothing else draws from it.</summary>
    public readonly SeedRandom seedRandom;
    public MapSign?[,] mapGrid;

    readonly IReadOnlyList<int> bossBattleIds;
    List<MapPath> paths = [];

    /// <summary>The searches made so far on the current build.</summary>
    internal IReadOnlyList<MapPath> Paths => paths;

    /// <param name="seed">The run seed.</param>
    /// <param name="stage">The stage, from 0; stage 3 on is the short final stage.</param>
    /// <param name="bossBattleIds">The ids of the stage's boss battles in table order (see <see cref="BossBattleIds"/>).</param>
    /// <param name="mapWidth">Width in cells: 10 or 11, so the start node lies in column 5.</param>
    public MapGenerator(long seed, int stage, IReadOnlyList<int> bossBattleIds, int mapWidth = DefaultWidth)
        : this(new SeedRandom(unchecked(seed + stage * 100L), 0), stage, bossBattleIds, CheckWidth(mapWidth), MapHeightOf(stage))
    {
        this.seed = seed;
    }

    static int CheckWidth(int mapWidth) => mapWidth is 10 or 11
        ? mapWidth
        : throw new ArgumentOutOfRangeException(nameof(mapWidth), mapWidth, "the start node must lie in cell column 5 (width 10 or 11)");

    /// <summary>A generator over a given grid, for building and searching hand-made node sets.</summary>
    internal MapGenerator(SeedRandom random, int stage, IReadOnlyList<int> bossBattleIds, int mapWidth, int mapHeight)
    {
        if (bossBattleIds.Count == 0)
            throw new ArgumentException($"no boss battle for stage {stage}", nameof(bossBattleIds));
        seedRandom = random;
        this.stage = stage;
        this.bossBattleIds = bossBattleIds;
        this.mapWidth = mapWidth;
        this.mapHeight = mapHeight;
        mapGrid = new MapSign?[mapWidth, mapHeight];
    }

    /// <summary>Builds the map of a stage.</summary>
    public static StageMap Build(long seed, int stage, IReadOnlyList<int> bossBattleIds, int mapWidth = DefaultWidth) =>
        new MapGenerator(seed, stage, bossBattleIds, mapWidth).DrawMap();

    public static int MapHeightOf(int stage) => stage < 3 ? FullHeight : FinalHeight;

    /// <summary>The ids of the boss battles (type 2) of a stage, in table order: the choices for the boss node.</summary>
    public static int[] BossBattleIds(IEnumerable<Orvandel.Core.Battle> battles, int stage) =>
        battles.Where(b => b.type == 2 && b.level == stage).Select(b => b.id).ToArray();

    /// <summary>
    /// The generation loop: place, link and search until some search reaches the start node. A failed try
    /// is thrown away whole and the next one continues with the same generator, so it comes out different.
    /// </summary>
    public StageMap DrawMap()
    {
        int searches = stage < 3 ? SearchCount : 1;
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            mapGrid = new MapSign?[mapWidth, mapHeight];
            paths = [];
            int x = mapWidth * MapSign.length / 2;
            var boss = new MapSign(new MapPoint(x, mapHeight * MapSign.length - 100));
            var start = new MapSign(new MapPoint(x, 100));

            var vertices = CreateMapSign(boss, start);
            Delaunay(vertices);
            for (int i = 0; i < searches; i++)
            {
                FindPath(boss, start);
                foreach (var v in vertices)
                    v.tempSources.Clear();
            }

            if (start.sources.Count > 0)
                return new StageMap(seed, stage, mapWidth, mapHeight, start, boss, vertices, mapGrid, paths, attempt);
        }
        throw new InvalidOperationException($"no path from the boss to the start on stage {stage} after {MaxAttempts} builds");
    }

    /// <summary>
    /// Places the nodes by disc sampling: from each node in turn, 20 candidates at 200 to 249 units in random
    /// directions, kept when their cell is free and no node is closer than 200 units. The final stage uses
    /// a fixed ring of 250 units at every 18° and draws nothing.
    /// </summary>
    /// <returns>The boss, the start, then the placed nodes in the order they were expanded.</returns>
    internal List<MapSign> CreateMapSign(MapSign origin, MapSign end)
    {
        var queue = new Queue<MapSign>();
        var result = new List<MapSign>();
        Put(origin);
        Put(end);
        queue.Enqueue(origin);
        queue.Enqueue(end);

        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            result.Add(p);
            for (int i = 0; i < PlacementTries; i++)
            {
                int d = stage <= 2 ? seedRandom.Range(200, 250) : 250;
                int a = stage < 3 ? seedRandom.Range(0, 360) : 18 * (i + 1);
                float rad = a * Deg2Rad;
                var c = p.position + new MapPoint((float)Math.Cos(rad), (float)Math.Sin(rad)) * d;
                if (!CanPlace(c))
                    continue;

                var sign = new MapSign(c);
                Put(sign);
                double toBoss = MapPoint.Distance(c, origin.position);
                double toStart = MapPoint.Distance(c, end.position);
                sign.fgValue = (int)Math.Round(toBoss + toStart, MidpointRounding.ToEven);
                queue.Enqueue(sign);
            }
        }
        return result;
    }

    /// <summary>A candidate is kept when its cell is inside the grid and free and no node of the 3 × 3 cells around it is closer than 200 units.</summary>
    internal bool CanPlace(MapPoint c)
    {
        var (cx, cy) = MapSign.ConventOffXY(c);
        if (!InGrid(cx, cy) || mapGrid[cx, cy] is not null)
            return false;
        for (int x = cx - 1; x <= cx + 1; x++)
        {
            for (int y = cy - 1; y <= cy + 1; y++)
            {
                if (InGrid(x, y) && mapGrid[x, y] is { } other && MapPoint.Distance(c, other.position) < MinSpacing)
                    return false;
            }
        }
        return true;
    }

    internal void Put(MapSign sign) => mapGrid[sign.offx, sign.offy] = sign;

    bool InGrid(int x, int y) => x >= 0 && x < mapWidth && y >= 0 && y < mapHeight;

    /// <summary>A triangle around all vertices, wide enough that its corners never end up as map links.</summary>
    internal static Triangle CreateSuperTriangle(IReadOnlyList<MapSign> vertices)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = 0, maxY = 0;
        foreach (var v in vertices)
        {
            var p = v.position;
            if (p.x < minX) minX = p.x;
            if (p.x > maxX) maxX = p.x;
            if (p.y < minY) minY = p.y;
            if (p.y > maxY) maxY = p.y;
        }
        float h = (maxX - minX) / 2;
        return new Triangle(
            new MapPoint(minX - h - 200, maxY + 100),
            new MapPoint(minX + h, minY - (maxY - minY) - 100),
            new MapPoint(maxX + h + 200, maxY + 100));
    }

    /// <summary>
    /// Links the nodes through a Delaunay triangulation (Bowyer–Watson, vertices swept by x). Sorts
    /// <paramref name="vertices"/> by x.
    /// </summary>
    internal void Delaunay(List<MapSign> vertices)
    {
        // Stable by exact x: the sweep retires a triangle once a vertex lies to the right of its circle,
        // which is only safe when no later vertex lies further left.
        var sorted = vertices.OrderBy(v => v.position.x).ToList();
        vertices.Clear();
        vertices.AddRange(sorted);

        var super = CreateSuperTriangle(vertices);
        var open = new List<Triangle> { super };
        var done = new List<Triangle>();
        var stillOpen = new List<Triangle>();
        var edges = new List<Edge>();

        foreach (var sign in vertices)
        {
            var p = sign.position;
            edges.Clear();
            stillOpen.Clear();
            foreach (var t in open)
            {
                float dist = MapPoint.Distance(p, t.center);
                if (dist <= t.radius)
                {
                    edges.Add(new Edge(t.verticeA, t.verticeB));
                    edges.Add(new Edge(t.verticeB, t.verticeC));
                    edges.Add(new Edge(t.verticeC, t.verticeA));
                }
                else if (p.x > t.center.x + t.radius)
                {
                    done.Add(t);
                }
                else
                {
                    stillOpen.Add(t);
                }
            }
            (open, stillOpen) = (stillOpen, open);

            // The border of the hole: the sides that belong to one destroyed triangle only.
            for (int i = 0; i < edges.Count; i++)
            {
                var e = edges[i];
                bool shared = false;
                for (int j = 0; j < edges.Count && !shared; j++)
                    shared = j != i && e.SameSide(edges[j]);
                if (!shared && Triangle.Area(e.verticeA, e.verticeB, p) > 0)
                    open.Add(new Triangle(e.verticeA, e.verticeB, p));
            }
        }

        done.AddRange(open);
        foreach (var t in done)
        {
            if (t.HasVertex(super.verticeA) || t.HasVertex(super.verticeB) || t.HasVertex(super.verticeC))
                continue;
            var a = NodeAt(t.verticeA);
            var b = NodeAt(t.verticeB);
            var c = NodeAt(t.verticeC);
            Link(a, b);
            Link(a, c);
            Link(b, a);
            Link(b, c);
            Link(c, a);
            Link(c, b);
        }
    }

    MapSign NodeAt(MapPoint v)
    {
        var (x, y) = MapSign.ConventOffXY(v);
        return mapGrid[x, y]!;
    }

    static void Link(MapSign from, MapSign to)
    {
        if (!from.connectPoint.Contains(to))
            from.connectPoint.Add(to);
    }

    /// <summary>
    /// One best-first search from the boss down to the start over the triangulation, taking the node of
    /// lowest <see cref="MapSign.fgValue"/> first and stepping only to neighbours at least 30 units lower.
    /// Always ends by walking and typing the path found, reached or not.
    /// </summary>
    internal void FindPath(MapSign origin, MapSign end)
    {
        var open = new List<MapSign> { origin };
        var isOpen = new bool[mapWidth, mapHeight];
        var isClosed = new bool[mapWidth, mapHeight];
        isOpen[origin.offx, origin.offy] = true;

        while (open.Count > 0 && !isOpen[end.offx, end.offy])
        {
            SortByFGValue(open);
            var n = open[0];
            open.RemoveAt(0);
            isClosed[n.offx, n.offy] = true;
            isOpen[n.offx, n.offy] = false;

            foreach (var m in n.connectPoint)
            {
                if (!(n.position.y - m.position.y >= MinDrop))
                    continue;
                if (isOpen[m.offx, m.offy] || isClosed[m.offx, m.offy])
                    continue;
                m.tempSources.Add(n);
                open.Add(m);
                isOpen[m.offx, m.offy] = true;
            }
        }
        SetStageInfoForPath(end, origin);
    }

    /// <summary>Insertion sort: stable, so equal priorities keep the order in which they were reached.</summary>
    static void SortByFGValue(List<MapSign> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].fgValue > item.fgValue)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Walks the path just found from the start up to the boss, links it through <see cref="MapSign.sources"/>,
    /// makes every node on it dearer for the next searches, and gives the nodes still without a kind theirs.
    /// </summary>
    internal void SetStageInfoForPath(MapSign targetPos, MapSign origin)
    {
        var path = new List<MapSign> { targetPos };
        targetPos.stageType = stage <= 2 ? SignType.enemy : SignType.eliteEnemy;
        targetPos.prizeType = PrizeType.gold;
        origin.stageType = SignType.boss;
        origin.battleID = bossBattleIds[seedRandom.Range(0, bossBattleIds.Count)];

        var node = targetPos;
        while (node.tempSources.Count > 0)
        {
            if (node.tempSources.Contains(origin))
                node.stageType = SignType.rest;
            node.fgValue += standardFGValue;
            var p = node.tempSources[0];
            if (!node.sources.Contains(p))
                node.sources.Add(p);
            node = p;
            path.Add(node);
        }

        var unassigned = FilterSignList(path, s => s.stageType == SignType.empty);
        var keys = new int[unassigned.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = seedRandom.Range(0, 99);
        var order = Enumerable.Range(0, unassigned.Count).OrderBy(i => keys[i]).Select(i => unassigned[i]).ToList();

        // The state's fraction 0.8 itself gives one elite.
        int eliteAllowance = seedRandom.Rand() > 0.8f ? 2 : 1;

        var assigned = new List<(MapSign sign, SignType kind)>();
        foreach (var x in order)
        {
            int b = path.IndexOf(x);
            if (stage >= 3)
                x.stageType = b switch { 1 => SignType.store, 2 => SignType.blacksmith, _ => SignType.randomEvent };
            else
                x.stageType = FullMapKind(path, b, eliteAllowance);
            if (x.stageType == SignType.enemy)
                x.prizeType = EnemyPrizes[seedRandom.Range(0, EnemyPrizes.Count)];
            assigned.Add((x, x.stageType));
        }
        paths.Add(new MapPath(path, eliteAllowance, assigned));
    }

    /// <summary>The placement rules of a full map for the path node at index <paramref name="b"/>; the first that matches decides.</summary>
    SignType FullMapKind(List<MapSign> path, int b, int eliteAllowance)
    {
        if (Count(path, SignType.randomEvent) < 3)
            return SignType.randomEvent;
        if (b >= 5 && Count(path, SignType.eliteEnemy) < eliteAllowance)
            return SignType.eliteEnemy;
        if (b >= 6 && Count(path, SignType.tavern) == 0 && seedRandom.TrueOrFalse(0.5f))
            return SignType.tavern;
        if (b >= 6 && Count(path, SignType.blacksmith) == 0 && seedRandom.TrueOrFalse(0.5f))
            return SignType.blacksmith;
        if (b >= 3 && b < path.Count - 3 && Count(path, SignType.rest) < 2)
            return SignType.rest;
        if (b >= 4 && Count(path, SignType.store) == 0)
            return SignType.store;
        return SignType.enemy;
    }

    static int Count(List<MapSign> path, SignType kind)
    {
        int n = 0;
        foreach (var s in path)
        {
            if (s.stageType == kind)
                n++;
        }
        return n;
    }

    /// <summary>The nodes of <paramref name="signList"/>, in order, that pass <paramref name="filter"/> (all of them without one).</summary>
    public static List<MapSign> FilterSignList(IEnumerable<MapSign> signList, SignFilter? filter)
    {
        var result = new List<MapSign>();
        foreach (var s in signList)
        {
            if (filter is null || filter(s))
                result.Add(s);
        }
        return result;
    }
}

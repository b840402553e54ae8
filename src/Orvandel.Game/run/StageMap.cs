namespace Orvandel.Run;

/// <summary>One path search of a build: its nodes from the start (index 0) up to the boss, and the kinds it gave out.</summary>
/// <param name="nodes">The path, start first, boss last.</param>
/// <param name="eliteAllowance">How many elite nodes the placement rules allowed on this path.</param>
/// <param name="assigned">The nodes this search gave a kind by the placement rules, in the order it decided them.</param>
public sealed record MapPath(IReadOnlyList<MapSign> nodes, int eliteAllowance, IReadOnlyList<(MapSign sign, SignType kind)> assigned);

/// <summary>The built map of one stage.</summary>
public sealed class StageMap
{
    public readonly long seed;
    public readonly int stage;
    public readonly int mapWidth;
    public readonly int mapHeight;
    public readonly MapSign start;
    public readonly MapSign boss;
    /// <summary>Every placed node, in the triangulation's x order.</summary>
    public readonly IReadOnlyList<MapSign> vertices;
    /// <summary>The node of each cell, indexed [cell x, cell y].</summary>
    public readonly MapSign?[,] mapGrid;
    /// <summary>The path searches of the final build, in order.</summary>
    public readonly IReadOnlyList<MapPath> paths;
    /// <summary>Builds needed until a search reached the start (1 for most seeds).</summary>
    public readonly int attempts;

    public StageMap(long seed, int stage, int mapWidth, int mapHeight, MapSign start, MapSign boss,
        IReadOnlyList<MapSign> vertices, MapSign?[,] mapGrid, IReadOnlyList<MapPath> paths, int attempts)
    {
        this.seed = seed;
        this.stage = stage;
        this.mapWidth = mapWidth;
        this.mapHeight = mapHeight;
        this.start = start;
        this.boss = boss;
        this.vertices = vertices;
        this.mapGrid = mapGrid;
        this.paths = paths;
        this.attempts = attempts;
    }

    /// <summary>The node in a cell, or null for an empty cell or one outside the grid.</summary>
    public MapSign? At(int x, int y) =>
        x >= 0 && x < mapWidth && y >= 0 && y < mapHeight ? mapGrid[x, y] : null;

    /// <summary>
    /// The nodes reachable from the start through <see cref="MapSign.sources"/>, each once, in the order
    /// the map screen draws them (breadth first from the start).
    /// </summary>
    public List<MapSign> DrawOrder()
    {
        var result = new List<MapSign>();
        var work = new Queue<MapSign>();
        var seen = new bool[mapWidth, mapHeight];
        work.Enqueue(start);
        seen[start.offx, start.offy] = true;
        while (work.Count > 0)
        {
            var n = work.Dequeue();
            result.Add(n);
            foreach (var s in n.sources)
            {
                if (seen[s.offx, s.offy])
                    continue;
                seen[s.offx, s.offy] = true;
                work.Enqueue(s);
            }
        }
        return result;
    }
}

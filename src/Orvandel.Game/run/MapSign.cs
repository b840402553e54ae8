namespace Orvandel.Run;

/// <summary>Whether a map node passes a test.</summary>
public delegate bool SignFilter(MapSign sign);

/// <summary>One node of a stage map.</summary>
public sealed class MapSign
{
    /// <summary>The side of one grid cell in map units.</summary>
    public const int length = 200;

    public MapPoint position;
    /// <summary>The node's grid cell, which identifies it across rebuilds of the map.</summary>
    public int offx;
    public int offy;
    /// <summary>The next nodes toward the boss that the player may move to from here.</summary>
    public List<MapSign> sources = [];
    /// <summary>The node from which the running path search reached this one.</summary>
    public List<MapSign> tempSources = [];
    /// <summary>The neighbours in the triangulation.</summary>
    public List<MapSign> connectPoint = [];
    /// <summary>Priority in the path search; lower is preferred.</summary>
    public int fgValue;
    public SignType stageType = SignType.empty;
    public PrizeType prizeType;
    /// <summary>For the boss node, the id of its battle.</summary>
    public int battleID;

    public MapSign(MapPoint v)
    {
        position = v;
        (offx, offy) = ConventOffXY(v);
    }

    /// <summary>The grid cell that holds a point.</summary>
    public static (int x, int y) ConventOffXY(MapPoint v) =>
        ((int)MathF.Floor(v.x / length), (int)MathF.Floor(v.y / length));

    public override string ToString() => $"{stageType} ({offx}, {offy})";
}

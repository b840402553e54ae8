namespace Orvandel.Run;

/// <summary>
/// A point of the map in map units, single precision. The arithmetic is written out component by
/// component on purpose: the map is rebuilt from the seed on every visit, and a visited node is only
/// found again if every build rounds exactly alike, so nothing here may be fused or vectorised.
/// </summary>
public readonly struct MapPoint : IEquatable<MapPoint>
{
    public readonly float x;
    public readonly float y;

    public MapPoint(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public float sqrMagnitude => x * x + y * y;

    public float magnitude => (float)Math.Sqrt(x * x + y * y);

    public static float Distance(MapPoint a, MapPoint b)
    {
        float dx = a.x - b.x;
        float dy = a.y - b.y;
        return (float)Math.Sqrt(dx * dx + dy * dy);
    }

    public static MapPoint operator +(MapPoint a, MapPoint b) => new(a.x + b.x, a.y + b.y);

    public static MapPoint operator -(MapPoint a, MapPoint b) => new(a.x - b.x, a.y - b.y);

    public static MapPoint operator *(MapPoint a, float d) => new(a.x * d, a.y * d);

    /// <summary>Exact equality of both coordinates.</summary>
    public static bool operator ==(MapPoint a, MapPoint b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(MapPoint a, MapPoint b) => !(a == b);

    public bool Equals(MapPoint other) => this == other;

    public override bool Equals(object? obj) => obj is MapPoint p && this == p;

    public override int GetHashCode() => HashCode.Combine(x, y);

    public override string ToString() => FormattableString.Invariant($"({x}, {y})");
}

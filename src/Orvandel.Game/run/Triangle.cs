namespace Orvandel.Run;

/// <summary>A triangle of the triangulation with its circumscribed circle.</summary>
internal sealed class Triangle
{
    public readonly MapPoint verticeA;
    public readonly MapPoint verticeB;
    public readonly MapPoint verticeC;
    public readonly float radius;
    public readonly MapPoint center;

    public Triangle(MapPoint a, MapPoint b, MapPoint c)
    {
        verticeA = a;
        verticeB = b;
        verticeC = c;

        float la = MapPoint.Distance(b, c);
        float lb = MapPoint.Distance(a, b);
        float lc = MapPoint.Distance(a, c);
        float s = (la + lb + lc) / 2;
        radius = la * lb * lc / (4 * (float)Math.Sqrt(s * (s - la) * (s - lb) * (s - lc)));

        float e = a.sqrMagnitude;
        float f = b.sqrMagnitude;
        float g = c.sqrMagnitude;
        float h = a.y * c.x + a.x * b.y + b.x * c.y - a.x * c.y - a.y * b.x - b.y * c.x;
        float x = (b.y * e + c.y * f + a.y * g - a.y * f - b.y * g - c.y * e) / h / 2;
        float y = (c.x * e + a.x * f + b.x * g - b.x * e - c.x * f - a.x * g) / h / 2;
        center = new MapPoint(x, y);
    }

    /// <summary>Heron's area of the triangle (a, b, c); not a number when the sides cannot close.</summary>
    public static float Area(MapPoint a, MapPoint b, MapPoint c)
    {
        float la = MapPoint.Distance(a, b);
        float lb = MapPoint.Distance(b, c);
        float lc = MapPoint.Distance(a, c);
        float s = (la + lb + lc) / 2;
        return (float)Math.Sqrt(s * (s - la) * (s - lb) * (s - lc));
    }

    public bool HasVertex(MapPoint p) => verticeA == p || verticeB == p || verticeC == p;
}

/// <summary>
/// A triangle side with its end points in a fixed order: the one farther from the origin first, so the
/// side shared by two triangles comes out the same from both.
/// </summary>
internal readonly struct Edge
{
    public readonly MapPoint verticeA;
    public readonly MapPoint verticeB;

    public Edge(MapPoint p, MapPoint q)
    {
        if (p.magnitude > q.magnitude)
        {
            verticeA = p;
            verticeB = q;
        }
        else
        {
            verticeA = q;
            verticeB = p;
        }
    }

    /// <summary>
    /// The same side, whichever way round. Two end points exactly as far from the origin keep the order they
    /// were given in, so the shared side of two triangles can come out reversed; it is still the same side.
    /// </summary>
    public bool SameSide(Edge other) =>
        (verticeA == other.verticeA && verticeB == other.verticeB) ||
        (verticeA == other.verticeB && verticeB == other.verticeA);
}

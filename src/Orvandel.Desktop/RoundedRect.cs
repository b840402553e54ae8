using System.Numerics;
using Orvandel.Engine.Scene;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Rounded rectangles with as few corner segments as their size on screen needs. On the software renderer each
/// triangle costs: ten segments per corner on a small panel made most of a battle frame's triangles, where a
/// handful draw the same pixels.
/// </summary>
internal static class RoundedRect
{
    /// <summary>How far, in pixels, a segment may stray inside the true arc.</summary>
    private const float MaxError = 0.25f;
    private const int MaxSegments = 10;

    /// <summary>Segments per corner for an arc of this radius in window pixels.</summary>
    public static int Segments(float radiusPixels)
    {
        if (radiusPixels <= MaxError * 2) return 1;
        float step = 2 * MathF.Acos(1 - MaxError / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, MaxSegments);
    }

    /// <summary>A filled rounded rectangle; <paramref name="pixelsPerUnit"/> is how many window pixels a unit covers.</summary>
    public static void Fill(Rect r, float radius, Color c, float pixelsPerUnit)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) / 2);
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), c); return; }
        int n = Segments(radius * pixelsPerUnit);
        int points = 4 * (n + 1);
        Span<Vector2> p = stackalloc Vector2[points];
        Perimeter(r, radius, radius, n, p);
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Quads.Begin(points / 2 * 4);
        // A fan from the centre, two triangles to a quad; the perimeter runs clockwise on screen, so each
        // triangle is given the other way round to face the viewer.
        for (int i = 0; i < points; i += 2)
        {
            var a = p[i];
            var b = p[(i + 1) % points];
            var d = p[(i + 2) % points];
            Quads.Add(centre, d, b, a, c);
        }
        Quads.End();
    }

    /// <summary>A rounded outline of this thickness that lies inside the rectangle.</summary>
    public static void Stroke(Rect r, float radius, float thick, Color c, float pixelsPerUnit)
    {
        float inner = MathF.Max(0, radius - thick);
        if (r.width - 2 * thick <= 0 || r.height - 2 * thick <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) / 2);
        if (inner <= 0 || radius <= thick)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), thick, c);
            return;
        }
        inner = radius - thick;
        int n = Segments(radius * pixelsPerUnit);
        int points = 4 * (n + 1);
        Span<Vector2> outerP = stackalloc Vector2[points];
        Span<Vector2> innerP = stackalloc Vector2[points];
        Perimeter(r, radius, radius, n, outerP);
        Perimeter(r, radius, inner, n, innerP);
        Quads.Begin(points * 4);
        for (int i = 0; i < points; i++)
        {
            int j = (i + 1) % points;
            Quads.Add(innerP[i], innerP[j], outerP[j], outerP[i], c);
        }
        Quads.End();
    }

    /// <summary>
    /// Points round the corners clockwise on screen from the left end of the top-left arc: corner centres
    /// <paramref name="centreInset"/> in from the edges, arcs of <paramref name="radius"/>.
    /// </summary>
    private static void Perimeter(Rect r, float centreInset, float radius, int n, Span<Vector2> p)
    {
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? r.x + centreInset : r.xMax - centreInset;
            float cy = corner is 0 or 1 ? r.y + centreInset : r.yMax - centreInset;
            float start = MathF.PI + corner * MathF.PI / 2;
            for (int s = 0; s <= n; s++)
            {
                float a = start + s * (MathF.PI / 2) / n;
                p[k++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
    }
}

/// <summary>
/// Shapes given to rlgl as quads on the shapes texture, the mode of nearly every other draw (rectangles, circles,
/// pictures, glyphs). Each change between quads and triangles opens a new draw call in the batch, and a full
/// list of draw calls flushes it; the triangles and lines of the figures used to alternate with their circles.
/// </summary>
internal static class Quads
{
    private static Rectangle shapesRec;

    public static void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        var tex = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        shapesRec = new Rectangle(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The triangles a-b-c and a-c-d, each counter-clockwise on screen to be seen.</summary>
    public static void Add(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(shapesRec.X, shapesRec.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(shapesRec.X, shapesRec.Y + shapesRec.Height);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(shapesRec.X + shapesRec.Width, shapesRec.Y + shapesRec.Height);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(shapesRec.X + shapesRec.Width, shapesRec.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    /// <summary>One triangle, counter-clockwise on screen, as a quad whose second half has no area.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        Begin(4);
        Add(a, b, c, c, col);
        End();
    }

    /// <summary>The same strip as raylib's thick line: a rectangle along the segment.</summary>
    public static void Line(Vector2 from, Vector2 to, float thick, Color col)
    {
        var delta = to - from;
        float length = delta.Length();
        if (length <= 0 || thick <= 0) return;
        float k = thick / (2 * length);
        var r = new Vector2(-k * delta.Y, k * delta.X);
        Vector2 s0 = from - r, s1 = from + r, s2 = to - r, s3 = to + r;
        Begin(4);
        Add(s1, s3, s2, s0, col);
        End();
    }

    /// <summary>The same fan as raylib's ellipse (36 slices about a whole-pixel centre), two slices a quad.</summary>
    public static void Ellipse(int centreX, int centreY, float rx, float ry, Color col)
    {
        var c = new Vector2(centreX, centreY);
        Begin(18 * 4);
        for (int i = 0; i < 360; i += 20)
        {
            Add(c, At(i + 20), At(i + 10), At(i), col);
        }
        End();

        Vector2 At(int degrees)
        {
            float a = degrees * (MathF.PI / 180f);
            return new Vector2(centreX + MathF.Cos(a) * rx, centreY + MathF.Sin(a) * ry);
        }
    }
}

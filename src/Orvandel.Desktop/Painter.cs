using System.Numerics;
using Orvandel.Engine.Scene;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Draws shapes into a square cell of a bake target, in a 100×100 unit box (y down). Backface
/// culling is off while baking, so triangles may come in either winding.
/// </summary>
public readonly struct Painter
{
    private readonly float ox, oy, s;

    public Painter(float originX, float originY, float cellPixels) { ox = originX; oy = originY; s = cellPixels / 100f; }

    public Painter(float originX, float originY, float pixelsPerUnit, bool _) { ox = originX; oy = originY; s = pixelsPerUnit; }

    private Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);

    /// <summary>Where a point of the unit box lands in pixels, and how many pixels a unit is (for other pens drawing into the cell).</summary>
    public Vector2 ToPixels(float x, float y) => P(x, y);
    public float PixelsPerUnit => s;

    public void Circle(float x, float y, float r, Color c) => Raylib.DrawCircleV(P(x, y), r * s, c);

    public void Ring(float x, float y, float r1, float r2, Color c, float from = 0, float to = 360) =>
        Raylib.DrawRing(P(x, y), r1 * s, r2 * s, from, to, 48, c);

    public void Sector(float x, float y, float r, float from, float to, Color c) =>
        Raylib.DrawCircleSector(P(x, y), r * s, from, to, 40, c);

    public void Rect(float x, float y, float w, float h, Color c) =>
        Raylib.DrawRectangleRec(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), c);

    public void RRect(float x, float y, float w, float h, float radius, Color c)
    {
        float m = MathF.Min(w, h);
        Raylib.DrawRectangleRounded(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1), 12, c);
    }

    /// <summary>A rounded outline that lies inside the box (raylib strokes outward, so the box is inset).</summary>
    public void RRectLines(float x, float y, float w, float h, float radius, float thick, Color c)
    {
        x += thick; y += thick; w -= 2 * thick; h -= 2 * thick; radius = MathF.Max(0, radius - thick);
        float m = MathF.Min(w, h);
        if (m <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), Math.Clamp(2 * radius / m, 0, 1), 12, thick * s, c);
    }

    public void GradV(float x, float y, float w, float h, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)(ox + x * s), (int)(oy + y * s), (int)MathF.Ceiling(w * s), (int)MathF.Ceiling(h * s), top, bottom);

    public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, Color c) =>
        Raylib.DrawTriangle(P(x1, y1), P(x2, y2), P(x3, y3), c);

    public void Line(float x1, float y1, float x2, float y2, float thick, Color c)
    {
        Raylib.DrawLineEx(P(x1, y1), P(x2, y2), thick * s, c);
        // round caps
        Raylib.DrawCircleV(P(x1, y1), thick * s / 2, c);
        Raylib.DrawCircleV(P(x2, y2), thick * s / 2, c);
    }

    public void Poly(float x, float y, int sides, float r, float rotation, Color c) =>
        Raylib.DrawPoly(P(x, y), sides, r * s, rotation, c);

    public void PolyLines(float x, float y, int sides, float r, float rotation, float thick, Color c) =>
        Raylib.DrawPolyLinesEx(P(x, y), sides, r * s, rotation, thick * s, c);

    /// <summary>A rectangle of w×h centred on (x, y), turned by the angle in degrees.</summary>
    public void RotRect(float x, float y, float w, float h, float degrees, Color c) =>
        Raylib.DrawRectanglePro(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), new Vector2(w * s / 2, h * s / 2), degrees, c);

    public void Star(float x, float y, float r, float inner, Color c, int points = 5, float rotation = -90)
    {
        for (int i = 0; i < points; i++)
        {
            float a0 = (rotation + i * 360f / points) * MathF.PI / 180f;
            float a1 = (rotation + (i + 0.5f) * 360f / points) * MathF.PI / 180f;
            float a2 = (rotation + (i + 1) * 360f / points) * MathF.PI / 180f;
            Tri(x, y, x + MathF.Cos(a0) * r, y + MathF.Sin(a0) * r, x + MathF.Cos(a1) * inner, y + MathF.Sin(a1) * inner, c);
            Tri(x, y, x + MathF.Cos(a1) * inner, y + MathF.Sin(a1) * inner, x + MathF.Cos(a2) * r, y + MathF.Sin(a2) * r, c);
        }
    }

    public void Ellipse(float x, float y, float rx, float ry, Color c) =>
        Raylib.DrawEllipse((int)(ox + x * s), (int)(oy + y * s), rx * s, ry * s, c);
}

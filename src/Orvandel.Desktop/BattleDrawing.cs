using System.Numerics;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Draws the battle world's own nodes with shapes: figures (heroes dressed by their slot numbers, monsters
/// and summoned allies by id), effects and projectiles, and the small pictograms of the battle interface.
/// Everything is premultiplied like the rest of the frame, and nothing allocates.
/// </summary>
public sealed class BattleDrawing
{
    /// <summary>Draws the node if it is one of the battle's own kinds; false for every other node.</summary>
    public bool TryDraw(Node n, Rect r, float alpha)
    {
        switch (n)
        {
            case FigureNode f: FigureRenderer.Draw(f, r, alpha); return true;
            case EffectNode e: EffectRenderer.Draw(e, alpha); return true;
            case GlyphNode g: GlyphRenderer.Draw(g, r, alpha); return true;
            default: return false;
        }
    }
}

/// <summary>Shape helpers over a local frame: origin, scale, facing and tilt (y up inside the frame).</summary>
internal struct Pen
{
    public Vector2 origin;
    public float scale, facing, cos, sin;
    public float alpha;
    /// <summary>0 … 1: how far colours are washed towards white (the flash of a hit).</summary>
    public float flash;

    public Pen(Vector2 origin, float scale, float facing, float tiltDegrees, float alpha, float flash = 0)
    {
        this.origin = origin; this.scale = scale; this.facing = facing; this.alpha = alpha; this.flash = flash;
        float t = tiltDegrees * MathF.PI / 180f;
        cos = MathF.Cos(t); sin = MathF.Sin(t);
    }

    public readonly Vector2 P(float x, float y)
    {
        x *= facing;
        float rx = x * cos - y * sin, ry = x * sin + y * cos;
        return new Vector2(origin.X + rx * scale, origin.Y - ry * scale);
    }

    public readonly Color C(Color32 c, float a = 1f)
    {
        if (flash > 0) c = Color32.Lerp(c, Color32.White, flash) with { a = c.a };
        return SceneRenderer.ToColor(c, alpha * a);
    }

    public readonly void Circle(float x, float y, float r, Color32 c, float a = 1f) => Shapes.Disc(P(x, y), r * scale, C(c, a));

    public readonly void Ellipse(float x, float y, float rx, float ry, Color32 c, float a = 1f)
    {
        var p = P(x, y);
        Quads.Ellipse((int)p.X, (int)p.Y, rx * scale, ry * scale, C(c, a));
    }

    public readonly void Ring(float x, float y, float r1, float r2, Color32 c, float a = 1f) =>
        Raylib.DrawRing(P(x, y), r1 * scale, r2 * scale, 0, 360, Math.Clamp((int)(r2 * scale * 0.5f), 12, 40), C(c, a));

    public readonly void Line(float x1, float y1, float x2, float y2, float thick, Color32 c, float a = 1f)
    {
        var p1 = P(x1, y1); var p2 = P(x2, y2);
        var col = C(c, a);
        Quads.Line(p1, p2, thick * scale, col);
        Shapes.Disc(p1, thick * scale / 2, col);
        Shapes.Disc(p2, thick * scale / 2, col);
    }

    /// <summary>A limb of some thickness from (x1, y1) along an angle (degrees, 0 = forward, 90 = up).</summary>
    public readonly Vector2 Limb(float x, float y, float length, float degrees, float thick, Color32 c)
    {
        float a = degrees * MathF.PI / 180f;
        float ex = x + MathF.Cos(a) * length, ey = y + MathF.Sin(a) * length;
        Line(x, y, ex, ey, thick, c);
        return new Vector2(ex, ey);
    }

    public readonly void Tri(float x1, float y1, float x2, float y2, float x3, float y3, Color32 c, float a = 1f) =>
        Shapes.Tri(P(x1, y1), P(x2, y2), P(x3, y3), C(c, a));

    public readonly void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, Color32 c, float a = 1f)
    {
        var col = C(c, a);
        var p1 = P(x1, y1); var p2 = P(x2, y2); var p3 = P(x3, y3); var p4 = P(x4, y4);
        Shapes.Tri(p1, p2, p3, col);
        Shapes.Tri(p1, p3, p4, col);
    }

    /// <summary>An upright rounded box by its bottom centre.</summary>
    public readonly void Box(float cx, float bottom, float w, float h, float radius, Color32 c, float a = 1f)
    {
        // Built from a rectangle and circles so the tilt and the mirror both hold.
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        Quad(cx - w / 2, bottom + r, cx + w / 2, bottom + r, cx + w / 2, bottom + h - r, cx - w / 2, bottom + h - r, c, a);
        Quad(cx - w / 2 + r, bottom, cx + w / 2 - r, bottom, cx + w / 2 - r, bottom + h, cx - w / 2 + r, bottom + h, c, a);
        if (r > 0.5f)
        {
            Circle(cx - w / 2 + r, bottom + r, r, c, a); Circle(cx + w / 2 - r, bottom + r, r, c, a);
            Circle(cx - w / 2 + r, bottom + h - r, r, c, a); Circle(cx + w / 2 - r, bottom + h - r, r, c, a);
        }
    }
}

internal static class Shapes
{
    /// <summary>A filled circle with as many segments as its size needs (small caps and eyes take few).</summary>
    public static void Disc(Vector2 c, float r, Color col)
    {
        if (r < 0.6f) return;
        int segs = Math.Clamp((int)(r * 0.7f), 8, 36);
        Raylib.DrawCircleSector(c, r, 0, 360, segs, col);
    }

    /// <summary>A filled triangle in either winding (raylib culls the clockwise ones).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Quads.Triangle(a, b, c, col);
        else Quads.Triangle(a, c, b, col);
    }

    public static Color32 Hsv(float hue, float sat, float val, byte a = 255)
    {
        hue = ((hue % 360) + 360) % 360;
        float c = val * sat, x = c * (1 - MathF.Abs(hue / 60 % 2 - 1)), m = val - c;
        (float r, float g, float b) = hue switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color32((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255), a);
    }

    public static Color32 Shade(Color32 c, float k) => new((byte)Math.Min(255, c.r * k), (byte)Math.Min(255, c.g * k), (byte)Math.Min(255, c.b * k), c.a);
}

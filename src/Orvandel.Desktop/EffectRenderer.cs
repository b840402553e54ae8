/*
 * Draws battle effects, projectiles and interface pictograms from plain shapes such as circles,
 * lines, triangles and rings. EffectRenderer.Draw builds a Pen at the effect's screen point and
 * hands it to the helper chosen by the effect's kind; the helpers work in local units around that
 * point, with y pointing up. Each picture is computed afresh from the node's current values, so
 * nothing is stored between frames. GlyphRenderer.Draw works the same way inside a box of 100
 * units fitted to the given rectangle. Later shapes cover earlier ones, so the order of the calls
 * is part of each picture.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;

namespace Orvandel.Desktop;

/// <summary>The battle's effects and projectiles, each an animation of its progress (0 … 1).</summary>
internal static class EffectRenderer
{
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Gold = new(255, 214, 110);

    // A fixed scatter so particles keep their places from frame to frame.
    private static float Scatter(int i, int salt) => ((i * 73 + salt * 37) % 100) / 100f;

    /// <summary>
    /// The kind is matched exactly, letter case included, as in "buff_Down" with its capital D. A
    /// kind without a case does not fail: it falls to the default and shows as a growing white
    /// circle.
    /// </summary>
    public static void Draw(EffectNode e, float alpha)
    {
        var at = BattleView.ToScreen(e.worldPosition);
        float t = e.progress;
        // Stays high for longer than a straight fade: 0.75 at half progress, then 0 at the end.
        // The default circle is its one user; the helpers work out their own fading from t.
        float fade = 1 - t * t;
        // Projectiles are drawn a little larger than life so they read at a glance.
        var p = new Pen(at, e.isProjectile ? 1.5f : 1f, e.facing, 0, alpha);
        switch (e.kind)
        {
            case "arrow": Arrow(p, e, new Color32(190, 150, 100), Color32.White); break;
            case "arrow_green": Arrow(p, e, new Color32(90, 200, 90), new Color32(200, 255, 170)); break;
            // The number is the radius of the ball, and the glow and tail scale with it, so the
            // meteorite below is a little over twice the size of this one.
            case "fireBall": Fireball(p, e, 16, new Color32(255, 140, 40), new Color32(255, 230, 120)); break;
            case "meteorite": Fireball(p, e, 34, new Color32(230, 90, 30), new Color32(255, 210, 120)); break;
            case "hit": Burst(p, t, 8, 30, 70, Gold, White); break;
            case "cutHit": Slash(p, t); break;
            case "poison": Bubbles(p, t, new Color32(120, 220, 80)); break;
            case "poisonExp": Explosion(p, t, new Color32(110, 210, 70), new Color32(210, 255, 160), 1.1f); break;
            case "explosion_poison": Explosion(p, t, new Color32(90, 190, 60), new Color32(200, 255, 140), 0.9f); break;
            case "healthUp": Crosses(p, t, new Color32(80, 230, 120)); break;
            case "resumeAP": Sparks(p, t, new Color32(70, 190, 255)); break;
            case "faint": Stars(p, t); break;
            case "cloud": Cloud(p, t); break;
            case "explosion": Explosion(p, t, new Color32(255, 150, 50), new Color32(255, 240, 160), 1.4f); break;
            case "explosion_fire": Explosion(p, t, new Color32(255, 90, 30), new Color32(255, 210, 90), 1.2f); break;
            case "explosion_purple": Explosion(p, t, new Color32(170, 70, 220), new Color32(240, 190, 255), 1f); break;
            case "explosion_death": Explosion(p, t, new Color32(60, 30, 70), new Color32(200, 90, 255), 1.3f); break;
            case "buff_up": Arrows(p, t, Gold, true); break;
            case "buff_Down": Arrows(p, t, new Color32(170, 80, 220), false); break;
            // The bolt needs the screen point as well as the pen, because its length depends on
            // where the target stands.
            case "lazer": Lazer(p, at, t); break;
            case "hateHit": Rings(p, t, new Color32(230, 60, 50), false); break;
            case "gravityWave": Rings(p, t, new Color32(120, 60, 200), true); break;
            case "bloodHit": Blood(p, t); break;
            case "hateWave": Wave(p, t); break;
            case "summon": Summon(p, t); break;
            default: p.Circle(0, 0, 20 + 30 * t, White, fade * 0.6f); break;
        }
    }

    /// <summary>
    /// Turns an angle in degrees into a unit vector: 0 gives (1, 0) and 90 gives (0, 1).
    /// </summary>
    private static Vector2 ScreenDir(float headingDegrees)
    {
        float a = headingDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// The local origin is where shaft and head meet, so the shaft runs 46 units back from it and
    /// the head 14 units forward.
    /// </summary>
    private static void Arrow(Pen p, EffectNode e, Color32 shaft, Color32 head)
    {
        // The heading follows the arc of a jumping arrow.
        var d = ScreenDir(e.heading);
        // A straight shot keeps its heading. For a jump the direction is the chord plus the slope
        // of the arc 4 * h * p * (1 - p), which is 4 * h * (1 - 2p): with a height of 50 it adds
        // 200 at the start, 0 halfway and -200 at the end, so the arrow tips over at the top.
        if (e.jumpHeight != 0)
        {
            var chord = e.to - e.from;
            float slope = e.jumpHeight * 4 * (1 - 2 * e.progress);
            d = Vector2.Normalize(new Vector2(chord.X, chord.Y + slope));
        }
        const float len = 46;
        p.Line(-d.X * len, -d.Y * len, 0, 0, 4, shaft);
        // The perpendicular of d, used to give the head and the feathers their width on both sides
        // of the shaft.
        var n = new Vector2(-d.Y, d.X);
        p.Tri(n.X * 7, n.Y * 7, -n.X * 7, -n.Y * 7, d.X * 14, d.Y * 14, head);
        // One feather, with its outer corner 8 units off the shaft; the next call mirrors it by
        // negating n.
        p.Tri(-d.X * len + n.X * 8, -d.Y * len + n.Y * 8, -d.X * (len - 12), -d.Y * (len - 12), -d.X * (len + 6), -d.Y * (len + 6), White, 0.8f);
        p.Tri(-d.X * len - n.X * 8, -d.Y * len - n.Y * 8, -d.X * (len - 12), -d.Y * (len - 12), -d.X * (len + 6), -d.Y * (len + 6), White, 0.8f);
    }

    private static void Fireball(Pen p, EffectNode e, float r, Color32 outer, Color32 inner)
    {
        var d = ScreenDir(e.heading);
        // The tail is drawn from the far end inwards, so that nearer, larger puffs cover the
        // farther ones. Puff 5 lies 8 radii back at 0.4 of the radius and 0.1 opacity; puff 1 lies
        // 1.6 radii back at 0.88 of the radius and 0.42 opacity.
        for (int i = 5; i >= 1; i--)
        {
            float k = i / 5f;
            p.Circle(-d.X * r * 1.6f * i, -d.Y * r * 1.6f * i, r * (1 - k * 0.6f), outer, 0.5f * (1 - k * 0.8f));
        }
        p.Circle(0, 0, r * 1.5f, outer, 0.35f);
        p.Circle(0, 0, r, outer);
        // The bright core sits a fifth of the radius forward, which makes the ball seem to push in
        // its direction of flight.
        p.Circle(d.X * r * 0.2f, d.Y * r * 0.2f, r * 0.6f, inner);
    }

    private static void Burst(Pen p, float t, int rays, float r0, float r1, Color32 c, Color32 core)
    {
        float fade = 1 - t;
        // Eases out, so the rays shoot outward and then slow down. With r0 = 30 and r1 = 70, half
        // progress already gives 30 + 40 * 0.75 = 60.
        float r = r0 + (r1 - r0) * (1 - (1 - t) * (1 - t));
        for (int i = 0; i < rays; i++)
        {
            // Spreads the rays evenly over a full turn; the extra 0.3 radians keeps them off the
            // horizontal and vertical axes.
            float a = i * MathF.Tau / rays + 0.3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(d.X * r * 0.4f, d.Y * r * 0.4f, d.X * r, d.Y * r, 6 * fade + 1, c, fade);
        }
        p.Circle(0, 0, r * 0.45f * fade + 6, core, fade);
    }

    private static void Slash(Pen p, float t)
    {
        float fade = 1 - t;
        for (int k = 0; k < 2; k++)
        {
            // Gives -9 and 9. Added to both x and y, it shifts the two strokes sideways to their
            // own direction, so they run parallel.
            float off = k * 18 - 9;
            // The stroke reaches its full length at a third of the progress; the remaining time
            // only thins and fades it.
            float sweep = MathF.Min(1, t * 3);
            var a = new Vector2(-50 + off, 50 + off);
            var b = new Vector2(50 + off, -50 + off);
            var m = Vector2.Lerp(a, b, sweep);
            p.Line(a.X, a.Y, m.X, m.Y, 9 * fade + 2, new Color32(255, 255, 230), fade);
            p.Line(a.X, a.Y, m.X, m.Y, 3, new Color32(255, 200, 120), fade);
        }
    }

    private static void Bubbles(Pen p, float t, Color32 c)
    {
        for (int i = 0; i < 9; i++)
        {
            // Each bubble runs on its own clock, started up to half a cycle early by its scatter
            // value. The remainder sends it back to the bottom after it reaches the top, where its
            // opacity has just fallen to 0, so the jump down is not seen.
            float lt = (t + Scatter(i, 1) * 0.5f) % 1f;
            float x = (Scatter(i, 2) - 0.5f) * 90 + 8 * MathF.Sin(lt * 9 + i);
            float y = -30 + lt * 120;
            // Two fades multiply here: one over the bubble's own climb, and one that dims the
            // whole group to half by the end.
            p.Circle(x, y, 6 + 8 * Scatter(i, 3), c, (1 - lt) * (1 - t * 0.5f));
            p.Circle(x - 2, y + 2, 2.5f, Color32.White, (1 - lt) * 0.6f);
        }
    }

    private static void Crosses(Pen p, float t, Color32 c)
    {
        p.Ellipse(0, -60, 70, 16, c, 0.25f * (1 - t));
        for (int i = 0; i < 7; i++)
        {
            // The factor 1.2 makes each cross climb a little more than one full cycle, and the
            // remainder starts it again from below.
            float lt = (t * 1.2f + Scatter(i, 4) * 0.5f) % 1f;
            float x = (Scatter(i, 5) - 0.5f) * 100, y = -50 + lt * 140;
            float s = 7 + 5 * Scatter(i, 6), a = 1 - lt;
            p.Line(x - s, y, x + s, y, 5, c, a);
            p.Line(x, y - s, x, y + s, 5, c, a);
        }
    }

    private static void Sparks(Pen p, float t, Color32 c)
    {
        for (int i = 0; i < 10; i++)
        {
            // Steps of 0.63 radians place ten sparks around almost exactly one turn. Only the
            // cosine is used, for x, so the circle is seen edge-on and the sparks look like a
            // narrowing spiral as they climb.
            float a = i * 0.63f + t * 6;
            float r = 50 * (1 - t) + 10;
            float y = -40 + t * 120 + i * 4;
            p.Circle(MathF.Cos(a) * r, y, 5, c, 1 - t);
            p.Circle(MathF.Cos(a) * r, y, 2.5f, Color32.White, 1 - t);
        }
    }

    private static void Stars(Pen p, float t)
    {
        for (int i = 0; i < 3; i++)
        {
            // The stars keep a third of a turn apart and make one and a half turns over the
            // effect. The path is 40 wide but only 12 high, like a ring around a head seen from
            // the side.
            float a = t * MathF.Tau * 1.5f + i * MathF.Tau / 3;
            float x = MathF.Cos(a) * 40, y = MathF.Sin(a) * 12;
            StarShape(p, x, y, 13, new Color32(255, 225, 80), 1 - t * 0.6f);
        }
    }

    private static void StarShape(Pen p, float x, float y, float r, Color32 c, float a)
    {
        // Each pass fills one fifth of the star with two triangles, from a tip to the notch 36
        // degrees on and from there to the next tip. The last tip of one pass is the first of the
        // next, so no gap is left.
        for (int i = 0; i < 5; i++)
        {
            float a0 = (i * 72 + 90) * MathF.PI / 180f, a1 = (i * 72 + 126) * MathF.PI / 180f, a2 = (i * 72 + 162) * MathF.PI / 180f;
            p.Tri(x, y, x + MathF.Cos(a0) * r, y + MathF.Sin(a0) * r, x + MathF.Cos(a1) * r * 0.45f, y + MathF.Sin(a1) * r * 0.45f, c, a);
            p.Tri(x, y, x + MathF.Cos(a1) * r * 0.45f, y + MathF.Sin(a1) * r * 0.45f, x + MathF.Cos(a2) * r, y + MathF.Sin(a2) * r, c, a);
        }
    }

    private static void Cloud(Pen p, float t)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // The puffs spread from 20 to 80 units, squashed to 0.6 in height, while the whole
            // ring drifts up by 30.
            float r = 20 + 60 * t;
            p.Circle(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.6f + t * 30, 26 + 14 * Scatter(i, 7), new Color32(190, 190, 200), (1 - t) * 0.7f);
        }
    }

    private static void Explosion(Pen p, float t, Color32 outer, Color32 inner, float size)
    {
        // Fast at first, then slowing: half progress gives 0.75 of the growth. Discs, ring and
        // sparks share this value and so expand together, while size scales their distances but
        // not the width of the sparks.
        float e = 1 - (1 - t) * (1 - t);
        float fade = 1 - t;
        p.Circle(0, 0, (30 + 70 * e) * size, outer, fade * 0.55f);
        p.Circle(0, 0, (18 + 40 * e) * size, inner, fade * 0.8f);
        // The ring starts 6 units thick and ends 10 thick before scaling, because its outer edge
        // grows faster than its inner one.
        p.Ring(0, 0, (50 + 80 * e) * size, (56 + 84 * e) * size, outer, fade);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 + Scatter(i, 8);
            float r = (40 + 110 * e) * size;
            p.Circle(MathF.Cos(a) * r, MathF.Sin(a) * r, 5 * fade + 1, inner, fade);
        }
    }

    private static void Arrows(Pen p, float t, Color32 c, bool up)
    {
        p.Ring(0, -60, 50 + 30 * t, 56 + 30 * t, c, (1 - t) * 0.6f);
        for (int i = 0; i < 5; i++)
        {
            // Staggers the arrows by up to 0.4 of a cycle, so the five columns do not move in
            // step.
            float lt = (t + Scatter(i, 9) * 0.4f) % 1f;
            float x = (i - 2) * 26;
            float y = up ? -60 + lt * 150 : 100 - lt * 150;
            // Flips the head and the tail together, so that a falling arrow also points down.
            float d = up ? 1 : -1;
            p.Tri(x - 12, y, x + 12, y, x, y + 16 * d, c, 1 - lt);
            p.Line(x, y, x, y - 22 * d, 6, c, 1 - lt);
        }
    }

    private static void Lazer(Pen p, Vector2 at, float t)
    {
        // A bolt from the top of the screen to the point, flickering.
        float top = -(at.Y + 40);
        float fade = 1 - t;
        int segs = 7;
        float px = 0, py = top;
        // Each segment begins where the last one ended, which px and py carry over, so the bolt
        // stays unbroken however the joints jump.
        for (int i = 1; i <= segs; i++)
        {
            float y = top + (0 - top) * i / segs;
            // The scatter's salt changes 20 times over the effect, so the bolt holds one shape
            // briefly and then jumps to another. The last joint is forced to 0 to make the bolt
            // end on the target.
            float x = i == segs ? 0 : (Scatter(i, (int)(t * 20)) - 0.5f) * 60;
            p.Line(px, py, x, y, 12 * fade + 2, new Color32(140, 200, 255), fade * 0.6f);
            p.Line(px, py, x, y, 4, Color32.White, fade);
            px = x; py = y;
        }
        p.Circle(0, 0, 30 + 30 * t, new Color32(160, 210, 255), fade * 0.6f);
    }

    private static void Rings(Pen p, float t, Color32 c, bool inward)
    {
        for (int i = 0; i < 3; i++)
        {
            // Keeps the three rings a third of a cycle apart, so that one is always under way
            // while another restarts.
            float lt = (t + i / 3f) % 1f;
            float r = inward ? 110 * (1 - lt) + 10 : 20 + 100 * lt;
            // Outward rings start bright and fade as they grow; inward rings start invisible at
            // the rim and brighten towards the centre. The first factor ends the whole effect at
            // 0.
            p.Ring(0, 0, r, r + 7, c, (1 - t) * (inward ? lt : 1 - lt));
        }
        p.Circle(0, 0, 14, c, (1 - t) * 0.8f);
    }

    private static void Blood(Pen p, float t)
    {
        var c = new Color32(200, 20, 40);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 + Scatter(i, 10);
            float r = 20 + 90 * t;
            // The drops fly out at a steady rate, while the squared term pulls them down like
            // gravity: 30 units at half progress, 120 at the end.
            float y = MathF.Sin(a) * r - 120 * t * t;
            p.Circle(MathF.Cos(a) * r, y, 7 * (1 - t) + 2, c, 1 - t);
        }
        p.Circle(0, 0, 24 * (1 - t), c, 0.7f);
    }

    private static void Wave(Pen p, float t)
    {
        var c = new Color32(110, 180, 255);
        float r = 40 + 80 * t;
        for (int i = -3; i <= 3; i++)
        {
            // Neighbouring segments share an end point, so the seven lines form one arc, from
            // -0.84 to 1.12 radians around the pen's forward direction.
            float a0 = i * 0.28f, a1 = (i + 1) * 0.28f;
            p.Line(MathF.Cos(a0) * r, MathF.Sin(a0) * r, MathF.Cos(a1) * r, MathF.Sin(a1) * r, 10 * (1 - t) + 2, c, 1 - t);
        }
    }

    private static void Summon(Pen p, float t)
    {
        var c = new Color32(120, 230, 255);
        float fade = 1 - t;
        p.Ellipse(0, 0, 80, 18, c, 0.35f * fade);
        p.Ellipse(0, 0, 60, 13, Color32.White, 0.25f * fade);
        // A column of light whose top narrows from 80 to 60 units and rises to 200 as the effect
        // runs.
        p.Quad(-40, 0, 40, 0, 30, 200 * t, -30, 200 * t, c, 0.25f * fade);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + t * 4;
            p.Circle(MathF.Cos(a) * 70, MathF.Sin(a) * 15 + t * 80, 4, Color32.White, fade);
        }
    }
}

/// <summary>The pictograms of the battle interface, drawn into their square.</summary>
internal static class GlyphRenderer
{
    public static void Draw(GlyphNode g, Rect r, float alpha)
    {
        float size = MathF.Min(r.width, r.height);
        // An empty rectangle would give a scale of zero or less, so nothing is drawn.
        if (size <= 0) return;
        // A 100-unit box, y up, centred.
        // Turned with the node (the fold button's chevron), clockwise on screen.
        var p = new Pen(new Vector2(r.x + r.width / 2, r.y + r.height / 2), size / 100f, 1, -g.rotation, alpha);
        var c = g.color;
        var dark = new Color32(20, 22, 30, 200);
        switch (g.glyph)
        {
            case GlyphNode.Glyph.Sword:
                p.Quad(-6, -20, 6, -20, 6, 40, -6, 40, c);
                p.Tri(-6, 40, 6, 40, 0, 50, c);
                p.Line(-20, -20, 20, -20, 8, new Color32(232, 181, 74));
                p.Line(0, -22, 0, -44, 8, new Color32(140, 90, 60));
                p.Circle(0, -46, 6, new Color32(232, 181, 74));
                break;
            case GlyphNode.Glyph.Blade:
                p.Line(-26, -26, 28, 28, 8, c);
                p.Line(-34, -18, -18, -34, 6, new Color32(232, 181, 74));
                p.Line(26, -26, -28, 28, 8, c);
                p.Line(34, -18, 18, -34, 6, new Color32(232, 181, 74));
                break;
            case GlyphNode.Glyph.Star:
                for (int i = 0; i < 5; i++)
                {
                    float a0 = (i * 72 + 90) * MathF.PI / 180f, a1 = (i * 72 + 126) * MathF.PI / 180f, a2 = (i * 72 + 162) * MathF.PI / 180f;
                    p.Tri(0, 0, MathF.Cos(a0) * 46, MathF.Sin(a0) * 46, MathF.Cos(a1) * 20, MathF.Sin(a1) * 20, c);
                    p.Tri(0, 0, MathF.Cos(a1) * 20, MathF.Sin(a1) * 20, MathF.Cos(a2) * 46, MathF.Sin(a2) * 46, c);
                }
                break;
            case GlyphNode.Glyph.Shield:
                p.Quad(-38, 40, 38, 40, 34, -6, -34, -6, c);
                p.Tri(-34, -6, 34, -6, 0, -46, c);
                p.Quad(-26, 30, 26, 30, 23, -4, -23, -4, Shapes.Shade(c, 0.75f));
                p.Tri(-23, -4, 23, -4, 0, -32, Shapes.Shade(c, 0.75f));
                break;
            case GlyphNode.Glyph.Moon:
                p.Circle(-4, 0, 36, c);
                // The crescent comes from painting a second disc over the first. Its colour is
                // fixed, so it passes for a cut-out only on a background of that same colour.
                p.Circle(14, 10, 30, new Color32(56, 70, 92));
                p.Circle(28, 30, 5, c); p.Circle(36, 8, 3.5f, c);
                break;
            case GlyphNode.Glyph.Hand:
                p.Box(0, -40, 44, 48, 14, c);
                // Four fingers 10 units apart; the two middle ones are 10 units longer.
                for (int i = 0; i < 4; i++) p.Box(-15 + i * 10, 0, 9, 30 + (i == 1 || i == 2 ? 10 : 0), 4.5f, c);
                p.Line(-22, -8, -36, 14, 9, c);
                break;
            case GlyphNode.Glyph.Bag:
                p.Box(0, -40, 70, 62, 16, c);
                p.Ring(0, 26, 14, 22, c);
                p.Line(-24, 0, 24, 0, 5, dark);
                break;
            case GlyphNode.Glyph.Home:
                p.Tri(-44, 4, 44, 4, 0, 42, c);
                p.Box(0, -40, 60, 46, 4, c);
                p.Box(0, -40, 18, 26, 3, dark);
                break;
            case GlyphNode.Glyph.Flag:
                p.Line(-26, -44, -26, 44, 7, c);
                p.Quad(-24, 42, 34, 34, 30, 6, -24, 10, c);
                break;
            case GlyphNode.Glyph.Chevron:
                p.Line(-28, -14, 0, 14, 10, c);
                p.Line(0, 14, 28, -14, 10, c);
                break;
            case GlyphNode.Glyph.Crown:
                p.Quad(-40, -24, 40, -24, 40, -6, -40, -6, c);
                p.Tri(-40, -6, -24, -6, -36, 30, c);
                p.Tri(-12, -6, 12, -6, 0, 36, c);
                p.Tri(24, -6, 40, -6, 36, 30, c);
                p.Circle(0, -15, 6, new Color32(228, 59, 68));
                break;
        }
    }
}

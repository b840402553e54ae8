/*
 * Draws heroes, monsters and summoned allies from simple shapes, in local units with the feet at
 * the origin, y up and the figure facing positive x. Draw sets up two pens, one for what stays on
 * the ground and one for the body, and passes the body pen to DrawHero or DrawMonster. Both ask
 * Animate for a Pose that turns clip progress into arm angles, lunge and glow, then paint from
 * back to front. Humanoid monsters get slot numbers made up from their id and go through the hero
 * code. DrawBust repeats the hero's upper body at rest for portraits.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Procedural characters. A hero's silhouette comes from its job, and every one of its thirteen slot numbers
/// shows: the weapon in hand, shield, bow and quiver, staff, off-hand blade, armour, helmet, shoulders,
/// bracers, boots, hair and face. Monsters take one of five bodies and a colour from their id; elites glow,
/// bosses are large and horned; summoned allies are spirits, crowned when critical.
/// </summary>
internal static class FigureRenderer
{
    private static readonly Color32 Shadow = new(0, 0, 0, 90);
    private static readonly Color32 Outline = new(20, 16, 24);
    private static readonly Color32 Steel = new(200, 208, 220);
    private static readonly Color32 Gold = new(232, 181, 74);
    /// <summary>
    /// Picked by face number modulo six, so the face number sets the skin as well as the features.
    /// </summary>
    private static readonly Color32[] Skins = [new(241, 194, 125), new(224, 172, 105), new(198, 134, 66), new(255, 219, 172), new(141, 85, 36), new(234, 192, 160)];
    /// <summary>
    /// Picked by hair number modulo twelve, while the cut is the same number modulo four. Twelve is
    /// a multiple of four, so each colour comes with a single cut: entries 0, 4 and 8 are the short
    /// crop, for example.
    /// </summary>
    private static readonly Color32[] Hairs =
    [
        new(40, 28, 20), new(110, 66, 30), new(220, 190, 110), new(180, 60, 40), new(30, 30, 36), new(230, 230, 235),
        new(90, 50, 110), new(60, 90, 150), new(200, 120, 60), new(150, 30, 40), new(70, 110, 60), new(240, 170, 190),
    ];
    /// <summary>
    /// Indexed with job &amp; 3, so there must be four entries, one for each job.
    /// </summary>
    private static readonly Color32[] Tunics = [new(140, 59, 59), new(63, 127, 63), new(59, 92, 140), new(91, 31, 110)];

    public static void Draw(FigureNode f, Rect r, float alpha)
    {
        // Only the rectangle's origin is used, as the point between the feet; the figure's size
        // comes from figureScale.
        var feet = new Vector2(r.x, r.y);
        // While hurt counts down from 0.35, the flash goes from 0.8 to 0 and the push from 12
        // units backwards to 0. Past zero both are off.
        float flash = f.hurt > 0 ? f.hurt / 0.35f * 0.8f : 0;
        float knock = f.hurt > 0 ? -12 * (f.hurt / 0.35f) : 0;
        float tilt = -f.fallen * 80f * f.facing;
        float s = f.figureScale;
        // This pen has no tilt, push or flash, so shadow, highlight and marker stay in place when
        // the body is knocked back or falls over.
        var ground = new Pen(feet, s, f.facing, 0, alpha);
        // The glow goes down before the shadow and the body, while the marker is drawn last so
        // that nothing covers it.
        if (f.highlight) DrawHighlight(ground, f);
        ground.Ellipse(0, 0, 58, 13, Shadow);
        // The push is turned into screen units by hand, with facing and scale, because it moves
        // the pen's origin and not a point inside the pen.
        var pen = new Pen(feet + new Vector2(knock * f.facing * s, 0), s, f.facing, tilt, alpha, flash);
        switch (f.kind)
        {
            case FigureKind.Hero: DrawHero(pen, f); break;
            case FigureKind.Enemy: DrawMonster(pen, f, false); break;
            default: DrawMonster(pen, f, true); break;
        }
        if (f.crown) DrawCrown(pen, 0, f.kind == FigureKind.Hero ? 196 : 150);
        if (f.highlight) DrawMarker(ground, f);
    }

    private static void DrawHighlight(Pen g, FigureNode f)
    {
        // Swings between 0 and 1 with the clock, so the outer glow breathes from 78 to 84 units in
        // width and from 0.25 to 0.4 in opacity.
        float k = 0.5f + 0.5f * MathF.Sin(f.clock * 5);
        g.Ellipse(0, 0, 78 + 6 * k, 20 + 2 * k, Gold, 0.25f + 0.15f * k);
        g.Ellipse(0, 0, 64, 15, new Color32(255, 230, 150), 0.35f);
    }

    private static void DrawMarker(Pen g, FigureNode f)
    {
        // The arrow's tip floats 8 units up and down around a height that clears the figure, which
        // is greater for heroes than for the others.
        float y = (f.kind == FigureKind.Hero ? 232 : 190) + 8 * MathF.Sin(f.clock * 4);
        g.Tri(-14, y + 22, 14, y + 22, 0, y, Gold);
        g.Tri(-8, y + 18, 8, y + 18, 0, y + 6, new Color32(255, 240, 190));
    }

    private static void DrawCrown(Pen p, float x, float y)
    {
        p.Quad(x - 20, y, x + 20, y, x + 20, y + 10, x - 20, y + 10, Gold);
        p.Tri(x - 20, y + 10, x - 12, y + 10, x - 18, y + 26, Gold);
        p.Tri(x - 6, y + 10, x + 6, y + 10, x, y + 30, Gold);
        p.Tri(x + 12, y + 10, x + 20, y + 10, x + 18, y + 26, Gold);
        p.Circle(x, y + 5, 3.5f, new Color32(228, 59, 68));
    }

    // ---- animation ----

    private struct Pose
    {
        /// <summary>
        /// Lunge and bob are shifts in units, front and back are arm angles in degrees, with 0
        /// pointing forward and negative values hanging down. Glow, ring and draw run from 0 to 1.
        /// </summary>
        public float lunge, bob, front, back, weapon, glow, ring, draw;
    }

    /// <summary>
    /// Eases in and out for t from 0 to 1: 0.25 gives about 0.16 and 0.5 gives 0.5. The speed is
    /// zero at both ends, so movements joined end to end do not jerk.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>
    /// Works out the stance for the current moment from the clock and the clip's progress. Besides
    /// idle, death and buff, every animation is treated as an attack.
    /// </summary>
    private static Pose Animate(FigureNode f)
    {
        var pose = new Pose();
        // The idle clip is fetched whatever the figure is doing, because its length sets the
        // rhythm of the breathing. Heroes look it up by job, the others by body shape.
        var clip = FigureAnimations.Clip(f.kind, f.kind == FigureKind.Hero ? f.job : f.shape, FigureAnim.idle);
        pose.bob = MathF.Sin(f.clock * MathF.Tau / clip.length) * 3;
        pose.front = -55; pose.back = -100; pose.weapon = 0;
        // Idle and death keep the resting arms with the breathing motion; the fall itself comes
        // from the tilt set in Draw.
        if (f.anim == FigureAnim.idle || f.anim == FigureAnim.death) return pose;
        var c = f.Clip;
        float p = f.Progress;
        // The moment of the hit as a fraction of the clip, such as 0.3 of a 1.2 long clip giving
        // 0.25. A negative hitEvent means the clip has none, and the middle is taken.
        float h = c.hitEvent >= 0 ? c.hitEvent / c.length : 0.5f;
        if (f.anim == FigureAnim.buff)
        {
            // The arms rise until the hit moment and sink after it, so the front arm goes from -55
            // to 95 and back again.
            float up = p < h ? Smooth(p / h) : 1 - Smooth((p - h) / (1 - h));
            pose.front = -55 + up * 150; pose.back = -100 + up * 190;
            pose.ring = p; pose.glow = up;
            return pose;
        }
        // The attack has three parts: winding up for the first 70% of the time before the hit,
        // striking until the hit, then recovering. With the hit at 0.5, winding up ends at 0.35.
        float wind = h * 0.7f;
        // Each part starts at the angle and lunge where the one before it ends: the arm goes from
        // -55 to 120, to -40 and back to -55, and the lunge from 0 to -8, to 40 and back to 0.
        // Changing one end value means changing its neighbour too, or the figure jumps. Only draw
        // drops at once, because the arrow leaves at the hit.
        if (p < wind) { float k = Smooth(p / wind); pose.front = -55 + 175 * k; pose.lunge = -8 * k; pose.draw = k; pose.glow = k * 0.6f; }
        else if (p < h) { float k = Smooth((p - wind) / (h - wind)); pose.front = 120 - 160 * k; pose.lunge = -8 + 48 * k; pose.draw = 1; pose.glow = 0.6f + 0.4f * k; }
        else { float k = Smooth((p - h) / (1 - h)); pose.front = -40 - 15 * k; pose.lunge = 40 * (1 - k); pose.draw = 0; pose.glow = 1 - k; pose.ring = (p - h) / (1 - h); }
        return pose;
    }

    /// <summary>
    /// The id shifts green and red skins slightly so that a group does not look identical: green
    /// spans hues 95 to 119 and red 350 to 374, past the full circle.
    /// </summary>
    private static Color32 ToneColor(int tone, int id) => tone switch
    {
        MonsterLooks.GreenSkin => Shapes.Hsv(95 + id % 5 * 6, 0.45f, 0.6f),
        MonsterLooks.RedSkin => Shapes.Hsv(350 + id % 4 * 8, 0.6f, 0.62f),
        MonsterLooks.GreySkin => Shapes.Hsv(220, 0.08f, 0.7f),
        _ => Shapes.Hsv(200, 0.35f, 0.85f),
    };

    /// <summary>
    /// Scratch space that DrawHumanoid refills for each figure and DrawHero reads straight away.
    /// Its contents hold for one call only, so figures must be drawn one after another and the
    /// array must not be kept.
    /// </summary>
    private static readonly int[] MonsterSlots = new int[13];

    /// <summary>Bandits, goblins, cultists and knights: a dressed figure whose gear comes from the id.</summary>
    private static void DrawHumanoid(Pen p, FigureNode f, Color32 skin)
    {
        // Different remainders of the id drive the slots, so the same monster is dressed alike in
        // each frame. Id 3 becomes job 0 with sword 4 and shield 4 and no helmet.
        int id = f.id;
        var s = MonsterSlots;
        // As 5 leaves 1 when divided by 4, the job steps by one with each id: ids 0, 1, 2 and 3
        // give jobs 1, 2, 3 and 0.
        int job = (id * 5 + 1) % 4;
        // All thirteen slots are written on each call, because the array still holds the previous
        // figure. A slot left out here would show the last monster's gear.
        s[(int)SkinSlot.Melee] = id % 9 + 1;
        s[(int)SkinSlot.Shield] = id % 3 == 0 ? id % 7 + 1 : 0;
        s[(int)SkinSlot.Bow] = id % 8 + 1;
        s[(int)SkinSlot.Quiver] = id % 5;
        s[(int)SkinSlot.Staff] = id % 9 + 1;
        s[(int)SkinSlot.DuelistOffhand] = id % 6 + 1;
        s[(int)SkinSlot.Armor] = (id * 3) % 11;
        s[(int)SkinSlot.Helmet] = id % 4 == 1 ? id % 9 + 1 : 0;
        s[(int)SkinSlot.Shoulder] = (id * 7) % 10;
        s[(int)SkinSlot.Arm] = id % 5;
        s[(int)SkinSlot.Feet] = id % 6;
        s[(int)SkinSlot.Hair] = id * 5 + 3;
        s[(int)SkinSlot.Face] = id;
        // Without a skin tone null is passed, and DrawHero then takes the skin from the face
        // number.
        DrawHero(p, f, s, job, f.skinTone >= 0 ? skin : null);
    }

    // ---- heroes ----

    private static Color32 Gear(int id, float hue, float sat, float val) => Shapes.Hsv(hue + id * 37, sat, val);

    /// <summary>
    /// A real hero uses its own slots and job; the null lets the face number choose the skin.
    /// </summary>
    private static void DrawHero(Pen p, FigureNode f) => DrawHero(p, f, f.slots, f.job, null);

    /// <summary>
    /// Draws in layers from back to front: back gear and back arm, legs, body, head, then the front
    /// arm with its weapon. For armour, helmet, shoulders, bracers and boots, a slot of 0 means
    /// none is worn.
    /// </summary>
    private static void DrawHero(Pen p, FigureNode f, int[] s, int job, Color32? skinTone)
    {
        var pose = Animate(f);
        int armor = s[(int)SkinSlot.Armor], helmet = s[(int)SkinSlot.Helmet], shoulder = s[(int)SkinSlot.Shoulder];
        int arm = s[(int)SkinSlot.Arm], feetId = s[(int)SkinSlot.Feet], hair = s[(int)SkinSlot.Hair], face = s[(int)SkinSlot.Face];
        var skin = skinTone ?? Skins[Math.Abs(face) % Skins.Length];
        var hairC = Hairs[Math.Abs(hair) % Hairs.Length];
        var tunic = Tunics[job & 3];
        var body = armor > 0 ? Gear(armor, job * 90 + 200, 0.35f, 0.72f) : tunic;
        // Armour above number 6 gets gold trim; otherwise the trim is a darker tone of the body.
        var trim = armor > 6 ? Gold : Shapes.Shade(body, 0.7f);
        var pants = Shapes.Shade(tunic, 0.55f);
        var boots = feetId > 0 ? Gear(feetId, 20, 0.45f, 0.5f) : new Color32(74, 50, 34);
        var bracer = arm > 0 ? Gear(arm, 10, 0.5f, 0.62f) : skin;
        float width = job switch { 0 => 56, 2 => 46, _ => 44 };
        // Jobs 1 and 2 fight from a distance, so they take only a quarter of the lunge: 10 units
        // where the others move 40.
        float x0 = pose.lunge * (job == 1 || job == 2 ? 0.25f : 1f);
        float b = pose.bob;

        // Behind the body: quiver, long hair, cape, back arm with shield or off-hand blade.
        int quiver = s[(int)SkinSlot.Quiver];
        if (job == 1)
        {
            var qc = quiver > 0 ? Gear(quiver, 25, 0.55f, 0.55f) : new Color32(110, 76, 46);
            p.Quad(x0 - 30, 92 + b, x0 - 14, 98 + b, x0 - 4, 146 + b, x0 - 20, 142 + b, qc);
            for (int i = 0; i < 3; i++) p.Tri(x0 - 21 + i * 6, 144 + b, x0 - 15 + i * 6, 146 + b, x0 - 16 + i * 6, 160 + b, new Color32(230, 225, 210));
        }
        if (job == 3) p.Quad(x0 - 16, 136 + b, x0 + 8, 136 + b, x0 - 8, 62 + b, x0 - 44, 70 + b, new Color32(120, 30, 44));
        // The long cut needs this extra piece behind the body, as DrawHair runs after the body is
        // painted. A helmet hides it.
        if (hair % 4 == 1 && helmet == 0) p.Quad(x0 - 6, 176 + b, x0 + 18, 170 + b, x0 + 4, 118 + b, x0 - 26, 124 + b, hairC);
        var backShoulder = new Vector2(x0 - 12, 126 + b);
        // Limb returns the far end of the arm, which the shield and the off-hand blade are
        // attached to. For job 1 the angle rises from -60 at rest to 40 at full draw, bringing the
        // hand up to the string.
        var backHand = p.Limb(backShoulder.X, backShoulder.Y, 40, pose.back + (job == 1 ? 100 * pose.draw + 40 : 0), 13, Shapes.Shade(skin, 0.85f));
        // The bracer is a second, shorter and wider limb that starts 55% of the way to the hand
        // and so covers the forearm.
        if (arm > 0) p.Limb(backShoulder.X + (backHand.X - backShoulder.X) * 0.55f, backShoulder.Y + (backHand.Y - backShoulder.Y) * 0.55f, 14, pose.back, 15, Shapes.Shade(bracer, 0.85f));
        int shield = s[(int)SkinSlot.Shield];
        if (job == 0 && shield > 0) DrawShield(p, backHand.X + 6, backHand.Y + 6, shield);
        if (job == 3) DrawBlade(p, backHand.X, backHand.Y, pose.back + 90, 36, s[(int)SkinSlot.DuelistOffhand], true);

        // Legs and boots.
        float stride = pose.lunge * 0.35f;
        p.Line(x0 - 9, 72 + b, -12 - stride * 0.3f, 12, 16, pants);
        p.Line(x0 + 9, 72 + b, 14 + stride, 12, 16, pants);
        p.Box(-12 - stride * 0.3f, 0, 24, 18, 6, boots);
        p.Box(16 + stride, 0, 26, 18, 6, boots);
        if (feetId > 6) { p.Line(-22, 16, -2, 16, 3, Gold); p.Line(5, 16, 28, 16, 3, Gold); }

        // Body: robe for the Elementalist, tunic or armour for the others.
        if (job == 2) p.Quad(x0 - 26, 12, x0 + 30, 12, x0 + 20, 90 + b, x0 - 18, 90 + b, Shapes.Shade(body, 0.85f));
        p.Box(x0, 70 + b, width, 64, 14, body);
        p.Quad(x0 - width / 2, 76 + b, x0 + width / 2, 76 + b, x0 + width / 2, 84 + b, x0 - width / 2, 84 + b, trim);
        if (armor > 0)
        {
            p.Line(x0 - width / 2 + 8, 128 + b, x0 + width / 2 - 8, 128 + b, 4, trim);
            p.Circle(x0 + 4, 106 + b, 6, trim);
        }
        if (shoulder > 0)
        {
            var sc = Gear(shoulder, 180, 0.3f, 0.78f);
            p.Ellipse(x0 - width / 2 + 6, 130 + b, 15, 10, sc);
            p.Ellipse(x0 + width / 2 - 4, 130 + b, 16, 11, sc);
            if (shoulder > 5) { p.Tri(x0 + width / 2 - 12, 136 + b, x0 + width / 2 + 4, 136 + b, x0 + width / 2 - 2, 152 + b, Steel); }
        }

        // Head, face, hair, helmet.
        float hx = x0 + 4, hy = 164 + b;
        p.Box(hx - 2, 136 + b, 14, 12, 4, Shapes.Shade(skin, 0.9f));
        p.Circle(hx, hy, 25, skin);
        DrawFace(p, hx, hy, face, hairC);
        // A helmet takes the place of the hair.
        if (helmet > 0) DrawHelmet(p, hx, hy, helmet);
        else DrawHair(p, hx, hy, hair, hairC);

        // Front arm with its weapon.
        var frontShoulder = new Vector2(x0 + 12, 126 + b);
        // Job 1 keeps the bow arm almost level while attacking, since the other arm does the work.
        // Job 2 raises the staff with half the swing: 120 becomes 70 and -40 becomes -10. The
        // others follow the pose directly.
        float frontAngle = job switch
        {
            1 => f.anim is FigureAnim.attack1 or FigureAnim.attack2 ? 5 : -30,
            2 => f.anim is FigureAnim.attack1 or FigureAnim.attack2 ? MathF.Max(-20, pose.front * 0.5f + 10) : -35,
            _ => pose.front,
        };
        // The raised arms of a buff are the same for all jobs, so they replace the job's own
        // angle.
        if (f.anim == FigureAnim.buff) frontAngle = pose.front;
        var hand = p.Limb(frontShoulder.X, frontShoulder.Y, 42, frontAngle, 14, skin);
        if (arm > 0) p.Limb(frontShoulder.X + (hand.X - frontShoulder.X) * 0.55f, frontShoulder.Y + (hand.Y - frontShoulder.Y) * 0.55f, 16, frontAngle, 17, bracer);
        // Drawn after the arm but before the fist, so the fist closes over the grip.
        switch (job)
        {
            case 0: DrawSword(p, hand.X, hand.Y, frontAngle + 75, s[(int)SkinSlot.Melee], 1f); break;
            case 1: DrawBow(p, hand.X, hand.Y, s[(int)SkinSlot.Bow], pose.draw, f.anim != FigureAnim.idle); break;
            case 2: DrawStaff(p, hand.X, hand.Y, s[(int)SkinSlot.Staff], pose.glow); break;
            default: DrawBlade(p, hand.X, hand.Y, frontAngle + 80, 58, s[(int)SkinSlot.Melee], false); break;
        }
        p.Circle(hand.X, hand.Y, 7, skin);

        if (pose.ring > 0 && f.anim == FigureAnim.buff)
        {
            float rr = 40 + 90 * pose.ring;
            p.Ring(0, 100, rr, rr + 8, Gold, 1 - pose.ring);
        }
        // The wave leaves the staff's orb and repeats the hue formula of DrawStaff, so the two
        // must change together to keep the same colour.
        if (job == 2 && pose.ring > 0 && pose.ring < 1) p.Ring(hand.X, hand.Y + 70, 10 + 50 * pose.ring, 16 + 50 * pose.ring, Shapes.Hsv(200 + s[(int)SkinSlot.Staff] * 47, 0.6f, 1f), 1 - pose.ring);
    }

    /// <summary>
    /// The head and shoulders of an undressed hero as its figure draws them: the job's clothes and
    /// silhouette, the skin from the face number, the hair colour and cut from the hair number. Portraits use it.
    /// </summary>
    internal static void DrawBust(Pen p, int job, int hair, int face)
    {
        var skin = Skins[Math.Abs(face) % Skins.Length];
        var hairC = Hairs[Math.Abs(hair) % Hairs.Length];
        var body = Tunics[job & 3];
        var trim = Shapes.Shade(body, 0.7f);
        float width = job switch { 0 => 56, 2 => 46, _ => 44 };
        if (job == 1)
        {
            p.Quad(-30, 92, -14, 98, -4, 146, -20, 142, new Color32(110, 76, 46));
            for (int i = 0; i < 3; i++) p.Tri(-21 + i * 6, 144, -15 + i * 6, 146, -16 + i * 6, 160, new Color32(230, 225, 210));
        }
        if (job == 3) p.Quad(-16, 136, 8, 136, -8, 62, -44, 70, new Color32(120, 30, 44));
        if (hair % 4 == 1) p.Quad(-6, 176, 18, 170, 4, 118, -26, 124, hairC);
        if (job == 2) p.Quad(-26, 12, 30, 12, 20, 90, -18, 90, Shapes.Shade(body, 0.85f));
        p.Box(0, 70, width, 64, 14, body);
        p.Quad(-width / 2, 76, width / 2, 76, width / 2, 84, -width / 2, 84, trim);
        float hx = 4, hy = 164;
        p.Box(hx - 2, 136, 14, 12, 4, Shapes.Shade(skin, 0.9f));
        p.Circle(hx, hy, 25, skin);
        DrawFace(p, hx, hy, face, hairC);
        DrawHair(p, hx, hy, hair, hairC);
    }

    /// <summary>
    /// The eye style repeats every four face numbers, the blush every three and the skin every six,
    /// so from 0 upwards there are twelve different faces, and 12 looks like 0.
    /// </summary>
    private static void DrawFace(Pen p, float hx, float hy, int face, Color32 hair)
    {
        var eye = new Color32(30, 26, 34);
        int kind = Math.Abs(face) % 4;
        // Both eyes lie ahead of the head's centre, which turns the face towards the side the
        // figure is facing.
        float ex = hx + 10, ey = hy + 3;
        switch (kind)
        {
            case 0: p.Circle(ex, ey, 3.2f, eye); p.Circle(ex + 10, ey, 2.8f, eye); break;
            case 1: p.Line(ex - 3, ey, ex + 3, ey, 2.5f, eye); p.Line(ex + 8, ey, ex + 13, ey, 2.5f, eye); break;
            case 2: p.Circle(ex, ey, 4.5f, Color32.White); p.Circle(ex + 1, ey, 2.6f, eye); p.Circle(ex + 11, ey, 4f, Color32.White); p.Circle(ex + 12, ey, 2.3f, eye); break;
            default: p.Circle(ex, ey, 3, eye); p.Circle(ex + 10, ey, 3, eye); p.Line(ex - 4, ey + 7, ex + 3, ey + 6, 2, hair); break;
        }
        p.Line(hx + 12, hy - 11, hx + 18, hy - 10, 2.2f, new Color32(150, 70, 60));
        if (face % 3 == 2) p.Circle(hx + 2, hy - 6, 4, new Color32(235, 130, 120), 0.5f);
    }

    private static void DrawHair(Pen p, float hx, float hy, int hair, Color32 c)
    {
        switch (Math.Abs(hair) % 4)
        {
            case 0: // short crop
                p.Quad(hx - 26, hy, hx + 20, hy + 14, hx + 10, hy + 28, hx - 20, hy + 24, c);
                p.Circle(hx - 4, hy + 14, 21, c);
                break;
            case 1: // long, falling behind
                p.Circle(hx - 4, hy + 12, 24, c);
                p.Quad(hx - 28, hy + 10, hx - 14, hy + 10, hx - 14, hy - 30, hx - 30, hy - 26, c);
                break;
            case 2: // spikes
                p.Circle(hx - 4, hy + 12, 22, c);
                for (int i = 0; i < 4; i++) p.Tri(hx - 24 + i * 12, hy + 18, hx - 12 + i * 12, hy + 22, hx - 20 + i * 12, hy + 40, c);
                break;
            default: // tied up
                p.Circle(hx - 4, hy + 13, 22, c);
                p.Circle(hx - 24, hy + 22, 10, c);
                p.Line(hx - 28, hy + 20, hx - 36, hy - 4, 8, c);
                break;
        }
    }

    /// <summary>
    /// Even numbers add a cheek guard, and numbers above 3 get a plume in place of the small knob.
    /// </summary>
    private static void DrawHelmet(Pen p, float hx, float hy, int id)
    {
        var c = Gear(id, 200, 0.18f, 0.82f);
        p.Circle(hx - 2, hy + 8, 27, c);
        p.Quad(hx - 30, hy + 6, hx + 28, hy + 6, hx + 28, hy - 2, hx - 30, hy - 2, Shapes.Shade(c, 0.75f));
        if (id % 2 == 0) p.Quad(hx + 20, hy + 4, hx + 28, hy + 4, hx + 28, hy - 22, hx + 20, hy - 18, Shapes.Shade(c, 0.9f));
        var crest = Shapes.Hsv(id * 53, 0.7f, 0.8f);
        if (id > 3) p.Quad(hx - 16, hy + 30, hx + 10, hy + 36, hx + 2, hy + 52, hx - 24, hy + 40, crest);
        else p.Circle(hx - 2, hy + 36, 6, crest);
    }

    /// <summary>
    /// Builds the weapon along the direction d, with n across it, so it can point at any angle. The
    /// number sets length, width and colour: number 8 at scale 1 is 62 + 3 * 7 = 83 long, 10 wide
    /// and golden.
    /// </summary>
    private static void DrawSword(Pen p, float x, float y, float deg, int id, float scale)
    {
        float a = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        float len = (62 + (id % 5) * 7) * scale;
        var blade = id > 7 ? new Color32(255, 220, 140) : id > 4 ? new Color32(190, 220, 255) : Steel;
        var tip = new Vector2(x, y) + d * len;
        float w = 7 + (id % 3) * 1.5f;
        var b0 = new Vector2(x, y) + d * 10;
        // The blade's straight part starts 10 units from the hand, leaving room for the grip, and
        // stops 12 units before the tip, where the triangle takes over.
        p.Quad(b0.X + n.X * w / 2, b0.Y + n.Y * w / 2, b0.X - n.X * w / 2, b0.Y - n.Y * w / 2, tip.X - d.X * 12 - n.X * w / 2, tip.Y - d.Y * 12 - n.Y * w / 2, tip.X - d.X * 12 + n.X * w / 2, tip.Y - d.Y * 12 + n.Y * w / 2, blade);
        p.Tri(tip.X - d.X * 12 + n.X * w / 2, tip.Y - d.Y * 12 + n.Y * w / 2, tip.X - d.X * 12 - n.X * w / 2, tip.Y - d.Y * 12 - n.Y * w / 2, tip.X, tip.Y, blade);
        p.Line(b0.X + d.X * 4, b0.Y + d.Y * 4, tip.X - d.X * 14, tip.Y - d.Y * 14, 1.5f, Color32.White, 0.6f);
        p.Line(b0.X + n.X * 12, b0.Y + n.Y * 12, b0.X - n.X * 12, b0.Y - n.Y * 12, 5, Gold);
        p.Line(x - d.X * 6, y - d.Y * 6, b0.X, b0.Y, 5, new Color32(90, 60, 40));
    }

    /// <summary>
    /// The number adds 0, 5, 10 or 15 units to the given length. It also colours a main-hand blade,
    /// while off-hand blades share one fixed tint.
    /// </summary>
    private static void DrawBlade(Pen p, float x, float y, float deg, float len, int id, bool offhand)
    {
        float a = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tip = new Vector2(x, y) + d * (len + (id % 4) * 5);
        var c = offhand ? new Color32(170, 200, 190) : Shapes.Hsv(180 + id * 29, 0.2f, 0.9f);
        p.Line(x + d.X * 6, y + d.Y * 6, tip.X, tip.Y, 5, c);
        p.Line(x - d.X * 4, y - d.Y * 4, x + d.X * 6, y + d.Y * 6, 4, new Color32(70, 40, 60));
        var n = new Vector2(-d.Y, d.X);
        p.Line(x + d.X * 6 + n.X * 8, y + d.Y * 6 + n.Y * 8, x + d.X * 6 - n.X * 8, y + d.Y * 6 - n.Y * 8, 4, Gold);
    }

    private static void DrawShield(Pen p, float x, float y, int id)
    {
        var c = Gear(id, 0, 0.55f, 0.6f);
        // Odd numbers give a round shield, even ones a pointed one. Both lay a smaller bright
        // shape over a dark one, which leaves a rim.
        if (id % 2 == 1)
        {
            p.Circle(x, y, 30, Shapes.Shade(c, 0.6f));
            p.Circle(x, y, 25, c);
            p.Circle(x, y, 7, Steel);
        }
        else
        {
            p.Quad(x - 24, y + 28, x + 24, y + 28, x + 22, y - 10, x - 22, y - 10, Shapes.Shade(c, 0.6f));
            p.Tri(x - 22, y - 10, x + 22, y - 10, x, y - 38, Shapes.Shade(c, 0.6f));
            p.Quad(x - 19, y + 24, x + 19, y + 24, x + 17, y - 8, x - 17, y - 8, c);
            p.Tri(x - 17, y - 8, x + 17, y - 8, x, y - 31, c);
            p.Line(x, y + 22, x, y - 26, 4, Gold);
        }
    }

    private static void DrawBow(Pen p, float x, float y, int id, float draw, bool aiming)
    {
        var wood = Shapes.Hsv(25 + id * 19, 0.55f, 0.45f + (id % 3) * 0.1f);
        float h = 58 + (id % 4) * 4;
        float bend = 22 + (id % 3) * 3;
        // A bow of three segments bulging forward, string pulled back by the draw.
        p.Line(x, y + h, x + bend * 0.7f, y + h * 0.45f, 5, wood);
        p.Line(x + bend * 0.7f, y + h * 0.45f, x + bend * 0.7f, y - h * 0.45f, 5, wood);
        p.Line(x + bend * 0.7f, y - h * 0.45f, x, y - h, 5, wood);
        // Full draw pulls the middle of the string 30 units back; when not aiming the string is
        // straight.
        float pull = aiming ? -30 * draw : 0;
        var str = new Color32(235, 235, 225);
        p.Line(x, y + h, x + pull, y, 1.6f, str);
        p.Line(x + pull, y, x, y - h, 1.6f, str);
        // The small threshold keeps the arrow hidden until the string visibly moves, and hides it
        // again after the shot, when draw is 0.
        if (aiming && draw > 0.05f)
        {
            p.Line(x + pull, y, x + 46, y, 3, new Color32(150, 110, 70));
            p.Tri(x + 46, y + 6, x + 46, y - 6, x + 58, y, Steel);
        }
        if (id > 6) p.Circle(x + bend * 0.7f, y, 4, Gold);
    }

    private static void DrawStaff(Pen p, float x, float y, int id, float glow)
    {
        var wood = Shapes.Hsv(30 + id * 11, 0.5f, 0.4f);
        p.Line(x, y - 64, x, y + 70, 6, wood);
        var orb = Shapes.Hsv(200 + id * 47, 0.6f, 1f);
        // The halo grows from 16 to 26 units and from 0.25 to 0.6 opacity as the glow rises.
        p.Circle(x, y + 78, 16 + 10 * glow, orb, 0.25f + 0.35f * glow);
        p.Circle(x, y + 78, 10, orb);
        p.Circle(x - 3, y + 81, 3.5f, Color32.White, 0.8f);
        p.Line(x - 10, y + 68, x + 10, y + 68, 4, Gold);
        if (id % 2 == 0) { p.Line(x - 9, y + 66, x - 14, y + 84, 3, Gold); p.Line(x + 9, y + 66, x + 14, y + 84, 3, Gold); }
    }

    // ---- monsters and summoned allies ----

    private static void DrawMonster(Pen p, FigureNode f, bool summoned)
    {
        var pose = Animate(f);
        int id = f.id;
        int shape = f.shape;
        // Summoned allies keep to their own hue range starting at 170; other monsters use their
        // skin tone if they have one, or else a hue stepping by 47 with each id.
        var main = summoned ? Shapes.Hsv(170 + id * 23, 0.45f, 0.9f) : f.skinTone >= 0 ? ToneColor(f.skinTone, id) : Shapes.Hsv(id * 47 + (f.enemyType == 2 ? 330 : 0), 0.55f, 0.62f);
        var dark = Shapes.Shade(main, 0.6f);
        var light = Color32.Lerp(main, Color32.White, 0.35f);
        var eye = summoned ? new Color32(255, 255, 255) : f.enemyType == 2 ? new Color32(255, 90, 60) : new Color32(255, 230, 120);
        float a = summoned ? 0.88f : 1f;
        float lunge = pose.lunge;
        float b = pose.bob;
        // The aura marks enemy types 1 and up, red for type 2 and gold otherwise. It is painted
        // first, so the body stands in front of it.
        if (f.enemyType >= 1 && !summoned)
        {
            var aura = f.enemyType == 2 ? new Color32(200, 40, 50) : new Color32(232, 181, 74);
            float k = 0.5f + 0.5f * MathF.Sin(f.clock * 3);
            p.Ellipse(0, 70, 86 + 6 * k, 90 + 6 * k, aura, 0.12f + 0.06f * k);
        }
        if (summoned) p.Ellipse(0, 4, 50, 10, new Color32(120, 230, 255), 0.35f);
        switch (shape)
        {
            case MonsterLooks.Humanoid:
                // DrawHero works out the pose again from the same node, so lunge and breathing
                // need not be passed on. The main colour is used as skin only when a skin tone is
                // set.
                DrawHumanoid(p, f, main);
                break;
            case 0: // slime
            {
                // Width is divided by the same factor that multiplies the height, so the slime
                // seems to keep its volume: at 1.08 it is about 54 by 67 units. A forward lunge
                // stretches it by up to 0.15 more.
                float sq = 1 + 0.08f * MathF.Sin(f.clock * 4) + (pose.lunge > 0 ? 0.15f * pose.lunge / 40 : 0);
                float w = 58 / sq, h = 62 * sq;
                p.Ellipse(lunge, h * 0.55f, w + 6, h * 0.6f, dark, a);
                p.Ellipse(lunge, h * 0.58f, w, h * 0.55f, main, a);
                p.Ellipse(lunge - w * 0.35f, h * 0.8f, w * 0.25f, h * 0.14f, light, a * 0.7f);
                p.Circle(lunge + 14, h * 0.66f, 8, Color32.White, a); p.Circle(lunge + 17, h * 0.66f, 4.5f, Outline, a);
                p.Circle(lunge + 34, h * 0.62f, 7, Color32.White, a); p.Circle(lunge + 37, h * 0.62f, 4, Outline, a);
                p.Line(lunge + 16, h * 0.42f, lunge + 36, h * 0.44f, 3, Outline, a);
                break;
            }
            case 1: // beast on four legs
            {
                float x = lunge;
                // The far pair of legs is dark and drawn before the body; the near pair comes
                // after it in the main colour, which gives the beast depth.
                p.Line(x - 34, 40 + b, x - 38, 4, 11, dark, a); p.Line(x + 28, 40 + b, x + 32, 4, 11, dark, a);
                p.Line(x - 46, 62 + b, x - 74, 84 + b + 6 * MathF.Sin(f.clock * 6), 8, main, a);
                p.Ellipse(x - 4, 56 + b, 50, 26, main, a);
                p.Line(x - 22, 40 + b, x - 18, 4, 11, main, a); p.Line(x + 16, 40 + b, x + 20, 4, 11, main, a);
                p.Circle(x + 46, 76 + b, 22, main, a);
                p.Tri(x + 34, 92 + b, x + 46, 96 + b, x + 36, 116 + b, dark, a);
                p.Tri(x + 50, 94 + b, x + 60, 92 + b, x + 58, 112 + b, dark, a);
                p.Ellipse(x + 66, 68 + b, 14, 9, light, a);
                p.Circle(x + 52, 80 + b, 4, eye, a);
                // The fang drops by 6 units once the lunge passes 10, so the mouth opens during
                // the strike and closes as the beast returns.
                float jaw = pose.lunge > 10 ? 6 : 0;
                p.Tri(x + 62, 62 + b - jaw, x + 72, 62 + b - jaw, x + 66, 54 + b - jaw, Color32.White, a);
                break;
            }
            case 2: // skeleton warrior
            {
                var bone = summoned ? Color32.Lerp(main, Color32.White, 0.6f) : Color32.Lerp(main, new Color32(235, 230, 210), 0.75f);
                float x = lunge * 0.8f;
                p.Line(x - 8, 70 + b, -10, 6, 7, bone, a); p.Line(x + 8, 70 + b, 14, 6, 7, bone, a);
                p.Line(x, 72 + b, x, 130 + b, 6, bone, a);
                // Four ribs 11 units apart, each one unit shorter on both sides than the one
                // below.
                for (int i = 0; i < 4; i++) p.Line(x - 16 + i, 88 + b + i * 11, x + 16 - i, 88 + b + i * 11, 4, bone, a);
                p.Line(x - 18, 128 + b, x + 18, 128 + b, 6, bone, a);
                p.Circle(x + 2, 154 + b, 21, bone, a);
                p.Circle(x + 10, 156 + b, 6, Outline, a); p.Circle(x - 4, 156 + b, 5, Outline, a);
                p.Circle(x + 10, 156 + b, 2.5f, eye, a);
                p.Quad(x - 6, 138 + b, x + 14, 138 + b, x + 14, 132 + b, x - 6, 132 + b, bone, a);
                p.Limb(x - 14, 126 + b, 38, -110, 6, bone);
                var hand = p.Limb(x + 14, 126 + b, 38, pose.front, 6, bone);
                DrawSword(p, hand.X, hand.Y, pose.front + 75, id, 0.9f);
                break;
            }
            case 3: // winged imp
            {
                float x = lunge * 0.7f;
                float flap = 14 * MathF.Sin(f.clock * 9);
                // Keeps the imp 20 to 32 units above the ground. The body is placed with this
                // value and not with the usual breathing shift.
                float hover = 26 + 6 * MathF.Sin(f.clock * 3);
                p.Tri(x - 6, 110 + hover, x - 76, 150 + hover + flap, x - 50, 84 + hover, dark, a);
                p.Tri(x - 6, 104 + hover, x - 60, 82 + hover - flap * 0.5f, x - 30, 70 + hover, Shapes.Shade(dark, 0.8f), a);
                p.Ellipse(x, 86 + hover, 26, 34, main, a);
                p.Line(x - 8, 58 + hover, x - 14, 30 + hover, 7, main, a); p.Line(x + 8, 58 + hover, x + 10, 30 + hover, 7, main, a);
                p.Circle(x + 4, 134 + hover, 22, main, a);
                p.Tri(x - 12, 148 + hover, x - 4, 152 + hover, x - 20, 176 + hover, light, a);
                p.Tri(x + 10, 152 + hover, x + 18, 148 + hover, x + 24, 176 + hover, light, a);
                p.Circle(x + 14, 138 + hover, 4.5f, eye, a);
                var hand = p.Limb(x + 16, 104 + hover, 34, pose.front, 7, main);
                // Three short claws fan out from the hand at -40, 0 and 40 degrees around the
                // arm's angle.
                for (int i = -1; i <= 1; i++) p.Limb(hand.X, hand.Y, 12, pose.front + 40 * i, 3, light);
                p.Line(x - 20, 62 + hover, x - 40, 40 + hover, 4, dark, a);
                break;
            }
            default: // stone golem
            {
                var stone = summoned ? main : Color32.Lerp(main, new Color32(120, 116, 110), 0.6f);
                float x = lunge * 0.6f;
                p.Box(x - 18, 0, 26, 44, 6, Shapes.Shade(stone, 0.8f), a); p.Box(x + 20, 0, 28, 44, 6, Shapes.Shade(stone, 0.8f), a);
                // The legs reach up to 44 while the body's lower edge moves between 37 and 43, so
                // they overlap at each point of the breathing motion.
                p.Box(x, 40 + b, 92, 78, 18, stone, a);
                p.Box(x + 6, 114 + b, 50, 40, 12, Shapes.Shade(stone, 1.1f), a);
                p.Circle(x + 20, 134 + b, 5, eye, a); p.Circle(x + 4, 134 + b, 5, eye, a);
                p.Line(x - 20, 70 + b, x + 14, 96 + b, 3, Shapes.Shade(stone, 0.6f), a);
                p.Circle(x - 2, 84 + b, 8, new Color32(120, 230, 140), a * 0.8f);
                float slam = pose.front;
                var hand = p.Limb(x + 44, 104 + b, 46, slam, 20, Shapes.Shade(stone, 0.9f));
                p.Circle(hand.X, hand.Y, 16, Shapes.Shade(stone, 0.75f), a);
                p.Limb(x - 44, 104 + b, 44, -100, 20, Shapes.Shade(stone, 0.75f));
                break;
            }
        }
        if (f.enemyType == 2 && !summoned)
        {
            // Boss horns over whatever body it has.
            float top = shape == 3 ? 186 : shape == 1 ? 100 : shape == 0 ? 78 : 170;
            float hx = shape == 1 ? 46 : 4;
            p.Tri(hx - 18, top - 6, hx - 8, top - 2, hx - 30, top + 30, new Color32(240, 230, 210));
            p.Tri(hx + 10, top - 2, hx + 20, top - 6, hx + 30, top + 30, new Color32(240, 230, 210));
        }
        // During an attack the ring value rises from 0 only after the hit, so this wave marks the
        // impact. It grows from 20 to 60 units while it fades.
        if (pose.ring > 0 && pose.ring < 1 && f.anim == FigureAnim.attack1)
            p.Ring(60, 70, 20 + 40 * pose.ring, 26 + 40 * pose.ring, Color32.White, 0.5f * (1 - pose.ring));
    }
}

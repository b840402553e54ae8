/*
 * Turns a resource path into a picture built from flat shapes: icons, portraits, battle figures
 * and landscapes. Paint is the way in: Classify reads a kind and a number from the path, Hash
 * supplies extra variation, and a switch hands over to the drawing method of that kind. Those
 * methods derive colours through Hsv, Shade and Mix and draw through the Painter. They share
 * read-only colour and name tables, so the result follows from the path and the lookup callbacks.
 * Painter calls raylib at once, so the target must be open for drawing before Paint runs.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Battle;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Deterministic pictures made from a resource path, so the game is complete without image files:
/// the folder decides the pictogram, the number decides colour and detail.
/// </summary>
/// <summary>What an enemy portrait shows: the creature's body and skin (as its figure), and its kind (0 ordinary, 1 elite, 2 boss).</summary>
public readonly record struct EnemyLook(int shape, int skin, int type)
{
    /// <summary>Without the content's names: a body and skin from the id alone.</summary>
    public static EnemyLook FromId(int id) => new(((id * 7) + (id / 5)) % Orvandel.Screens.Battle.MonsterLooks.Shapes, id % 5 - 1, 0);
}

/// <summary>
/// Two conventions hold for the drawing methods below. Shapes have no depth, so a later call covers
/// an earlier one and statement order is part of the picture. Angles are in degrees from the right
/// and, as y points down, run clockwise on screen: 180 to 360 is the upper half of a circle, 0 to
/// 180 the lower.
/// </summary>
public static class ProceduralArt
{
    /// <summary>
    /// Indexed by quality 0 to 4. Frame and EventSymbol clamp their index to a literal 4, so a
    /// longer table needs those clamps raised too, and a shorter one would be read past its end.
    /// </summary>
    public static readonly Color[] QualityColors = { Hex(0x2EFF06), Hex(0x4773FF), Hex(0xBA51FF), Hex(0xFFFC06), Hex(0xE43B44) };

    /// <summary>
    /// The position in this array is the category number that GearCategoryOf returns and Gear
    /// switches on, so "Bow" is 2 and "DuelistOffhand" is 12. Reordering the names without the
    /// cases of Gear would give items the wrong picture.
    /// </summary>
    private static readonly string[] GearCategories =
        { "Melee", "Shield", "Bow", "Quiver", "Armor", "Helmet", "Shoulder", "Arm", "Feet", "Hair", "Face", "Staff", "DuelistOffhand" };

    /// <summary>
    /// What Classify can tell apart. Background and Other have no case of their own in Paint and
    /// take its default, the Unknown picture; a new kind needs a prefix in Classify and a case in
    /// Paint.
    /// </summary>
    public enum Kind { Frame, Gem, Equipment, Buff, Skill, Avatar, EnemyAvatar, SummonedAvatar, MapSign, Prize, WeaponType, Fetter, Background, Scene, EventTex, Achievement, EnemyBody, SummonedBody, Lock, Other }

    /// <summary>
    /// Takes 0xRRGGBB; the byte casts keep the low eight bits of each shift. 0x4773FF gives R 0x47,
    /// G 0x73 (from 0x4773) and B 0xFF. Opacity is the separate argument, not part of the number.
    /// </summary>
    public static Color Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Matches the folder prefix in turn and takes the number from the last path segment. The
    /// detail is filled for equipment and empty otherwise. "Icons/Gem/12" gives (Gem, 12, ""); a
    /// path that matches nothing still returns its number, with Kind.Other.
    /// </summary>
    public static (Kind kind, int number, string detail) Classify(string path)
    {
        // Cutting at the last slash keeps digits in folder names out of the number; a path without
        // a slash is taken whole.
        int slash = path.LastIndexOf('/');
        string file = slash >= 0 ? path[(slash + 1)..] : path;
        int number = TrailingNumber(file);
        // Ordinal comparison makes the match case-sensitive and independent of the machine's
        // culture. The prefixes end in a slash, so a folder whose name merely begins the same way
        // does not match.
        static bool P(string path, string prefix) => path.StartsWith(prefix, StringComparison.Ordinal);
        if (P(path, "Icons/Frame/")) return (Kind.Frame, number, "");
        if (P(path, "Icons/Gem/")) return (Kind.Gem, number, "");
        if (P(path, "Icons/Equipment/"))
        {
            // The subfolder is the category name: "Icons/Equipment/Bow/Bow_3" leaves "Bow/Bow_3",
            // which gives detail "Bow" and number 3. With no subfolder the whole rest becomes the
            // detail, and GearCategoryOf then finds it only if it equals a category name exactly.
            var rest = path["Icons/Equipment/".Length..];
            int s = rest.IndexOf('/');
            return (Kind.Equipment, number, s > 0 ? rest[..s] : rest);
        }
        if (P(path, "Icons/Buff/")) return (Kind.Buff, number, "");
        if (P(path, "Icons/Skill/")) return (Kind.Skill, number, "");
        if (P(path, "Icons/Avatar/")) return (Kind.Avatar, number, "");
        if (P(path, "Icons/EnemyAvatar/")) return (Kind.EnemyAvatar, number, "");
        if (P(path, "Icons/SummonedAvatar/")) return (Kind.SummonedAvatar, number, "");
        if (P(path, "Icons/MapSign/")) return (Kind.MapSign, number, "");
        if (P(path, "Icons/PrizeSign/")) return (Kind.Prize, number, "");
        if (P(path, "Icons/WeaponType/")) return (Kind.WeaponType, number, "");
        if (P(path, "Icons/Fetter/")) return (Kind.Fetter, number, "");
        if (P(path, "Icons/BG/")) return (Kind.Background, number, "");
        if (P(path, "Icons/Scenes/")) return (Kind.Scene, number, "");
        if (P(path, "Icons/EventTex/")) return (Kind.EventTex, number, "");
        if (P(path, "Icons/Achievement/")) return (Kind.Achievement, number, "");
        // A whole-path match rather than a folder prefix, so other names under Icons/UI fall
        // through to Kind.Other.
        if (path == "Icons/UI/Lock") return (Kind.Lock, 0, "");
        if (P(path, "Prefabs/Enemy/")) return (Kind.EnemyBody, number, "");
        if (P(path, "Prefabs/Summoned/")) return (Kind.SummonedBody, number, "");
        return (Kind.Other, number, "");
    }

    /// <summary>The gear category (the game's numbering) an equipment icon path names, or -1.</summary>
    public static int GearCategoryOf(string path)
    {
        // Array.IndexOf gives -1 for a detail that is not in the table, so an unknown equipment
        // folder and a path that is no equipment at all look the same to the caller.
        var (kind, _, detail) = Classify(path);
        return kind == Kind.Equipment ? Array.IndexOf(GearCategories, detail) : -1;
    }

    /// <summary>
    /// Walks back from the end over ASCII digits: "Sword_012" gives 12. The digits must be the very
    /// last characters, so a name with a file extension counts as having none.
    /// </summary>
    private static int TrailingNumber(string file)
    {
        int end = file.Length, start = end;
        while (start > 0 && char.IsAsciiDigit(file[start - 1])) start--;
        // No digits gives 0, which callers cannot tell from a real number 0.
        if (start == end) return 0;
        // Nine digits at most are parsed, because 999999999 still fits an int and ten digits might
        // not. The first nine of the run are kept: "1234567890" gives 123456789.
        return int.TryParse(file.AsSpan(start, Math.Min(end - start, 9)), out var n) ? n : 0;
    }

    /// <summary>A stable hash of the path (FNV-1a), for details that the number does not decide.</summary>
    public static uint Hash(string s)
    {
        // Unlike string.GetHashCode, which .NET seeds anew for each process, this gives the same
        // value in every run, so a path keeps its colours.
        uint h = 2166136261;
        // The XOR must come before the multiplication, which is what makes this the 1a variant.
        // The uint product wraps modulo 2^32 and the hash relies on that; a checked context would
        // throw here.
        foreach (var c in s) { h ^= c; h *= 16777619; }
        return h;
    }

    /// <summary>
    /// Background alone counts as large; Scene and EventTex are landscapes too, but Paint draws
    /// them into the ordinary square box.
    /// </summary>
    public static bool IsLarge(Kind k) => k == Kind.Background;

    /// <summary>
    /// Accepts a hue of any size or sign, so callers can simply multiply an id by a step and leave
    /// the wrapping to this method.
    /// </summary>
    public static Color Hsv(float hue, float sat, float val, byte a = 255)
    {
        // The C# remainder keeps the sign of its left side, hence the second step: -30 stays -30,
        // becomes 330 after adding 360, and the last remainder brings values that passed 360 back
        // into range.
        hue = ((hue % 360) + 360) % 360;
        var c = Raylib.ColorFromHSV(hue, sat, val);
        // ColorFromHSV returns an opaque colour, so the opacity has to be set afterwards.
        c.A = a;
        return c;
    }

    /// <summary>
    /// Multiplies the three colour channels by k and keeps the opacity. A factor below 1 darkens;
    /// the clamp stops a factor above 1 from wrapping round in the byte cast.
    /// </summary>
    private static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// Linear blend of all four channels, opacity included: t = 0 gives a, t = 1 gives b. There is
    /// no clamp, so t must stay within 0 to 1, as it does in the calls here, or the byte casts can
    /// leave their range.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Base colours shared across the pictures. Gear blends its tint into them, so items of
    /// different colour still read as metal, wood or cloth; changing one entry alters many
    /// unrelated icons.
    /// </summary>
    private static readonly Color Steel = Hex(0xC9D1DC), SteelDark = Hex(0x7D8796), Wood = Hex(0x8A5A33), WoodDark = Hex(0x5E3B20),
        Gold = Hex(0xE8B54A), GoldDark = Hex(0xA8781F), Ink = Hex(0x1B1F2A), White = Hex(0xFFFFFF), Skin = Hex(0xF1C7A0);

    /// <summary>Paints a square picture into the 100×100 box of the painter.</summary>
    /// <param name="heroLooks">The job, hair and face of a hero id, so that its portrait shows the head its figure has; without it, or for an unknown id, the portrait is made from the number alone.</param>
    /// <param name="enemyLooks">The body, skin and kind (0 ordinary, 1 elite, 2 boss) of an enemy id, so that its portrait shows the creature its figure is.</param>
    /// <param name="eventQuality">The quality of an event id, which colours its picture's glow.</param>
    public static void Paint(string path, Painter p, Func<int, Orvandel.Screens.Battle.HeroLook?>? heroLooks = null,
        Func<int, EnemyLook?>? enemyLooks = null, Func<int, int>? eventQuality = null, Func<string, int?>? weaponTypeOf = null)
    {
        // The number picks most colours and variants; the hash of the full path is used for the
        // equipment tint and for the Unknown picture.
        var (kind, n, detail) = Classify(path);
        uint h = Hash(path);
        switch (kind)
        {
            case Kind.Frame: Frame(p, n); break;
            case Kind.Gem: Gem(p, n); break;
            // The callback gets the whole path and its answer counts only when it is 4 to 7. No
            // callback, a null answer or a type from 0 to 3 leaves the choice to the folder
            // through Gear. Both branches use the same tint formula, so an item keeps its colour
            // whichever branch draws it; change the two together.
            case Kind.Equipment:
                // A weapon is drawn as its type (an axe of the melee category is an axe, not a sword).
                if (weaponTypeOf?.Invoke(path) is int wt and (4 or 5 or 6 or 7)) WeaponOfType(p, wt, Hsv(n * 29 + (h % 40), 0.45f, 0.9f));
                else Gear(p, GearCategoryOf(path), n, h);
                break;
            case Kind.WeaponType: WeaponType(p, n); break;
            case Kind.Buff: Buff(p, n); break;
            case Kind.Skill: Skill(p, n); break;
            case Kind.Avatar:
                // The pattern matches a non-null look and unwraps it, so a missing callback and an
                // unknown id both reach the number-based Avatar.
                if (heroLooks?.Invoke(n) is { } look) HeroPortrait(p, look);
                else Avatar(p, n, 0);
                break;
            // Without a look from the callback, FromId derives one from the number, so
            // EnemyPortrait can count on having a shape and skin. FromId sets kind 0, which means
            // no star or crown.
            case Kind.EnemyAvatar: EnemyPortrait(p, n, enemyLooks?.Invoke(n) ?? EnemyLook.FromId(n)); break;
            case Kind.SummonedAvatar: Avatar(p, n, 2); break;
            case Kind.MapSign: MapSign(p, n); break;
            case Kind.Prize: Prize(p, n); break;
            case Kind.Fetter: Fetter(p, n); break;
            case Kind.Scene: Landscape(p, n, 100, 100, true); break;
            // The landscape goes first because the symbol stands on it. Adding 7 shifts the mood:
            // event 0 gets mood 7 % 4 = 3 while scene 0 gets mood 0. A missing quality callback
            // counts as quality 0.
            case Kind.EventTex: Landscape(p, n + 7, 100, 100, false); EventSymbol(p, n, eventQuality?.Invoke(n) ?? 0); break;
            case Kind.Achievement: Medal(p, n); break;
            // Both kinds of battle figure share one method; the flag switches colours, size and
            // head details.
            case Kind.EnemyBody: Body(p, n, true); break;
            case Kind.SummonedBody: Body(p, n, false); break;
            case Kind.Lock: Padlock(p); break;
            default: Unknown(p, h); break;
        }
    }

    // ---- frames, gems, gear ----

    private static void Frame(Painter p, int q)
    {
        // Quality outside 0 to 4 is drawn as the nearest valid one, which keeps the table index in
        // range.
        var c = QualityColors[Math.Clamp(q, 0, 4)];
        p.RRect(2, 2, 96, 96, 14, Shade(c, 0.28f));
        p.RRect(10, 10, 80, 40, 8, Shade(c, 0.36f));
        // The outlines follow the fills, otherwise the panels would cover their inner edges.
        p.RRectLines(2, 2, 96, 96, 14, 6, c);
        p.RRectLines(8, 8, 84, 84, 9, 1.5f, Shade(c, 0.75f));
        // One small diamond more than the quality, centred on x = 50 by subtracting half the
        // quality. Quality 2 gives three, at 41, 50 and 59; quality 0 gives one at 50.
        for (int i = 0; i < Math.Clamp(q, 0, 4) + 1; i++)
            p.Poly(50 + (i - Math.Clamp(q, 0, 4) / 2f) * 9, 94, 4, 3.5f, 0, Mix(c, White, 0.4f));
    }

    /// <summary>
    /// One hue per stone, in the order ruby, sapphire, emerald, topaz, amethyst. Gem picks the
    /// entry with n % 5, so the length of the table and that divisor must agree.
    /// </summary>
    private static readonly float[] GemHues = { 350, 218, 140, 42, 280 };

    private static void Gem(Painter p, int n)
    {
        // Gem ids run stone by stone within each grade (ruby, sapphire, emerald, topaz, amethyst), so the
        // colour follows the stone the name gives and the grade brightens it.
        int stone = n % 5, grade = n / 5;
        // Each grade takes 0.05 off the saturation and adds 0.05 to the brightness, capped at
        // grade 4 where brightness reaches 1. Gem 12 is stone 2, grade 2: hue 140, saturation 0.7,
        // brightness 0.9.
        var c = Hsv(GemHues[stone], 0.8f - 0.05f * Math.Min(grade, 4), 0.8f + 0.05f * Math.Min(grade, 4));
        // The outline also tells the stones apart: four sides for the first up to eight for the
        // fifth.
        int sides = 4 + stone;
        // raylib puts the first corner at the rotation angle, so -90 points a corner straight up.
        // Four sides at 0 already have a corner at the top.
        float rot = sides == 4 ? 0 : -90;
        p.Poly(50, 52, sides, 38, rot, Shade(c, 0.55f));
        p.Poly(50, 50, sides, 36, rot, c);
        p.Poly(50, 48, sides, 22, rot, Mix(c, White, 0.35f));
        p.Tri(34, 34, 46, 30, 40, 44, Hex(0xFFFFFF, 200));
        p.PolyLines(50, 50, sides, 36, rot, 2.5f, Shade(c, 0.45f));
        // Stones of grade 1 and above (n from 5 up) get a glint that the lowest grade lacks.
        if (n >= 5) p.Star(66, 30, 8, 3, Hex(0xFFFFFF, 230), 4, 0);
    }

    /// <summary>
    /// Expects the category from GearCategoryOf; its -1 for an unknown folder ends in the default,
    /// coloured by the path's hash.
    /// </summary>
    private static void Gear(Painter p, int category, int n, uint h)
    {
        // The hash adds 0 to 39 degrees to the number's hue, so items with the same number in
        // different folders can differ in colour. Number 3 with a hash remainder of 10 gives 3 *
        // 29 + 10 = 97.
        var tint = Hsv(n * 29 + (h % 40), 0.45f, 0.9f);
        switch (category)
        {
            case 0: Sword(p, tint); break;
            case 1: Shield(p, tint); break;
            case 2: Bow(p, tint); break;
            case 3: Quiver(p, tint); break;
            case 4: Armor(p, tint); break;
            case 5: Helmet(p, tint); break;
            case 6: Shoulder(p, tint); break;
            case 7: Gauntlet(p, tint); break;
            case 8: Boot(p, tint); break;
            case 9: Hair(p, tint); break;
            case 10: Face(p, tint); break;
            case 11: Staff(p, tint); break;
            case 12: Dagger(p, tint); break;
            default: Unknown(p, h); break;
        }
    }

    /// <summary>
    /// Paint lets types 4 to 7 through, so the default stands for 7, the wand. The numbers agree
    /// with the cases in WeaponType.
    /// </summary>
    private static void WeaponOfType(Painter p, int type, Color tint)
    {
        switch (type)
        {
            case 4: Staff(p, tint); break;
            case 5: Axe(p, tint); break;
            case 6: Dagger(p, tint); break;
            default: Wand(p, tint); break;
        }
    }

    private static void WeaponType(Painter p, int n)
    {
        // A fixed pale tint: these icons stand for a type, not an item, so the number chooses the
        // shape and not the colour.
        var t = Hsv(200, 0.2f, 0.95f);
        switch (n)
        {
            case 0: Sword(p, t); break;
            case 1: Shield(p, t); break;
            case 2: Bow(p, t); break;
            case 3: Quiver(p, t); break;
            case 4: Staff(p, t); break;
            case 5: Axe(p, t); break;
            case 6: Dagger(p, t); break;
            case 7: Wand(p, t); break;
            default: Unknown(p, (uint)n); break;
        }
    }

    /// <summary>
    /// Runs from the pommel at bottom left to the point at top right. Line adds round caps, so
    /// strokes reach half their thickness beyond the given ends and the pieces join without gaps.
    /// </summary>
    private static void Sword(Painter p, Color tint)
    {
        var blade = Mix(Steel, tint, 0.35f);
        p.Line(30, 70, 74, 26, 10, blade);
        p.Line(33, 67, 72, 28, 3, Mix(blade, White, 0.6f));
        p.Tri(70, 22, 82, 18, 78, 30, blade);
        p.Line(22, 58, 42, 78, 7, Gold);
        p.Line(29, 71, 17, 83, 7, Wood);
        p.Circle(15, 85, 6, GoldDark);
    }

    /// <summary>
    /// The sword's layout made shorter, with some tint in the guard as well. It serves gear
    /// category 12 and weapon type 6.
    /// </summary>
    private static void Dagger(Painter p, Color tint)
    {
        var blade = Mix(Steel, tint, 0.4f);
        p.Line(40, 60, 68, 32, 9, blade);
        p.Tri(64, 28, 76, 24, 72, 36, blade);
        p.Line(32, 52, 48, 68, 6, Mix(Gold, tint, 0.3f));
        p.Line(38, 62, 26, 74, 7, WoodDark);
        p.Circle(24, 76, 5, Gold);
    }

    private static void Axe(Painter p, Color tint)
    {
        p.Line(28, 82, 66, 22, 7, Wood);
        p.Sector(62, 34, 26, -20, 110, Mix(Steel, tint, 0.3f));
        // Shares the centre, angles and outer radius 26 of the blade sector, so it lies as a
        // bright cutting edge along the rim. Move or resize both together.
        p.Ring(62, 34, 22, 26, Mix(Steel, White, 0.5f), -20, 110);
    }

    private static void Shield(Painter p, Color tint)
    {
        var c = Mix(Hex(0x3A6EA5), tint, 0.5f);
        // The dark silhouette goes down first and the coloured shape is inset by 4 at the top and
        // sides, which leaves the rim visible.
        p.RRect(24, 16, 52, 44, 8, SteelDark);
        p.Tri(24, 54, 76, 54, 50, 90, SteelDark);
        p.RRect(28, 20, 44, 38, 6, c);
        p.Tri(28, 52, 72, 52, 50, 84, c);
        p.Rect(46, 24, 8, 50, Gold);
        p.Rect(32, 38, 36, 8, Gold);
    }

    private static void Bow(Painter p, Color tint)
    {
        var c = Mix(Wood, tint, 0.3f);
        // The string must meet the ends of this arc: at 62 degrees and mid radius 39 the end is at
        // x = 30 + 39 * cos 62°, about 48, and y about 50 ± 34, close to the line at x = 47 from
        // 14 to 86.
        p.Ring(30, 50, 36, 42, c, -62, 62);
        p.Line(47, 14, 47, 86, 1.8f, Hex(0xEDE6D6));
        p.Line(20, 50, 84, 50, 3, SteelDark);
        p.Tri(84, 44, 94, 50, 84, 56, Steel);
        p.Tri(20, 50, 14, 44, 14, 56, Hex(0xD04848));
    }

    private static void Quiver(Painter p, Color tint)
    {
        // The shafts come before the quiver, whose top edge at y = 28 then hides their lower ends.
        p.Line(42, 30, 30, 10, 2.5f, SteelDark);
        p.Line(52, 28, 52, 8, 2.5f, SteelDark);
        p.Line(62, 30, 72, 10, 2.5f, SteelDark);
        p.Tri(26, 8, 34, 8, 30, 16, Hex(0xD04848));
        p.Tri(48, 6, 56, 6, 52, 14, Hex(0xE8E8E8));
        p.Tri(68, 8, 76, 8, 72, 16, Hex(0xD04848));
        var c = Mix(Hex(0x8B5A2B), tint, 0.35f);
        p.RRect(34, 28, 36, 62, 10, c);
        p.Rect(34, 40, 36, 5, GoldDark);
        p.Rect(34, 72, 36, 5, GoldDark);
    }

    private static void Armor(Painter p, Color tint)
    {
        var c = Mix(Steel, tint, 0.45f);
        // The shoulder pieces are drawn before the chest plate, which covers their inner edge from
        // x = 30 to 34.
        p.Tri(18, 34, 34, 18, 34, 44, Shade(c, 0.8f));
        p.Tri(82, 34, 66, 18, 66, 44, Shade(c, 0.8f));
        p.RRect(30, 18, 40, 66, 10, c);
        p.Tri(40, 18, 60, 18, 50, 32, Ink);
        p.Rect(30, 60, 40, 6, Wood);
        p.Rect(46, 59, 8, 8, Gold);
        p.Line(40, 40, 60, 40, 2, Shade(c, 0.7f));
    }

    private static void Helmet(Painter p, Color tint)
    {
        var c = Mix(Steel, tint, 0.4f);
        p.Sector(50, 58, 34, 180, 360, c);
        p.Rect(16, 56, 68, 10, Shade(c, 0.8f));
        p.Rect(30, 66, 40, 16, Shade(c, 0.9f));
        p.Rect(34, 68, 32, 4, Ink);
        p.Rect(47, 24, 6, 32, Shade(c, 0.7f));
        p.Tri(50, 10, 58, 26, 42, 26, Hex(0xD04848));
    }

    private static void Shoulder(Painter p, Color tint)
    {
        var c = Mix(Steel, tint, 0.45f);
        // Three half discs on one centre, largest first; in the opposite order the big one would
        // hide the others.
        p.Sector(50, 62, 40, 180, 360, Shade(c, 0.75f));
        p.Sector(50, 62, 30, 180, 360, c);
        p.Sector(50, 62, 18, 180, 360, Mix(c, White, 0.3f));
        p.Rect(10, 62, 80, 8, Shade(c, 0.6f));
        p.Circle(50, 36, 4, Gold);
    }

    private static void Gauntlet(Painter p, Color tint)
    {
        var c = Mix(Steel, tint, 0.45f);
        p.RRect(30, 52, 40, 36, 6, Shade(c, 0.8f));
        p.RRect(28, 26, 44, 32, 10, c);
        // Four fingers 10.5 apart, the last spanning x 61.5 to 69.5 and so within the hand, which
        // ends at 72. They overlap the hand in the same colour, so no seam shows.
        for (int i = 0; i < 4; i++) p.RRect(30 + i * 10.5f, 12, 8, 20, 4, c);
        p.RRect(66, 36, 18, 10, 5, c);
        p.Rect(30, 56, 40, 4, Gold);
    }

    private static void Boot(Painter p, Color tint)
    {
        var c = Mix(Hex(0x7A4E2D), tint, 0.35f);
        // Shaft and foot overlap between y 60 and 76 in one colour and merge into a single
        // outline.
        p.RRect(30, 14, 30, 62, 6, c);
        p.RRect(30, 60, 52, 24, 10, c);
        p.Rect(26, 80, 60, 8, WoodDark);
        p.Rect(30, 22, 30, 5, Gold);
    }

    private static void Hair(Painter p, Color tint)
    {
        var c = Mix(Hex(0x6B3F1F), tint, 0.6f);
        p.Circle(50, 48, 32, c);
        p.Circle(30, 60, 16, c);
        p.Circle(70, 60, 16, c);
        // The darker disc comes last and marks the hollow where the face would be.
        p.Circle(50, 58, 20, Shade(c, 0.6f));
    }

    private static void Face(Painter p, Color tint)
    {
        p.Circle(50, 50, 34, Mix(Skin, tint, 0.15f));
        p.Circle(38, 44, 4.5f, Ink);
        p.Circle(62, 44, 4.5f, Ink);
        // An arc from 20 to 160 degrees lies below its centre, which makes the mouth a smile.
        p.Ring(50, 56, 14, 17, Ink, 20, 160);
    }

    private static void Staff(Painter p, Color tint)
    {
        p.Line(34, 88, 60, 26, 7, Wood);
        var orb = Mix(Hex(0x6FD3FF), tint, 0.4f);
        // The translucent glow is drawn under the orb; on top it would tint the orb as well.
        p.Circle(64, 20, 16, Hsv(200, 0.5f, 1f, 80));
        p.Circle(64, 20, 10, orb);
        p.Circle(60, 16, 3.5f, White);
        // The end angle passes 360 on purpose: 120 to 420 is a 300-degree clasp whose gap, from 60
        // to 120, faces down.
        p.Ring(64, 20, 11, 14, GoldDark, 120, 420);
    }

    private static void Wand(Painter p, Color tint)
    {
        p.Line(26, 80, 62, 38, 5, Hex(0xE9ECF2));
        p.Star(68, 30, 20, 8, Mix(Gold, tint, 0.2f));
        p.Star(68, 30, 9, 4, White);
    }

    // ---- status pictures ----

    private static void Buff(Painter p, int n)
    {
        // Hue and symbol both come from the id, so neighbours differ in both.
        var c = Hsv(n * 137.5f, 0.65f, 0.9f);
        p.Circle(50, 50, 46, Shade(c, 0.5f));
        p.Circle(50, 50, 40, c);
        p.Ring(50, 50, 40, 46, Mix(c, White, 0.45f));
        var w = White;
        // The symbol repeats every ten ids while the hue moves on: ids 0 and 10 share the arrow,
        // but 10 * 137.5 wraps to hue 295 against 0.
        switch (n % 10)
        {
            case 0: p.Tri(50, 20, 74, 50, 26, 50, w); p.Rect(42, 50, 16, 28, w); break;                 // up
            case 1: p.Tri(50, 80, 74, 50, 26, 50, w); p.Rect(42, 22, 16, 28, w); break;                 // down
            case 2: p.Circle(50, 60, 16, w); p.Tri(50, 22, 64, 54, 36, 54, w); break;                   // drop
            case 3: p.Rect(42, 22, 16, 56, w); p.Rect(22, 42, 56, 16, w); break;                        // cross
            case 4: p.Star(50, 52, 30, 12, w); break;                                                   // star
            case 5: p.Tri(56, 16, 30, 54, 50, 54, w); p.Tri(44, 84, 70, 46, 50, 46, w); break;           // bolt
            case 6: p.RRect(30, 24, 40, 30, 6, w); p.Tri(30, 50, 70, 50, 50, 80, w); break;              // shield
            case 7: p.Ring(50, 50, 12, 18, w); p.Ring(50, 50, 24, 30, w, 0, 270); break;                // swirl
            case 8: p.Line(28, 28, 72, 72, 10, w); p.Line(72, 28, 28, 72, 10, w); break;                // x
            default: p.Circle(50, 50, 10, w); p.Ring(50, 50, 20, 25, w); break;                         // eye
        }
        // One dot per full ten tells ids with the same symbol apart: 23 shows two dots, at x = 30
        // and 43.
        if (n >= 10) for (int i = 0; i < n / 10; i++) p.Circle(30 + i * 13, 88, 4, Mix(c, White, 0.7f));
    }

    private static void Skill(Painter p, int n)
    {
        var c = Hsv(n * 71 + 200, 0.7f, 0.85f);
        p.RRect(4, 4, 92, 92, 16, Shade(c, 0.35f));
        p.RRect(8, 8, 84, 84, 13, Shade(c, 0.6f));
        // Between 6 and 11 rays. The count repeats every six ids and the emblem below every four,
        // so the same pairing returns after twelve, with another hue and turn.
        int rays = 6 + n % 6;
        for (int i = 0; i < rays; i++)
        {
            // Even spacing plus a turn of 0.3 radians per id. A ray is 0.28 radians wide; eleven
            // rays stand about 0.57 apart, so gaps remain even at the highest count.
            float a = i * MathF.Tau / rays + n * 0.3f;
            p.Tri(50, 50, 50 + MathF.Cos(a - 0.14f) * 40, 50 + MathF.Sin(a - 0.14f) * 40,
                50 + MathF.Cos(a + 0.14f) * 40, 50 + MathF.Sin(a + 0.14f) * 40, Mix(c, White, 0.25f));
        }
        // Covers the point where the rays meet and gives the dark emblem a light ground.
        p.Circle(50, 50, 20, Mix(c, White, 0.55f));
        switch (n % 4)
        {
            case 0: p.Star(50, 50, 15, 6, Shade(c, 0.4f)); break;
            case 1: p.Tri(50, 34, 64, 60, 36, 60, Shade(c, 0.4f)); break;
            case 2: p.Poly(50, 50, 4, 13, 45, Shade(c, 0.4f)); break;
            default: p.Ring(50, 50, 7, 12, Shade(c, 0.4f)); break;
        }
        p.RRectLines(4, 4, 92, 92, 16, 3, Mix(c, White, 0.3f));
    }

    /// <summary>
    /// A bust made from the number alone. The hues of ground, skin and cloth use different
    /// multipliers of n, so they shift against each other from one id to the next.
    /// </summary>
    private static void Avatar(Painter p, int n, int kind)
    {
        // kind 0 hero, 1 enemy, 2 summoned ally
        var bg = kind switch { 0 => Hsv(n * 53 + 190, 0.45f, 0.55f), 1 => Hsv(n * 31, 0.55f, 0.4f), _ => Hsv(150 + n * 67, 0.55f, 0.45f) };
        p.RRect(2, 2, 96, 96, 12, Shade(bg, 0.7f));
        // The gradient has square corners, yet they stay on the rounded plate: (6, 6) is about
        // 11.3 from the corner arc's centre at (14, 14), less than the radius 12.
        p.GradV(6, 6, 88, 88, Mix(bg, White, 0.2f), Shade(bg, 0.6f));
        // The ally's skin and cloth are below full opacity, so what lies beneath shines through
        // and it looks ghostly.
        var skin = kind switch { 0 => Mix(Skin, Hsv(n * 40, 0.4f, 0.8f), 0.15f), 1 => Hsv(90 + n * 37, 0.45f, 0.6f), _ => Hsv(170 + n * 67, 0.3f, 0.97f, 225) };
        var cloth = kind switch { 0 => Hsv(n * 97, 0.6f, 0.7f), 1 => Hsv(n * 61 + 300, 0.5f, 0.35f), _ => Hsv(180 + n * 67, 0.5f, 0.8f, 200) };
        // Shoulders, neck, then head: each covers the edge of the one before. Hair, horns and eyes
        // must follow the head or they would vanish beneath it.
        p.Sector(50, 100, 38, 180, 360, cloth);
        p.Rect(44, 62, 12, 12, Shade(skin, 0.85f));
        p.Circle(50, 46, 22, skin);
        if (kind == 0)
        {
            // Brightness steps through 0.35, 0.55 and 0.75 with n % 3; even ids also get side
            // locks on the next lines.
            var hair = Hsv(n * 43 + 20, 0.6f, 0.35f + (n % 3) * 0.2f);
            p.Sector(50, 42, 24, 180, 360, hair);
            if (n % 2 == 0) { p.Rect(26, 40, 8, 22, hair); p.Rect(66, 40, 8, 22, hair); }
            p.Circle(42, 48, 3, Ink); p.Circle(58, 48, 3, Ink);
            p.Ring(50, 54, 7, 9, Shade(skin, 0.6f), 30, 150);
        }
        else if (kind == 1)
        {
            var horn = Hex(0xE9E2D0);
            if (n % 3 != 2) { p.Tri(30, 34, 38, 28, 24, 8, horn); p.Tri(70, 34, 62, 28, 76, 8, horn); }
            else p.Tri(38, 28, 62, 28, 50, 8, horn);
            p.Tri(36, 42, 48, 46, 38, 50, Hex(0xFF3030)); p.Tri(64, 42, 52, 46, 62, 50, Hex(0xFF3030));
            p.Rect(40, 58, 20, 4, Ink);
            p.Tri(42, 58, 46, 58, 44, 64, White); p.Tri(54, 58, 58, 58, 56, 64, White);
        }
        else
        {
            p.Circle(50, 46, 26, Hsv(170 + n * 67, 0.6f, 1f, 60));
            p.Circle(42, 46, 4, Hex(0x1B4C7A)); p.Circle(58, 46, 4, Hex(0x1B4C7A));
            if (n % 2 == 0) p.Star(50, 18, 8, 3, Hex(0xFFFFFF, 230), 4, 0);
            else { p.Tri(30, 30, 38, 26, 30, 14, Hex(0xFFFFFF, 220)); p.Tri(70, 30, 62, 26, 70, 14, Hex(0xFFFFFF, 220)); }
        }
    }

    /// <summary>
    /// A hero's portrait: the head and shoulders of its battle figure (job clothes, hair and face) on a ground
    /// tinted by the job, so the turn order and the dashboard show the hero as it stands on the field.
    /// </summary>
    private static void HeroPortrait(Painter p, Orvandel.Screens.Battle.HeroLook look)
    {
        // The mask with 3 keeps the index inside the four entries of JobHue for any job value.
        // Hair adds 0 to 24 degrees, less than the gap between jobs: job 2 with hair 7 gives 215 +
        // 2 * 6 = 227.
        var bg = Hsv(JobHue[look.job & 3] + Math.Abs(look.hair) % 5 * 6, 0.4f, 0.55f);
        p.RRect(2, 2, 96, 96, 12, Shade(bg, 0.7f));
        p.GradV(6, 6, 88, 88, Mix(bg, White, 0.2f), Shade(bg, 0.6f));
        // One figure unit to one box unit, the head (figure y 164) a little above the middle.
        const float k = 1f;
        // The origin lies at (46, 216), below the box, and figure heights count upward from it, so
        // the head at 164 lands on y = 216 - 164 = 52. Both the offsets and the pen use k, so a
        // change of k zooms while the head stays at that height.
        var origin = p.ToPixels(50 - 4 * k, 52 + 164 * k);
        FigureRenderer.DrawBust(new Pen(origin, p.PixelsPerUnit * k, 1f, 0f, 1f), look.job, look.hair, look.face);
    }

    /// <summary>
    /// Hue per job. The four entries match the mask in HeroPortrait, which can reach index 3.
    /// </summary>
    private static readonly float[] JobHue = [0, 120, 215, 285];

    /// <summary>A whole figure on a clear ground for the battle world, facing right; enemies are mirrored when drawn.</summary>
    private static void Body(Painter p, int n, bool enemy)
    {
        // The summoned figure is partly transparent, so overlapping parts such as head and body
        // show through one another.
        var skin = enemy ? Hsv(90 + n * 37, 0.45f, 0.6f) : Hsv(170 + n * 67, 0.3f, 0.97f, 215);
        var dark = Shade(skin, 0.7f);
        p.Ellipse(50, 94, 30, 5, Hex(0x000000, 70));                       // shadow
        // Enemies with n % 4 = 3 get a torso 15% larger, 27.6 by 29.9 instead of 24 by 26; limbs
        // and head keep their places, so the arms still meet the spear.
        float big = enemy && n % 4 == 3 ? 1.15f : 1f;
        p.Ellipse(50, 64, 24 * big, 26 * big, skin);                      // body
        p.Rect(34, 80, 10, 14, dark); p.Rect(56, 80, 10, 14, dark);       // legs
        p.Line(28, 58, 16, 72, 7, dark); p.Line(72, 58, 86, 46, 7, dark); // arms
        p.Circle(54, 32, 17, skin);                                       // head
        if (enemy)
        {
            var horn = Hex(0xE9E2D0);
            p.Tri(42, 22, 48, 18, 36, 4, horn); p.Tri(64, 20, 70, 24, 72, 4, horn);
            p.Circle(50, 31, 3.2f, Hex(0xFF3030)); p.Circle(62, 31, 3.2f, Hex(0xFF3030));
            p.Rect(50, 39, 12, 3, Ink);
            // The spear starts at (86, 46), where the right arm ends; move the two together.
            if (n % 3 == 1) p.Line(86, 46, 92, 20, 4, SteelDark);           // a spear
        }
        else
        {
            p.Circle(54, 32, 22, Hsv(170 + n * 67, 0.6f, 1f, 50));
            p.Circle(50, 31, 3, Hex(0x1B4C7A)); p.Circle(60, 31, 3, Hex(0x1B4C7A));
            p.Star(54, 8, 6, 2.5f, Hex(0xFFFFFF, 220), 4, 0);
        }
    }

    // ---- map and prizes ----

    private static void MapSign(Painter p, int n)
    {
        // Sign 8 and numbers beyond the list share the last plate colour; the second switch then
        // gives 8 a plain dot and the others the Unknown picture on top.
        var plate = n switch
        {
            0 => Hex(0x8C3B3B),
            1 => Hex(0xA8421F),
            2 => Hex(0x5B1F6E),
            3 => Hex(0x8A5A2B),
            4 => Hex(0x3B5C8C),
            5 => Hex(0x2F7D5B),
            6 => Hex(0x3F7F3F),
            7 => Hex(0x55606E),
            _ => Hex(0x3C4558),
        };
        p.Circle(50, 50, 46, Shade(plate, 0.6f));
        p.Circle(50, 50, 41, plate);
        // Sign 2, the crown, is singled out by a gold rim; the others get a lighter shade of their
        // plate.
        p.Ring(50, 50, 41, 46, n == 2 ? Gold : Mix(plate, White, 0.35f));
        switch (n)
        {
            case 0: CrossedSwords(p, Steel); break;
            case 1: CrossedSwords(p, Hex(0xFFD27A)); p.Star(50, 24, 9, 4, Gold); break;
            case 2: // crown
                p.Rect(26, 52, 48, 14, Gold);
                p.Tri(26, 54, 26, 28, 40, 52, Gold); p.Tri(40, 52, 50, 24, 60, 52, Gold); p.Tri(60, 52, 74, 28, 74, 54, Gold);
                p.Circle(50, 59, 4, Hex(0xE4574C)); p.Circle(36, 59, 3, Hex(0x4773FF)); p.Circle(64, 59, 3, Hex(0x4CC38A));
                p.Rect(30, 70, 40, 6, GoldDark); break;
            case 3: // mug
                p.RRect(30, 32, 32, 42, 5, Hex(0xD9A441));
                // From -90 to 90 degrees is the right half of the ring, so it reads as a handle on
                // the mug's side.
                p.Ring(64, 52, 8, 13, Hex(0xD9A441), -90, 90);
                p.RRect(28, 24, 36, 12, 6, White); p.Circle(36, 24, 6, White); p.Circle(54, 23, 7, White);
                p.Rect(36, 40, 4, 28, Hex(0xB07C22)); p.Rect(50, 40, 4, 28, Hex(0xB07C22)); break;
            case 4: // question mark
                // The hook runs 270 degrees from the left over the top to the bottom (450 is 90
                // after a full turn). The lower left quarter stays open and the stem begins at the
                // bottom end.
                p.Ring(50, 38, 10, 19, White, 180, 450);
                p.Rect(45, 47, 10, 14, White);
                p.Circle(50, 72, 6, White); break;
            case 5: // coins and purse
                p.Circle(50, 58, 22, Hex(0x8A5A2B)); p.Tri(38, 30, 62, 30, 50, 40, Hex(0x8A5A2B));
                p.Rect(40, 38, 20, 4, Gold);
                p.Circle(50, 60, 9, Gold); p.Rect(48, 52, 4, 16, GoldDark); break;
            case 6: // campfire
                p.Line(28, 74, 72, 64, 7, Wood); p.Line(28, 64, 72, 74, 7, WoodDark);
                p.Tri(34, 64, 66, 64, 50, 22, Hex(0xFF8A2A)); p.Tri(40, 64, 60, 64, 50, 36, Hex(0xFFD54A)); break;
            case 7: // anvil and hammer
                p.Rect(28, 52, 44, 10, SteelDark); p.Tri(72, 52, 84, 52, 72, 60, SteelDark);
                p.Rect(42, 62, 16, 10, SteelDark); p.Rect(34, 72, 32, 6, SteelDark);
                p.Line(40, 44, 62, 22, 5, Wood); p.RotRect(64, 22, 20, 10, -45, Steel); break;
            case 8: p.Circle(50, 50, 10, Mix(plate, White, 0.5f)); break;
            default: Unknown(p, (uint)n); break;
        }
    }

    /// <summary>
    /// The second sword mirrors the first about x = 50, so each x becomes 100 - x. Keep the pairs
    /// in step when moving a point.
    /// </summary>
    private static void CrossedSwords(Painter p, Color blade)
    {
        p.Line(28, 72, 70, 30, 7, blade); p.Line(72, 72, 30, 30, 7, blade);
        p.Tri(66, 26, 78, 22, 74, 34, blade); p.Tri(34, 26, 22, 22, 26, 34, blade);
        p.Line(22, 62, 38, 78, 5, Gold); p.Line(78, 62, 62, 78, 5, Gold);
    }

    private static void Prize(Painter p, int n)
    {
        p.Circle(50, 50, 46, Hex(0x262C3A));
        p.Ring(50, 50, 42, 46, Hex(0x3C4558));
        switch (n)
        {
            // Prizes reuse the gear and gem pictures at full size over the dark disc drawn first;
            // a change to Sword, Armor or Gem therefore shows here too.
            case 0: Sword(p, Hex(0xFFFFFF)); break;
            case 1: Armor(p, Hex(0x4773FF)); break;
            case 2: Gem(p, 1); break;
            case 3:
                // Three coins from the bottom up, each 12 higher and 6 further right. The dark
                // ellipse sits 3 below the gold one and shows as the coin's edge.
                for (int i = 0; i < 3; i++) { p.Ellipse(42 + i * 6, 70 - i * 12, 22, 8, GoldDark); p.Ellipse(42 + i * 6, 67 - i * 12, 22, 8, Gold); }
                p.Circle(62, 34, 14, Gold); p.Ring(62, 34, 10, 14, GoldDark); break;
            case 4:
                p.Star(50, 50, 32, 13, Hex(0x4CC38A));
                p.Tri(50, 30, 62, 46, 38, 46, White); p.Rect(45, 46, 10, 16, White); break;
            default: Unknown(p, (uint)n); break;
        }
    }

    private static void Fetter(Painter p, int n)
    {
        var a = Hsv(n * 83, 0.6f, 0.95f);
        var b = Hsv(n * 83 + 140, 0.6f, 0.95f);
        p.Circle(50, 50, 46, Hex(0x262C3A));
        // Paint order links the rings: b goes over a, then the right arc of a is painted again
        // over b. Without the third ring call, b would lie on top at both crossings.
        p.Ring(38, 50, 14, 21, a);
        p.Ring(62, 50, 14, 21, b, -60, 240);
        p.Ring(38, 50, 14, 21, a, -40, 40);
        p.Poly(50, 18, 4, 6, 45, Mix(a, b, 0.5f));
    }

    private static void Medal(Painter p, int n)
    {
        // The metal cycles with n % 3 and the star's points with it, from 5 to 7, so the three
        // grades differ in shape as well as colour.
        var c = n % 3 == 0 ? Gold : n % 3 == 1 ? Hex(0xC0C8D4) : Hex(0xCD8A4A);
        // The ribbons end at y = 46, behind the disc that starts at y = 32, so they must be drawn
        // before it.
        p.Tri(30, 6, 46, 6, 50, 46, Hsv(n * 50, 0.6f, 0.8f));
        p.Tri(70, 6, 54, 6, 50, 46, Hsv(n * 50 + 30, 0.6f, 0.7f));
        p.Circle(50, 62, 30, Shade(c, 0.7f));
        p.Circle(50, 62, 25, c);
        p.Star(50, 63, 16, 7, Shade(c, 0.6f), 5 + n % 3);
    }

    /// <summary>
    /// An event's own scene: one of a dozen motifs (by id) standing on its landscape, its glow in the event's
    /// quality colour, details tinted by the id, so that no two neighbouring events look alike.
    /// </summary>
    private static void EventSymbol(Painter p, int n, int quality)
    {
        // The blend is 45% quality colour and 55% the id's own, so events of one quality are
        // related but not identical. Quality is clamped to the table's five entries.
        var glow = Mix(QualityColors[Math.Clamp(quality, 0, 4)], Hsv(n * 47 + 20, 0.5f, 0.8f), 0.55f);
        var tint = Hsv(n * 47 + 20, 0.55f, 0.85f);
        p.Ellipse(50, 80, 34, 7, Hex(0x000000, 70));
        // The same glow at opacity 45, so the landscape remains visible behind the motif.
        p.Circle(50, 56, 30, new Color(glow.R, glow.G, glow.B, (byte)45));
        switch (n % 12)
        {
            case 0: // chest
                p.RRect(26, 52, 48, 28, 4, Wood); p.Rect(26, 50, 48, 8, WoodDark);
                p.Sector(50, 52, 24, 180, 360, Wood); p.Rect(46, 54, 8, 10, Gold); p.Rect(24, 60, 52, 3, GoldDark); break;
            case 1: // shrine with a flame
                p.Rect(30, 44, 6, 36, Steel); p.Rect(64, 44, 6, 36, Steel); p.Rect(26, 38, 48, 8, SteelDark);
                p.Rect(40, 66, 20, 14, SteelDark); p.Tri(42, 66, 58, 66, 50, 46, tint); p.Tri(46, 66, 54, 66, 50, 54, Hex(0xFFF3B0)); break;
            case 2: // portal
                p.Ellipse(50, 54, 20, 28, Shade(glow, 0.5f)); p.Ellipse(50, 54, 15, 23, glow); p.Ellipse(50, 54, 8, 14, Hex(0xFFFFFF, 200));
                p.Ring(50, 54, 20, 24, SteelDark); break;
            case 3: // potion
                p.Circle(50, 62, 18, Hex(0xFFFFFF, 90)); p.Circle(50, 64, 15, tint); p.Rect(44, 34, 12, 16, Hex(0xFFFFFF, 110));
                p.Rect(42, 30, 16, 6, Wood); p.Circle(44, 58, 3, Hex(0xFFFFFF, 200)); break;
            case 4: // skull and bones
                p.Line(30, 78, 70, 66, 5, Hex(0xE9E2D0)); p.Line(30, 66, 70, 78, 5, Hex(0xE9E2D0));
                p.Circle(50, 54, 14, Hex(0xE9E2D0)); p.Rect(43, 62, 14, 8, Hex(0xE9E2D0));
                p.Circle(45, 54, 3.5f, Ink); p.Circle(55, 54, 3.5f, Ink); break;
            case 5: // merchant's tent
                p.Tri(22, 80, 78, 80, 50, 34, tint); p.Tri(40, 80, 60, 80, 50, 52, Shade(tint, 0.5f)); p.Line(50, 34, 50, 26, 2, WoodDark);
                p.Tri(50, 26, 60, 29, 50, 32, Hex(0xE4574C)); break;
            case 6: // well
                p.RRect(30, 60, 40, 20, 3, SteelDark); p.Rect(30, 58, 40, 5, Steel); p.Rect(32, 36, 4, 24, Wood); p.Rect(64, 36, 4, 24, Wood);
                p.Tri(26, 38, 74, 38, 50, 26, Hex(0x8C3B3B)); p.Line(50, 40, 50, 52, 1.5f, Ink); p.Rect(46, 52, 8, 6, Wood); break;
            case 7: // crystal
                p.Tri(50, 24, 38, 56, 62, 56, tint); p.Tri(38, 56, 62, 56, 50, 80, Shade(tint, 0.6f)); p.Tri(50, 24, 44, 56, 50, 56, Mix(tint, White, 0.5f));
                p.Tri(30, 62, 26, 80, 36, 80, Shade(tint, 0.8f)); p.Tri(70, 60, 64, 80, 76, 80, Shade(tint, 0.8f)); break;
            case 8: // lone tree
                p.Rect(46, 54, 8, 26, WoodDark); p.Circle(50, 44, 18, Shade(tint, 0.7f)); p.Circle(40, 50, 12, Shade(tint, 0.6f)); p.Circle(61, 50, 12, Shade(tint, 0.6f));
                p.Circle(56, 38, 3, Hex(0xE4574C)); break;
            case 9: // altar with a book
                p.Rect(32, 62, 36, 18, SteelDark); p.Rect(28, 58, 44, 6, Steel); p.RotRect(42, 52, 16, 10, -10, tint); p.RotRect(58, 52, 16, 10, 10, Mix(tint, White, 0.3f));
                p.Star(50, 36, 7, 3, Hex(0xFFF3B0), 4, 0); break;
            case 10: // campfire and a stranger
                p.Line(34, 78, 60, 72, 5, Wood); p.Line(34, 72, 60, 78, 5, WoodDark); p.Tri(38, 74, 56, 74, 47, 50, Hex(0xFF8A2A));
                p.Sector(70, 80, 12, 180, 360, tint); p.Circle(70, 62, 7, Shade(tint, 0.6f)); break;
            default: // standing stones under the moon
                p.RRect(28, 46, 12, 34, 3, SteelDark); p.RRect(44, 38, 12, 42, 3, Steel); p.RRect(60, 48, 12, 32, 3, SteelDark);
                // The second disc, shifted up and right in the glow colour, dims part of the moon
                // and leaves a brighter crescent.
                p.Circle(50, 22, 7, Hex(0xF4F1E0)); p.Circle(53, 20, 6, new Color(glow.R, glow.G, glow.B, (byte)120)); break;
        }
        // Every twelfth event on, a second motif mark: a small emblem by the id in the corner.
        int variant = n / 12 % 4;
        // Ids 0 to 11 have no mark, the next three dozens get stars of 4, 5 and 6 points, then it
        // starts again at 48. Event 30 gives 30 / 12 = 2, a five-pointed star.
        if (variant > 0) p.Star(84, 16, 7, 3, Mix(tint, White, 0.4f), 3 + variant, -90);
    }

    // ---- enemy portraits ----

    private static readonly Color[] EnemySkins = [Hex(0x6FAE4A), Hex(0xC0443A), Hex(0x9AA0A6), Hex(0x5A8FD6)];

    /// <summary>
    /// An enemy's face as its body on the field is drawn: the creature (slime, beast, skeleton, winged, golem,
    /// humanoid) and skin come from the enemy's name as its figure's do, eyes and ground from its id; elites wear
    /// a silver star, bosses a gold crown.
    /// </summary>
    private static void EnemyPortrait(Painter p, int n, EnemyLook look)
    {
        var bg = Hsv(n * 31 + look.shape * 50, 0.5f, 0.38f);
        p.RRect(2, 2, 96, 96, 12, Shade(bg, 0.7f));
        p.GradV(6, 6, 88, 88, Mix(bg, White, 0.15f), Shade(bg, 0.55f));
        // A skin outside the table falls back to a hue from the id; FromId produces -1 for that
        // purpose. Id 7 gives 7 % 5 - 1 = 1, the second colour, while id 5 gives -1 and hue 90 +
        // 185 = 275.
        var skin = look.skin >= 0 && look.skin < EnemySkins.Length ? EnemySkins[look.skin] : Hsv(90 + n * 37, 0.45f, 0.62f);
        var dark = Shade(skin, 0.65f);
        var eye = Hsv(n * 71 + 40, 0.9f, 1f);
        // The labels are the shape constants shared with the battle figures. A shape that matches
        // none of them is drawn as a humanoid.
        switch (look.shape)
        {
            case Orvandel.Screens.Battle.MonsterLooks.Slime:
                p.Sector(50, 84, 34, 180, 360, skin); p.Rect(16, 82, 68, 10, skin);
                p.Circle(64, 84, 5, dark); p.Circle(30, 90, 4, dark);
                p.Ellipse(38, 60, 7, 4, Hex(0xFFFFFF, 120));
                p.Circle(40, 70, 6, White); p.Circle(60, 70, 6, White); p.Circle(41, 71, 3, Ink); p.Circle(61, 71, 3, Ink);
                break;
            case Orvandel.Screens.Battle.MonsterLooks.Beast:
                // The ears come before the head, which hides their lower edges.
                p.Tri(24, 40, 34, 14, 42, 34, dark); p.Tri(76, 40, 66, 14, 58, 34, dark);
                p.Circle(50, 50, 26, skin);
                p.Ellipse(50, 66, 16, 12, Mix(skin, White, 0.25f)); p.Ellipse(50, 59, 6, 4, Ink);
                p.Tri(40, 42, 48, 46, 40, 50, eye); p.Tri(60, 42, 52, 46, 60, 50, eye);
                p.Tri(42, 72, 46, 72, 44, 80, White); p.Tri(54, 72, 58, 72, 56, 80, White);
                break;
            case Orvandel.Screens.Battle.MonsterLooks.Skeleton:
                p.Sector(50, 100, 30, 180, 360, Shade(skin, 0.5f));
                p.Circle(50, 44, 24, Hex(0xE9E2D0)); p.RRect(36, 56, 28, 18, 4, Hex(0xE9E2D0));
                // The black sockets go down first and the coloured pupils on top of them.
                p.Circle(41, 44, 7, Ink); p.Circle(59, 44, 7, Ink); p.Circle(41, 44, 2.5f, eye); p.Circle(59, 44, 2.5f, eye);
                p.Tri(47, 58, 53, 58, 50, 52, Ink);
                for (int i = 0; i < 4; i++) p.Rect(39 + i * 6.5f, 64, 2, 9, Hex(0x5A5446));
                break;
            case Orvandel.Screens.Battle.MonsterLooks.Winged:
                // The left and right wings mirror each other about x = 50; change both sides
                // together.
                p.Tri(8, 30, 40, 44, 22, 70, dark); p.Tri(92, 30, 60, 44, 78, 70, dark);
                p.Tri(8, 30, 16, 50, 22, 70, Shade(dark, 0.8f)); p.Tri(92, 30, 84, 50, 78, 70, Shade(dark, 0.8f));
                p.Sector(50, 100, 22, 180, 360, skin);
                p.Circle(50, 52, 18, skin); p.Tri(36, 42, 40, 24, 46, 38, skin); p.Tri(64, 42, 60, 24, 54, 38, skin);
                p.Circle(43, 52, 4, eye); p.Circle(57, 52, 4, eye); p.Tri(46, 62, 54, 62, 50, 68, White);
                break;
            case Orvandel.Screens.Battle.MonsterLooks.Golem:
                p.Rect(18, 74, 64, 26, dark);
                p.RRect(26, 22, 48, 52, 6, skin); p.Rect(26, 40, 48, 6, dark);
                p.Rect(36, 48, 10, 7, eye); p.Rect(54, 48, 10, 7, eye);
                p.Line(60, 24, 52, 38, 2, Shade(skin, 0.5f)); p.Line(30, 60, 40, 70, 2, Shade(skin, 0.5f));
                p.Rect(40, 62, 20, 4, Ink);
                break;
            default: // humanoid: hooded or helmed by the id
                p.Sector(50, 100, 36, 180, 360, dark);
                // Even ids wear a hood with a darkened face, odd ids a helmet over the plain skin.
                // The eyes are drawn after both branches, so neither headgear hides them.
                if (n % 2 == 0)
                {
                    p.Sector(50, 52, 30, 180, 360, dark); p.Rect(20, 50, 60, 30, dark);
                    p.Circle(50, 56, 18, Shade(skin, 0.45f));
                }
                else
                {
                    p.Circle(50, 52, 22, skin);
                    p.Sector(50, 48, 25, 180, 360, SteelDark); p.Rect(25, 46, 50, 5, Steel); p.Rect(48, 46, 4, 18, Steel);
                }
                p.Circle(43, 56, 3.5f, eye); p.Circle(57, 56, 3.5f, eye);
                break;
        }
        // The badges are drawn last to lie over ears and headgear. Any type other than 1 or 2
        // leaves the portrait without one.
        if (look.type == 1) p.Star(18, 18, 11, 5, Hex(0xDCE4EE));
        else if (look.type == 2)
        {
            p.Rect(34, 14, 32, 8, Gold);
            p.Tri(34, 15, 34, 2, 42, 14, Gold); p.Tri(44, 14, 50, 0, 56, 14, Gold); p.Tri(58, 14, 66, 2, 66, 15, Gold);
            p.Circle(50, 18, 2.5f, Hex(0xE4574C));
        }
    }

    /// <summary>The lock mark of heroes not unlocked and of locked fetters.</summary>
    private static void Padlock(Painter p)
    {
        // The wider black ring, 17 to 26, lies under the steel one, 19 to 24, which leaves a
        // 2-unit outline on both sides.
        p.Ring(50, 40, 17, 26, Ink, 180, 360);
        p.Ring(50, 40, 19, 24, Steel, 180, 360);
        p.Rect(24, 38, 5, 10, Steel);
        p.Rect(71, 38, 5, 10, Steel);
        // The body covers the lower ends of the shackle's legs, which reach down to y = 48, so it
        // has to follow them.
        p.RRect(16, 44, 68, 48, 10, Ink);
        p.RRect(20, 48, 60, 40, 8, Gold);
        p.Circle(50, 63, 6, Ink);
        p.Rect(47.5f, 64, 5, 14, Ink);
    }

    /// <summary>
    /// The fallback for anything without a picture. Paint and Gear pass the path's hash, the other
    /// callers the plain number, so different missing entries tend to differ in colour and keep it
    /// between runs.
    /// </summary>
    private static void Unknown(Painter p, uint h)
    {
        var c = Hsv(h % 360, 0.5f, 0.8f);
        p.RRect(6, 6, 88, 88, 14, Shade(c, 0.6f));
        p.RRectLines(6, 6, 88, 88, 14, 4, c);
        p.Line(26, 74, 74, 26, 6, c);
    }

    // ---- landscapes ----

    /// <summary>The mood of a stage's sky, hills and ground.</summary>
    private static (Color skyTop, Color skyBottom, Color far, Color near, Color ground, Color sun) Mood(int n) => (n % 4) switch
    {
        0 => (Hex(0x5DA8E8), Hex(0xCDE8F5), Hex(0x7FAF8A), Hex(0x4F8F58), Hex(0x3D6B3A), Hex(0xFFF3B0)),
        1 => (Hex(0xE8895D), Hex(0xF7D9A8), Hex(0xC69A6B), Hex(0xA0704A), Hex(0x7A5236), Hex(0xFFE08A)),
        2 => (Hex(0x2B3A67), Hex(0x8FA6C9), Hex(0xB8C6DA), Hex(0x8494B0), Hex(0xDCE4EE), Hex(0xE9ECF2)),
        _ => (Hex(0x2A1630), Hex(0x8C3A3A), Hex(0x5A2E3E), Hex(0x3A1E28), Hex(0x2A1A1A), Hex(0xFF7A3A)),
    };

    /// <summary>Sky gradient, distant hills, ground: painted into a w×h unit box.</summary>
    public static void Landscape(Painter p, int n, float w, float h, bool framed)
    {
        // The four moods repeat with the number, while the sun's place and the hills' phases also
        // depend on it, so scenes 0 and 4 share colours but not outlines.
        var m = Mood(n);
        // The sky stops at 0.72 h, which the far hills hide: their tops never sink below 0.55 h +
        // 0.12 h = 0.67 h, and they reach down to 0.8 h.
        p.GradV(0, 0, w, h * 0.72f, m.skyTop, m.skyBottom);
        // The remainder keeps the sun between 20% and 80% of the width: n = 4 gives 0.68 % 0.6 =
        // 0.08, so x = 0.28 w. The halo on the next line repeats the expression and must stay the
        // same to share its centre.
        p.Circle(w * (0.2f + (n * 0.17f) % 0.6f), h * 0.22f, h * 0.08f, m.sun);
        p.Circle(w * (0.2f + (n * 0.17f) % 0.6f), h * 0.22f, h * 0.12f, new Color(m.sun.R, m.sun.G, m.sun.B, (byte)50));
        Hills(p, w, h, h * 0.55f, h * 0.12f, 0.9f + n * 0.37f, m.far);
        Hills(p, w, h, h * 0.66f, h * 0.08f, 2.1f + n * 0.53f, m.near);
        // Starts at 0.78 h, a little above the hills' lower edge at 0.8 h, so no strip is left
        // open between them.
        p.GradV(0, h * 0.78f, w, h * 0.22f, m.ground, Shade(m.ground, 0.6f));
        if (framed) p.RRectLines(1, 1, w - 2, h - 2, 10, 3, Hex(0x3C4558));
    }

    /// <summary>
    /// Draws a ridge as narrow upright bars from the curve down to 0.8 h. The caller must keep
    /// baseY + amp below 0.8 h or a bar's height turns negative; Landscape's lowest case is 0.66 h
    /// + 0.08 h = 0.74 h.
    /// </summary>
    private static void Hills(Painter p, float w, float h, float baseY, float amp, float phase, Color c)
    {
        const int columns = 96;
        float cw = w / columns;
        for (int i = 0; i < columns; i++)
        {
            float x = i * cw;
            float t = x / w * MathF.Tau;
            // The weights 0.6 and 0.4 add up to 1, so the ridge stays within amp of baseY. The
            // second, faster wave breaks the regularity of the first, and its phase moves 2.3
            // times as far, so another phase changes the shape instead of merely sliding it.
            float top = baseY - amp * (0.6f * MathF.Sin(t * 1.3f + phase) + 0.4f * MathF.Sin(t * 3.1f + phase * 2.3f));
            // The extra 0.6 units let neighbouring bars overlap, which prevents thin gaps where
            // their edges fall between pixels.
            p.Rect(x, top, cw + 0.6f, h * 0.8f - top, c);
        }
    }
}

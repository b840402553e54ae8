using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Battle;

/// <summary>Screen placement of the battle world: world units to design pixels (y up in the world, down on screen).</summary>
public static class BattleView
{
    public const float PixelsPerUnit = 80f;
    /// <summary>The screen point of the world origin; feet (y −4.5) stand at 820.</summary>
    public static readonly Vector2 Origin = new(960, 460);

    public static Vector2 ToScreen(Vector2 world) => new(Origin.X + world.X * PixelsPerUnit, Origin.Y - world.Y * PixelsPerUnit);
    public static Vector2 ToScreen(Vector3 world) => new(Origin.X + world.X * PixelsPerUnit, Origin.Y - world.Y * PixelsPerUnit);
}

public enum FigureKind { Hero, Enemy, Summoned }

/// <summary>The gear slots of a dressed hero, in the order the dressing takes them.</summary>
public enum SkinSlot { Melee, Shield, Bow, Quiver, Staff, DuelistOffhand, Armor, Helmet, Shoulder, Arm, Feet, Hair, Face }

/// <summary>
/// What a hero's portrait shares with its figure on the field: the job (clothes and colours) and the hair
/// and face numbers of its hero row, the same numbers the dressing puts into the Hair and Face slots.
/// </summary>
public readonly record struct HeroLook(int job, int hair, int face)
{
    public static HeroLook? Of(ConfigManager? config, int heroId)
    {
        if (config == null || heroId < 0 || heroId >= config.heros.Count) return null;
        var row = config.heros[heroId];
        return new HeroLook(row.job, row.hairId, row.faceId);
    }
}

/// <summary>The named animations of a figure.</summary>
public enum FigureAnim { idle, attack1, attack2, buff, death }

/// <summary>One animation's length and the time of its hit event (negative: the animation has none).</summary>
public readonly record struct AnimClip(float length, float hitEvent);

/// <summary>
/// A character on the battle field: a hero dressed by its thirteen slot numbers, or a monster or summoned
/// ally drawn from its id. The host draws it at its position (the feet) from these fields alone.
/// </summary>
public sealed class FigureNode : Node
{
    public FigureKind kind;
    public int id;
    /// <summary>Hero job (0 Warrior, 1 Archer, 2 Elementalist, 3 Duelist).</summary>
    public int job;
    /// <summary>Enemy row type: 0 ordinary, 1 elite, 2 boss.</summary>
    public int enemyType;
    /// <summary>A monster's body (see <see cref="MonsterLooks"/>) and skin tone (−1: its own colour).</summary>
    public int shape, skinTone = -1;
    public readonly int[] slots = new int[13];
    public FigureAnim anim = FigureAnim.idle;
    /// <summary>Seconds into the animation, at its own speed.</summary>
    public float animTime;
    /// <summary>The playback speed of an animation not fitted to a timing pair (the winners' cheer).</summary>
    public float animSpeed = 1f;
    /// <summary>
    /// The timing pair an action animation is fitted to: the clip reaches its hit event <see cref="fitHit"/> seconds
    /// after it starts and its end <see cref="fitAfter"/> seconds later. Negative: played at <see cref="animSpeed"/>.
    /// </summary>
    public float fitHit = -1, fitAfter;
    private float fitElapsed;
    /// <summary>Seconds since the figure came on the field (idle breathing).</summary>
    public float clock;
    /// <summary>+1 faces right (heroes), −1 faces left (enemies).</summary>
    public float facing = 1f;
    public bool highlight;
    public bool crown;
    /// <summary>Counts down after a hit: the figure flashes and flinches.</summary>
    public float hurt;
    /// <summary>0 standing … 1 fallen.</summary>
    public float fallen;
    public bool dying;
    /// <summary>Size multiplier (bosses large).</summary>
    public float figureScale = 1f;
    /// <summary>Where the figure walks to (screen units); it eases there.</summary>
    public Vector2 target;

    public FigureNode() : base("Figure") { anchor = Vector2.Zero; pivot = Vector2.Zero; }

    public AnimClip Clip => FigureAnimations.Clip(kind, kind == FigureKind.Hero ? job : shape, anim);

    /// <summary>Normalised progress of the current animation (0 … 1).</summary>
    public float Progress
    {
        get
        {
            var c = Clip;
            return c.length <= 0 ? 1 : Math.Clamp(animTime / c.length, 0, 1);
        }
    }

    /// <summary>Starts an animation at the figure's playback speed.</summary>
    public void Play(FigureAnim a)
    {
        anim = a;
        animTime = 0;
        fitHit = -1;
    }

    /// <summary>Starts an action animation fitted to the rules' timing pair: the blow lands at <paramref name="hit"/>.</summary>
    public void Play(FigureAnim a, float hit, float after)
    {
        Play(a);
        fitHit = MathF.Max(0, hit);
        fitAfter = MathF.Max(0, after);
        fitElapsed = 0;
    }

    /// <summary>Seconds into the clip after <paramref name="elapsed"/> seconds of a fitted animation; past its end when it is over.</summary>
    public static float FittedTime(AnimClip c, float elapsed, float hit, float after)
    {
        float ev = FigureAnimations.HitPoint(c);
        if (elapsed < hit) return ev * elapsed / hit;
        if (after <= 0 || elapsed >= hit + after) return c.length;
        return ev + (c.length - ev) * (elapsed - hit) / after;
    }

    public override void Update(float dt)
    {
        clock += dt;
        if (hurt > 0) hurt = MathF.Max(0, hurt - dt);
        if (dying) fallen = MathF.Min(1, fallen + dt * 2f);
        else if (fallen > 0) fallen = MathF.Max(0, fallen - dt * 2f);
        if (anim != FigureAnim.idle)
        {
            if (fitHit >= 0)
            {
                fitElapsed += dt;
                animTime = FittedTime(Clip, fitElapsed, fitHit, fitAfter);
            }
            else animTime += dt * animSpeed;
            if (animTime >= Clip.length) { anim = FigureAnim.idle; animTime = 0; fitHit = -1; }
        }
        // Re-spacing after a summon: walk over in about 0.2 s.
        var d = target - localPosition;
        if (d.LengthSquared() > 0.25f) localPosition += d * MathF.Min(1, dt * 12f);
        else localPosition = target;
    }
}

/// <summary>
/// The animation clips of every figure: heroes by job, monsters and summoned allies by body; the hit event is
/// where the blow lands. Action animations are stretched to the rules' timing pairs (<see cref="ActionTimings"/>),
/// so these lengths shape the motion, not the battle's waits.
/// </summary>
public static class FigureAnimations
{
    private static readonly AnimClip[][] Jobs =
    [
        // idle, attack1, attack2, buff, death
        [new(2.0f, -1), new(0.9f, 0.45f), new(1.1f, 0.6f), new(1.0f, 0.5f), new(0.8f, -1)], // Warrior: a heavy swing
        [new(2.0f, -1), new(0.8f, 0.5f), new(1.0f, 0.55f), new(1.0f, 0.5f), new(0.8f, -1)],  // Archer: draw and loose
        [new(2.2f, -1), new(1.0f, 0.5f), new(1.2f, 0.7f), new(1.2f, 0.6f), new(0.8f, -1)],   // Elementalist: the second is the cast
        [new(1.8f, -1), new(0.7f, 0.3f), new(0.9f, 0.45f), new(0.9f, -1), new(0.8f, -1)],    // Duelist: quick thrust; buff without event
    ];

    public static AnimClip Clip(FigureKind kind, int jobOrShape, FigureAnim a)
    {
        if (kind == FigureKind.Hero) return Jobs[Math.Clamp(jobOrShape, 0, 3)][(int)a];
        int shape = Math.Clamp(jobOrShape, 0, MonsterLooks.Shapes - 1);
        return a switch
        {
            FigureAnim.idle => new(1.6f + 0.2f * shape, -1),
            FigureAnim.attack1 or FigureAnim.attack2 => shape == 3 ? new(1.0f, -1) : new(0.8f + 0.05f * shape, 0.35f + 0.03f * shape),
            FigureAnim.buff => new(1.0f, -1),
            _ => new(0.8f, -1),
        };
    }

    /// <summary>Where in the clip the blow lands: its hit event, or half-way through a clip without one.</summary>
    public static float HitPoint(AnimClip c) => c.hitEvent >= 0 ? Math.Min(c.hitEvent, c.length) : c.length / 2;
}

/// <summary>
/// What a monster looks like, from its (English) name: a slime, a beast, a skeleton, a winged creature, a
/// golem or a humanoid, with a skin tone for goblins and orcs, demons and the undead. Unknown names fall back
/// to a body picked by id.
/// </summary>
public static class MonsterLooks
{
    public const int Slime = 0, Beast = 1, Skeleton = 2, Winged = 3, Golem = 4, Humanoid = 5, Shapes = 6;
    public const int GreenSkin = 0, RedSkin = 1, GreySkin = 2, BlueSkin = 3;

    private static readonly (string word, int shape)[] Bodies =
    [
        ("slime", Slime), ("sporeling", Slime), ("leech", Slime), ("hydra", Slime), ("horror", Slime),
        ("wolf", Beast), ("hound", Beast), ("bear", Beast), ("boar", Beast), ("rat", Beast), ("frog", Beast),
        ("spider", Beast), ("salamander", Beast), ("soul eater", Beast),
        ("skeleton", Skeleton), ("bone", Skeleton), ("ghoul", Skeleton), ("zombie", Skeleton), ("lich", Skeleton),
        ("death knight", Skeleton), ("grave", Skeleton), ("crypt guard", Skeleton), ("hollow", Skeleton),
        ("imp", Winged), ("bat", Winged), ("harpy", Winged), ("crow", Winged), ("wisp", Winged), ("wraith", Winged),
        ("banshee", Winged), ("djinn", Winged), ("succubus", Winged), ("fiend", Winged), ("gargoyle", Winged),
        ("dragon", Winged), ("wyrm", Winged), ("seraph", Winged), ("ghost", Winged), ("phoenix", Winged),
        ("drake", Winged), ("sprite", Winged),
        ("golem", Golem), ("troll", Golem), ("treant", Golem), ("colossus", Golem), ("sentinel", Golem),
        ("thornling", Golem), ("warden", Golem),
    ];

    private static readonly (string word, int skin)[] Skins =
    [
        ("goblin", GreenSkin), ("orc", GreenSkin), ("kobold", GreenSkin), ("hag", GreenSkin),
        ("demon", RedSkin), ("chaos", RedSkin), ("void", RedSkin), ("abyss", RedSkin), ("hell", RedSkin), ("doom", RedSkin),
        ("malgareth", RedSkin), ("fire", RedSkin), ("flame", RedSkin), ("ember", RedSkin), ("lava", RedSkin),
        ("magma", RedSkin), ("cinder", RedSkin), ("ignar", RedSkin), ("necromancer", GreySkin), ("cursed", GreySkin), ("dread", GreySkin), ("plague", GreySkin),
        ("frost", BlueSkin), ("ice", BlueSkin), ("hrima", BlueSkin),
    ];

    public static (int shape, int skin) Of(string name, int id)
    {
        var n = name.ToLowerInvariant();
        int shape = -1;
        foreach (var (w, s) in Bodies) if (n.Contains(w, StringComparison.Ordinal)) { shape = s; break; }
        if (shape < 0) shape = n.Length > 0 ? Humanoid : ((id * 7) + (id / 5)) % Shapes;
        int skin = -1;
        foreach (var (w, k) in Skins) if (n.Contains(w, StringComparison.Ordinal)) { skin = k; break; }
        return (shape, skin);
    }
}

/// <summary>Sets a figure up from its actor: a hero by the slot numbers it was dressed with, the others by id.</summary>
public static class FigureDressing
{
    /// <summary>Sets a figure up for an actor: kind, id, job or size, facing and playback speed.</summary>
    public static void Dress(FigureNode f, ActorController a)
    {
        f.id = a.actorId;
        f.facing = a.facing;
        f.animSpeed = a.bm != null && a.bm.fastMode == 1 ? ActionTimings.FastSpeed : 1f;
        f.fitHit = -1;
        f.crown = false;
        f.enemyType = 0;
        f.figureScale = 1f;
        // The screen gives monsters their body by name when it shows them; until then one by id.
        (f.shape, f.skinTone) = a is HeroController ? (0, -1) : MonsterLooks.Of("", a.actorId);
        switch (a)
        {
            case HeroController h:
                f.kind = FigureKind.Hero;
                f.figureScale = 1.15f;
                f.job = h.Row.job;
                Array.Copy(h.skin, f.slots, f.slots.Length);
                break;
            case EnemyController e:
                f.kind = FigureKind.Enemy;
                f.enemyType = e.Row.type;
                f.figureScale = e.Row.type == 2 ? 1.6f : e.Row.type == 1 ? 1.3f : 1.1f;
                break;
            case SummonedController s:
                f.kind = FigureKind.Summoned;
                f.crown = s.crit;
                f.figureScale = 0.95f;
                break;
        }
    }
}

/// <summary>A small pictogram drawn by the host (command buttons, menu buttons, badges).</summary>
public sealed class GlyphNode : Node
{
    public enum Glyph { Sword, Star, Shield, Moon, Hand, Bag, Blade, Home, Flag, Chevron, Crown }
    public Glyph glyph;
    public Color32 color = new(233, 236, 242);

    public GlyphNode(string name, Glyph glyph, float size) : base(name, size, size) { this.glyph = glyph; }
}

using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Platform;

namespace Orvandel.Screens.Battle;

/// <summary>
/// One short effect or projectile in the battle world. The host draws each <see cref="kind"/> as its own
/// animation at <see cref="progress"/> (0 to 1 over <see cref="duration"/> seconds). Positions are world units.
/// </summary>
public sealed class EffectNode : Node
{
    public string kind;
    public float duration;
    public float progress;
    /// <summary>Where it is now; a projectile moves from <see cref="from"/> to <see cref="to"/>.</summary>
    public Vector3 worldPosition, from, to;
    /// <summary>Height of the arc of a jumping projectile (negative arcs downwards).</summary>
    public float jumpHeight;
    /// <summary>Horizontal facing, +1 or −1.</summary>
    public float facing = 1f;
    /// <summary>Heading of a projectile in degrees, counter-clockwise from +x in world space.</summary>
    public float heading;
    public bool isProjectile;
    internal EffectManager.EffectRun? run;

    public EffectNode(string kind) : base(kind) { this.kind = kind; }

    /// <summary>Moves the effect to its place at progress p.</summary>
    public void SetProgress(float p)
    {
        progress = Math.Clamp(p, 0f, 1f);
        if (!isProjectile) return;
        var pos = Vector3.Lerp(from, to, progress);
        pos.Y += jumpHeight * 4f * progress * (1f - progress);
        worldPosition = pos;
    }
}

/// <summary>The factory of battle effects and projectiles, one pool per kind.</summary>
public sealed class EffectManager
{
    public static readonly string[] Kinds =
    [
        "arrow", "poison", "healthUp", "faint", "cloud", "meteorite", "explosion", "resumeAP", "hit", "fireBall", "cutHit",
        "explosion_purple", "buff_up", "lazer", "hateHit", "explosion_fire", "hateWave", "bloodHit", "buff_Down",
        "explosion_poison", "explosion_death", "arrow_green", "gravityWave", "summon", "poisonExp",
    ];

    /// <summary>How long each particle effect plays before its system stops.</summary>
    public static readonly IReadOnlyDictionary<string, float> ParticleTimes = new Dictionary<string, float>
    {
        ["poison"] = 1f, ["healthUp"] = 1f, ["faint"] = 1f, ["cloud"] = 1f, ["explosion"] = 1f, ["resumeAP"] = 1f,
        ["hit"] = 0.5f, ["cutHit"] = 0.5f, ["explosion_purple"] = 0.8f, ["buff_up"] = 1f, ["lazer"] = 0.6f,
        ["hateHit"] = 0.8f, ["explosion_fire"] = 1f, ["hateWave"] = 0.8f, ["bloodHit"] = 0.8f, ["buff_Down"] = 1f,
        ["explosion_poison"] = 1f, ["explosion_death"] = 1f, ["gravityWave"] = 1f, ["summon"] = 1f, ["poisonExp"] = 1f,
    };

    private readonly Scheduler scheduler;
    private readonly SoundManager? sound;
    /// <summary>Where effects are shown: the battle world.</summary>
    public Node effectParent;
    private readonly Node poolHolder;
    private readonly Dictionary<string, GameObjPool> pools = new();

    public EffectManager(Scheduler scheduler, Node effectParent, Node poolHolder, SoundManager? sound = null)
    {
        this.scheduler = scheduler;
        this.effectParent = effectParent;
        this.poolHolder = poolHolder;
        this.sound = sound;
    }

    public void Init()
    {
        pools.Clear();
        foreach (var k in Kinds) pools[k] = new GameObjPool(poolHolder);
    }

    public GameObjPool Pool(string kind)
    {
        if (!pools.TryGetValue(kind, out var p)) pools[kind] = p = new GameObjPool(poolHolder);
        return p;
    }

    /// <summary>The effects on screen now.</summary>
    public IEnumerable<EffectNode> Active() => effectParent.Children.OfType<EffectNode>();

    private EffectNode Take(string kind)
    {
        var pool = Pool(kind);
        var e = pool.Size() > 0 ? (EffectNode)pool.Get(effectParent)! : effectParent.Add(new EffectNode(kind));
        e.progress = 0; e.jumpHeight = 0; e.facing = 1; e.heading = 0; e.isProjectile = false;
        return e;
    }

    private void Play(EffectNode e, float duration)
    {
        e.duration = duration;
        e.SetProgress(0);
        e.run ??= new EffectRun(this, e);
        e.run.Restart();
        scheduler.StartDetached(e, e.run);
    }

    /// <summary>
    /// Plays one effect to its end, one step a frame, and puts it back in its pool. Each effect keeps its
    /// own and restarts it when it is played again, so a pooled effect plays without allocating.
    /// </summary>
    internal sealed class EffectRun : IEnumerator<Wait>
    {
        private readonly EffectManager manager;
        private readonly EffectNode e;
        private double start;
        private int state;

        public EffectRun(EffectManager manager, EffectNode e) { this.manager = manager; this.e = e; }

        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => state = 0;

        public bool MoveNext()
        {
            if (state == 2) return false;
            if (state == 0) { start = manager.scheduler.Now; state = 1; }
            float p = e.duration <= 0 ? 1f : (float)((manager.scheduler.Now - start) / e.duration);
            e.SetProgress(p);
            if (p < 1f) return true;
            state = 2;
            manager.Pool(e.kind).Put(e);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() => state = 2;
    }

    private EffectNode Particle(string kind, Vector3 pos, float offset, string? soundName = null)
    {
        var e = Take(kind);
        e.worldPosition = pos + new Vector3(0, offset, 0);
        Play(e, ParticleTimes[kind]);
        if (soundName != null) sound?.PlayEffect(soundName, 1f);
        return e;
    }

    public EffectNode CreatePoison(Vector3 pos) => Particle("poison", pos, 1.5f);
    public EffectNode CreateHealthUp(Vector3 pos) => Particle("healthUp", pos, 1.5f);
    public EffectNode CreateResumeAP(Vector3 pos) => Particle("resumeAP", pos, 1.5f);
    public EffectNode CreateFaint(Vector3 pos) => Particle("faint", pos, 3.5f);
    public EffectNode CreateCloud(Vector3 pos) => Particle("cloud", pos, 1.5f);
    public EffectNode CreateExplosion(Vector3 pos) => Particle("explosion", pos, 2.5f, SoundPath.explosion2);
    public EffectNode CreateHitEffect(Vector3 pos) => Particle("hit", pos, 1.5f);
    public EffectNode CreateCutHitEffect(Vector3 pos) => Particle("cutHit", pos, 1.5f);
    public EffectNode CreateExplosion_Purple(Vector3 pos) => Particle("explosion_purple", pos, 1.5f);
    public EffectNode CreateBuff_up(Vector3 pos) => Particle("buff_up", pos, 1.5f);
    public EffectNode CreateLazer(Vector3 pos) => Particle("lazer", pos, 4.5f);
    public EffectNode CreateHateHit(Vector3 pos) => Particle("hateHit", pos, 1.5f);
    public EffectNode CreateExplosion_Fire(Vector3 pos) => Particle("explosion_fire", pos, 2.0f, SoundPath.explosion);
    public EffectNode CreateBloodHit(Vector3 pos) => Particle("bloodHit", pos, 1.5f, SoundPath.explosion3);
    public EffectNode CreateBuff_Down(Vector3 pos) => Particle("buff_Down", pos, 2.5f);
    public EffectNode CreateExplosion_Poison(Vector3 pos) => Particle("explosion_poison", pos, 1.5f);
    public EffectNode CreateExplosion_Death(Vector3 pos) => Particle("explosion_death", pos, 2.5f);
    public EffectNode CreateGravityWave(Vector3 pos) => Particle("gravityWave", pos, 1.5f);
    public EffectNode CreatePoisonExplosion(Vector3 pos) => Particle("poisonExp", pos, 2.5f);
    public EffectNode CreateSummon(Vector3 pos) => Particle("summon", pos, 0f);

    /// <summary>The defend wave, facing right (+1) or left (−1).</summary>
    public EffectNode CreateDefendWave(Vector3 pos, float dir)
    {
        var e = Particle("hateWave", pos, 1.5f);
        e.facing = dir;
        e.localScale = new Vector2(dir, 1);
        return e;
    }

    /// <summary>Flight time in hundredths of a second: 0.12 s at no distance, 120 units more per second.</summary>
    public static float CalProjectileDurTime(Vector3 pos, Vector3 tPos) => Orvandel.Battle.ActionTimings.CalProjectileDurTime(pos, tPos);

    private static readonly Vector3 Chest = new(0, 1.5f, 0);
    private static readonly Vector3 Head = new(0, 2.5f, 0);

    public float CreateArrow(Vector3 pos, Vector3 tPos) => Straight("arrow", pos + Chest, tPos + Chest, CalProjectileDurTime(pos, tPos));

    public float CreateFireBall(Vector3 pos, Vector3 tPos) => Straight("fireBall", pos + Chest, tPos + Chest, CalProjectileDurTime(pos, tPos));

    /// <summary>A volley of <paramref name="amount"/> green arrows fanned out by their jump heights.</summary>
    public float CreateArrow_Green(Vector3 pos, Vector3 tPos, int amount)
    {
        float t = CalProjectileDurTime(pos, tPos);
        for (int i = 0; i < amount; i++)
        {
            StraightNode("arrow_green", pos + Head, tPos + Head, t, GreenJumpHeight(i, amount));
        }
        return t;
    }

    /// <summary>Odd volleys have a flat middle arrow; even volleys have none.</summary>
    public static float GreenJumpHeight(int i, int n)
    {
        int half = n / 2;
        if (n % 2 == 1) return 1.5f * (i - half);
        return i < half ? 1.5f * (i - half) : 1.5f * (i + 1 - half);
    }

    public float CreateMeteorite(Vector3 tPos)
    {
        float t = CalProjectileDurTime(new Vector3(tPos.X - 10, tPos.Y + 10, 0), tPos);
        Straight("meteorite", tPos + new Vector3(-10, 12.5f, 0), tPos + Head, t);
        return t;
    }

    private float Straight(string kind, Vector3 from, Vector3 to, float duration) => StraightNode(kind, from, to, duration).duration;

    private EffectNode StraightNode(string kind, Vector3 from, Vector3 to, float duration, float jumpHeight = 0)
    {
        var e = Take(kind);
        e.isProjectile = true;
        e.jumpHeight = jumpHeight;
        e.from = from;
        e.to = to;
        e.heading = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        Play(e, duration);
        return e;
    }
}

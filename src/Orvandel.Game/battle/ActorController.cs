using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Timing;

namespace Orvandel.Battle;

/// <summary>
/// A participant of a battle: the common base of heroes, enemies and summoned allies. Statistics are
/// never stored: every read computes them from base values, affix sums, buff stacks and the battle.
/// A plain object: the battle screen keeps the figure that shows it and reads its place and facing.
/// </summary>
public partial class ActorController : IHoldable
{
    /// <summary>An actor's sequences wait while its battle is held.</summary>
    public bool IsHeld => bm != null && bm.IsHeld;

    public enum DmgType { Other = 0, Attack = 1, Magic = 2, Reflex = 3 }

    public enum EndType { attack = 0, skill = 1, defend = 2, rest = 3, debuff = 4 }

    /// <summary>The end types' names by value, for the turn-end entries.</summary>
    protected static readonly string[] EndNames = Enum.GetNames<EndType>();

    public const string HeroTag = "Hero";
    public const string EnemyTag = "Enemy";
    public const string SummonedTag = "Summoned";

    /// <summary>The manager of the battle this actor stands in.</summary>
    public BattleManager bm = null!;

    public int actorId;
    public int maxAP = 5;
    /// <summary>Where the actor stands in the battle world (its feet); the formation slot it was placed in.</summary>
    public Vector2 position;
    /// <summary>+1 faces right (heroes and their allies), −1 faces left (enemies).</summary>
    public float facing = 1f;
    /// <summary>True from set-up to tear-down; the board of the display exists exactly then.</summary>
    public bool infoBoard;

    protected float _hpRate;
    private int _ap;
    private int _defense;
    private float _distance;

    public int turnCount;
    public int restCount;
    public int atkCount;
    public int reviveCount;
    public Dictionary<ActorController, int> beAtdAmount = new();
    public Dictionary<ActorController, int> apAmount2 = new();
    public int skillUsageCount;
    public ActorController? lastATKTarget;
    public ActorController? currATKTarget;
    /// <summary>Stacks by buff id; changed only through <see cref="AddBuff(int, int)"/>, <see cref="ClearBuff"/> and <see cref="SetStacks"/>.</summary>
    public IReadOnlyDictionary<int, int> buffs => buffTable;
    private Dictionary<int, int> buffTable = new();
    public ActorController? lastHitSource;
    public ActorController? currHitSource;
    public float[] counter = [];

    /// <summary>The actor's name in the battle log, e.g. "Hero0:4" (kind, creation index, row).</summary>
    public string logName = "";

    public ActorController(string tag)
    {
        tagName = tag;
    }

    /// <summary>The kind: <see cref="HeroTag"/>, <see cref="EnemyTag"/> or <see cref="SummonedTag"/>.</summary>
    public string tagName { get; }
    public bool CompareTag(string t) => tagName == t;
    public bool isHero => CompareTag(HeroTag);
    public bool isEnemy => CompareTag(EnemyTag);
    public bool isSummoned => CompareTag(SummonedTag);

    /// <summary>In the battle: set up and not yet torn down.</summary>
    public bool inBattle { get; internal set; }

    protected ConfigManager config => bm.config;
    protected Scheduler scheduler => bm.scheduler;

    // ---- resources ----

    public virtual float hpRate
    {
        get => _hpRate;
        set { _hpRate = Math.Clamp(value, 0f, 1f); }
    }

    public int ap
    {
        get => _ap;
        set => _ap = Math.Clamp(value, 0, maxAP);
    }

    public int defense
    {
        get => _defense;
        set => _defense = Math.Max(0, value);
    }

    public float distance
    {
        get => _distance;
        set => _distance = Math.Clamp(value, 0f, bm?.tortalDistance ?? 300f);
    }

    // ---- set-up and tear-down ----

    public virtual void Init(int id)
    {
        actorId = id;
        ResetProperties();
        infoBoard = true;
        inBattle = true;
        UpdateCharacter();
    }

    public virtual void UpdateCharacter() { }

    public void ResetProperties()
    {
        distance = 0;
        turnCount = 0; skillUsageCount = 0; restCount = 0; atkCount = 0; reviveCount = 0;
        beAtdAmount = new();
        apAmount2 = new();
        buffTable = new(config.buffs.Count);
        int top = config.buffs.Count;
        foreach (var b in config.buffs) { buffTable[b.id] = 0; top = Math.Max(top, b.id + 1); }
        if (stacks.Length != top) stacks = new int[top];
        else Array.Clear(stacks);
        bm?.ElementsChanged((int)BuffGuide.earth);
        counter = new float[config.affixInfos.Count];
        lastATKTarget = null; currATKTarget = null; lastHitSource = null; currHitSource = null;
        defense = 0;
    }

    /// <summary>The actor's reactions to the manager's events, one delegate per event (see <see cref="BattleManager.BondEvent"/>).</summary>
    internal EventHandlers? eventHandlers;

    internal sealed class EventHandlers
    {
        public readonly Action<ActorController> reduceHP, actorDie;
        public readonly Action battleEnd, battleBegin;
        public readonly Action<ActorController, EndType> actorTurnEnd;

        public EventHandlers(ActorController c)
        {
            reduceHP = c.SubstituteDeath;
            actorDie = dead =>
            {
                c.IncreaseSPDWhenEnemyDie(dead);
                c.HealingSelfWhenEnemyDie(dead);
                c.IncreaseAttackWhenFriendlyDied(dead);
                c.IncreaseSPDWhenFriendlyDied(dead);
                c.ResumeHPWhenFriendlyDied(dead);
                c.AddHateWhenFriendKilled(dead);
                c.PosionInfect(dead);
            };
            battleEnd = c.OnBattleEnd;
            battleBegin = c.OnBeginning;
            actorTurnEnd = (ender, type) =>
            {
                c.AddLifeAndDeath(ender, type);
                c.ActorInjuredTurnEnd(ender, type);
            };
        }
    }

    /// <summary>Tear-down: unbinds the handlers, stops every task of the actor, releases the board, returns to the pool.</summary>
    public virtual void Recover()
    {
        if (!inBattle) return;
        inBattle = false;
        bm.InvalidateLive();
        bm.UnbondEvent(this);
        scheduler.StopAll(this);
        infoBoard = false;
        OnRecover();
        bm.Log(BattleEntryKind.Leave, this);
        bm.ReturnToPool(this);
    }

    /// <summary>The kind's own part of the tear-down (hate tables and the like).</summary>
    protected virtual void OnRecover() { }

    /// <summary>Parks the torn-down actor in its kind's pool of the manager, for the next battle.</summary>
    internal virtual void ReturnTo(BattleManager manager) { }

    // ---- kinds ----

    public virtual bool IsEnemy(ActorController a) => false;
    public virtual bool IsFriend(ActorController a) => false;
    public virtual ActorProperty GetActorPropertyInfo() => new();
    public virtual IReadOnlyList<AffixValue> GetActorTalent() => Array.Empty<AffixValue>();
    public virtual string GetAvatarPath() => "";
    public virtual int GetSkillId() => 0;
    public virtual float GetAffixValue(int affixId) => 0;
    public virtual int GetBeginHate() => 0;
    public virtual void HateInterface(ActorController source, float v, DmgType dmgType) { }

    // ---- the hate table: only enemies keep one; the others hold no hate and aim at nobody ----

    /// <summary>The actor this one hates most; none without a hate table.</summary>
    public virtual ActorController? GetTopHateTarget() => null;

    /// <summary>Adds (or with <paramref name="eq"/> sets) the hate for an actor already in the table.</summary>
    public virtual void SetHateValue(ActorController target, int hateV, bool eq) { }

    /// <summary>Drops an actor from the hate table.</summary>
    public virtual void RemoveFromHate(ActorController a) { }

    /// <summary>A lasting modifier kept on the run record beyond the battle; only heroes have one.</summary>
    public virtual void AddLastingBuff(AffixValue value) { }

    /// <summary>An (n) shorthand used throughout the rules.</summary>
    protected float A(int n) => GetAffixValue(n);

    /// <summary>The whole number a = ⌈An⌉ that the triggered abilities use.</summary>
    protected int Ai(int n) => Ceil(A(n));

    public static int Ceil(float x) => (int)MathF.Ceiling(x);

    public float GetFriendAffix(int affixId)
    {
        float sum = 0;
        foreach (var a in GetFriends()) sum += a.GetAffixValue(affixId);
        return sum;
    }

    public float[] GetSceneAffixs() => bm.GetSceneAffixs();

    protected float SceneAffix(int affixId)
    {
        var s = bm.GetSceneAffixs();
        return affixId >= 0 && affixId < s.Length ? s[affixId] : 0;
    }

    private float[]? talentTable;
    private List<AffixValue>? seenTalent;
    private float[]? seenTalentScene;
    private int seenTalentCount = -1;

    /// <summary>
    /// A talent list plus the scene, for one affix id: what enemies and summoned allies hold. The sums by id are
    /// kept and made again when the list, its length or the scene changes.
    /// </summary>
    protected float TalentAndScene(List<AffixValue> talent, int affixId)
    {
        var scene = bm.GetSceneAffixs();
        if (talentTable == null || !ReferenceEquals(seenTalent, talent) || seenTalentCount != talent.Count || !ReferenceEquals(seenTalentScene, scene))
        {
            var t = new float[config.affixInfos.Count];
            foreach (var a in talent) if (a != null && a.id >= 0 && a.id < t.Length) t[a.id] += a.value;
            for (int i = 0; i < t.Length; i++) t[i] += i < scene.Length ? scene[i] : 0;
            (talentTable, seenTalent, seenTalentCount, seenTalentScene) = (t, talent, talent.Count, scene);
        }
        return affixId >= 0 && affixId < talentTable.Length ? talentTable[affixId] : Sum(talent, affixId) + SceneAffix(affixId);
    }

    /// <summary>Sum of the entries with this id in a list of affixes.</summary>
    protected static float Sum(IEnumerable<AffixValue>? list, int affixId)
    {
        float s = 0;
        if (list == null) return s;
        foreach (var a in list) if (a != null && a.id == affixId) s += a.value;
        return s;
    }

    // ---- derived statistics ----

    private int B(BuffGuide b) => Stacks(b);
    private bool Has(BuffGuide b) => Stacks(b) > 0;
    private bool FullHealth => hpRate == 1f;
    private float F(int n) => isSummoned ? GetFriendAffix(n) : 0;
    private float E => CheckFourElement() ? 0.4f : 0f;

    public float GetAttack()
    {
        var p = GetActorPropertyInfo();
        bool low = (double)hpRate <= 0.2;
        float flat = Math.Max(1f, p.attack + B(BuffGuide.attack) + A(0) + (FullHealth ? A(18) : 0) + (low ? A(22) : 0) + F(177));
        float mul = Math.Max(0f, 1 + A(1) + (FullHealth ? A(19) : 0) + (low ? A(23) : 0) + IncreaseDamageBasedOnHealthRatio()
            + GetATKAndSPDWithNum() + AddAllPropertyWhenOneElement() + (Has(BuffGuide.anger) ? 0.5f : 0) - (Has(BuffGuide.inability) ? 0.5f : 0)
            + E + F(178) + (A(185) is var k185 && k185 != 0 ? k185 * OtherFriendCount() : 0));
        return flat * mul;
    }

    public float GetDefense()
    {
        var p = GetActorPropertyInfo();
        float flat = Math.Max(1f, p.defense + B(BuffGuide.defense) + A(6) + (FullHealth ? A(93) : 0));
        float mul = Math.Max(0f, 1 + A(7) + (FullHealth ? A(94) : 0) + AddDefWhenEnemyHateValueChange() + AddAllPropertyWhenOneElement()
            + (Has(BuffGuide.adamancy) ? 0.5f : 0) + E);
        return flat * mul;
    }

    public float GetSpeed()
    {
        var p = GetActorPropertyInfo();
        bool low = (double)hpRate <= 0.3;
        float flat = Math.Max(1f, p.speed + B(BuffGuide.speed) + B(BuffGuide.dexterity) + A(4) + (FullHealth ? A(20) : 0) + (low ? A(87) : 0) + F(179));
        float mul = Math.Max(0f, 1 + A(5) + (FullHealth ? A(21) : 0) + (low ? A(88) : 0) + GetATKAndSPDWithNum() + AddSPDWhenFriendInjured()
            + AddAllPropertyWhenOneElement() + (Has(BuffGuide.agility) ? 0.5f : 0) - (Has(BuffGuide.exhaustion) ? 0.5f : 0)
            + E + F(180) + (A(186) is var k186 && k186 != 0 ? k186 * OtherFriendCount() : 0));
        return flat * mul;
    }

    public float GetMaxHP()
    {
        var p = GetActorPropertyInfo();
        float flat = Math.Max(1f, p.maxHP + B(BuffGuide.maxHP) + A(2) + F(181));
        float mul = Math.Max(0f, 1 + A(3) + AddAllPropertyWhenOneElement() + (atkCount == 0 ? A(172) : 0) + E + F(182));
        return flat * mul;
    }

    public float GetHP() => GetMaxHP() * hpRate;
    public float GetCritChance() => Math.Max(A(24), 0);
    public float GetCritDamage() => Math.Max(A(25) + 2, 0.1f);
    public float GetContinuousAttackChance() => Math.Max(A(28), 0);
    public float GetNumberOfContinuousAttack() => Math.Max(A(29) + 1, 0);
    public float GetSuckingBloodChance() => Math.Max(A(26), 0);
    public float GetRatioOfSuckingBlood() => Math.Max(A(27) + 1, 0);
    public float GetCounterattackChance() => Math.Max(A(30), 0);
    public float GetCounterattackDamage() => Math.Max(0.6f * Stacks(BuffGuide.forbear) + A(65) + 1, 0.1f);
    public float GetBlockChance() => Math.Max(A(31), 0);
    public float GetDoudleHateChance() => Math.Max(A(32), 0);
    public float GetStunChance() => Math.Max(A(33), 0);
    public float GetSkillCrit() => A(81) + (skillUsageCount == 1 ? A(79) : 0);
    public float GetDamageReduce() => A(77);
    public float GetLuckyCastChance() => A(97);
    public int GetBeginAP() => Math.Clamp(Ceil(A(39) + 1), 0, 5);

    // ---- situation terms ----

    public float IncreaseDamageBasedOnHealthRatio()
    {
        float a = A(52);
        if (a == 0) return 0;
        return a * (10 - Ceil(hpRate * 10));
    }

    public float GetATKAndSPDWithNum()
    {
        float a = A(160);
        if (a == 0) return 0;
        int friends = 0, enemies = 0;
        foreach (var x in bm.Live)
        {
            if (IsFriend(x)) friends++;
            if (IsEnemy(x)) enemies++;
        }
        return friends >= enemies ? a : 0;
    }

    public float AddAllPropertyWhenOneElement() => bm.actorNums == 1 ? A(169) : 0;

    public float AddSPDWhenFriendInjured()
    {
        float a = A(134);
        if (a == 0) return 0;
        int n = 0;
        foreach (var x in bm.Live) if (IsFriend(x) && x.hpRate < 0.3f) n++;
        return a * n;
    }

    public float AddDefWhenEnemyHateValueChange()
    {
        float a = A(133);
        if (a == 0 || isEnemy) return 0;
        int n = 0;
        foreach (var x in bm.Live)
            if (x.GetTopHateTarget() == this) n++;
        return a * n;
    }

    public bool CheckFourElement() => bm.FourElements(enemies: isEnemy);

    protected int OtherFriendCount()
    {
        int n = 0;
        foreach (var x in bm.Live) if (x != this && IsFriend(x)) n++;
        return n;
    }

    /// <summary>Live friends (self included) in list order.</summary>
    public List<ActorController> GetFriends() => bm.LiveSide(enemies: isEnemy);

    /// <summary>Live opponents in list order.</summary>
    public List<ActorController> GetOpponents() => bm.LiveSide(enemies: !isEnemy);

    /// <summary>The first live opponent in list order; none when all are gone.</summary>
    public ActorController? FirstOpponent()
    {
        foreach (var a in bm.Live) if (IsEnemy(a)) return a;
        return null;
    }
}

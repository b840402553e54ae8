using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.State;

namespace Orvandel.Battle;

/// <summary>The map stage a battle is fought for: its kind (0 ordinary, 1 elite, 2 boss) and, for a boss, its battle row.</summary>
public sealed record BattleSign(int stageType, int battleID = 0)
{
    public const int enemy = 0, eliteEnemy = 1, boss = 2;
}

/// <summary>The battle side of the manager: set-up, actors, events, turn order, the end check and tear-down.</summary>
public partial class BattleManager : IHoldable
{
    public enum Outcome { Empty = 0, Victory = 1, Defeat = 2, Pass = 3 }

    public ConfigManager config = null!;
    public Scheduler scheduler = null!;
    /// <summary>The engine's unseeded source for battle chances.</summary>
    public IRandomSource random = null!;
    public BattleLog log = new();

    /// <summary>Screen size the formation is spread over (design resolution unless the host says otherwise).</summary>
    public float screenWidth = 1920, screenHeight = 1080;

    /// <summary>Actors out of the battle, kept for the next one; each kind's pool hands out its oldest first.</summary>
    public Queue<HeroController> heroPool = new();
    public Queue<EnemyController> enemyPool = new();
    public Queue<SummonedController> summonedPool = new();
    /// <summary>The actors standing in the battle, in the order they came in (live or not yet torn down).</summary>
    private readonly List<ActorController> standing = new();
    public string background = "";
    public ActorController? currActor;
    public BattleSign? currSign;
    public float tortalDistance = 300;
    public int actorNums;
    public int sceneId;
    public int fastMode;
    public int progressBarMode;
    public Outcome outcome;

    /// <summary>The profile's long-term level of a hero id (0 when the profile has none); multiplies its talents.</summary>
    public Func<int, int> heroProfileLevel = _ => 0;
    /// <summary>The four party-wide upgrades bought in the profile.</summary>
    public Func<IReadOnlyList<AffixValue>> teamAffixs = () => Array.Empty<AffixValue>();
    /// <summary>The long-term fetters a hero id brings to battle (only at the profile's top level).</summary>
    public Func<int, IEnumerable<int>> longTermFetters = _ => Array.Empty<int>();
    // How a new actor is made when its pool is empty: the plain rule kinds (tests put recording kinds in).
    internal Func<HeroController> heroFactory = () => new HeroController();
    internal Func<EnemyController> enemyFactory = () => new EnemyController();
    internal Func<SummonedController> summonedFactory = () => new SummonedController();

    /// <summary>The profile the runs are played from; its store keeps the saved run.</summary>
    public PlayerDataManager profile = null!;
    /// <summary>The maker of the ids of the run's heroes and items.</summary>
    public InstanceIds ids = null!;

    /// <summary>Reads hero levels, long-term fetters and the party upgrades from the profile.</summary>
    public void UseProfile(PlayerDataManager profile)
    {
        this.profile = profile;
        heroProfileLevel = profile.GetHeroLevel;
        teamAffixs = profile.GetTeamAffixs;
        longTermFetters = profile.GetLongTermFetters;
    }

    /// <summary>A line-up to fight instead of the drawn one (tools and tests).</summary>
    public int[]? lineUpOverride;

    public event Action<ActorController>? WhenReduceHP;
    public event Action<ActorController>? WhenActorDie;
    public event Action? WhenBattleEnd;
    public event Action? WhenBattleBegin;
    public event Action? WhenHateChange;
    public event Action<ActorController, ActorController.EndType>? WhenActorTurnEnd;
    /// <summary>A hero without an automatic mode waits for a command (the dashboard or a script answers).</summary>
    public event Action<HeroController>? WhenHeroWaiting;
    /// <summary>The battle was decided; the screen to open follows the outcome.</summary>
    public event Action<Outcome>? WhenOutcome;

    /// <summary>Raised whenever the rules change a hero record that statistics are read from (lasting buffs, items).</summary>
    public int statRevision;

    private readonly List<ActorController> live = new();
    /// <summary>How many of <see cref="live"/> are heroes and summoned allies (they come first).</summary>
    private int heroSide;
    private bool liveDirty = true;
    private bool decided;
    private bool turnPending;
    private int spawnCount;
    private float[]? sceneAffixs;
    private (int scene, int difficulty, int stage) sceneKey = (-1, -1, -1);

    partial void OnRunSettingsRead(int fastModeSetting, int progressBarModeSetting)
    {
        fastMode = fastModeSetting;
        progressBarMode = progressBarModeSetting;
    }

    /// <summary>Start-up: the three actor pools (the run's dictionaries exist from construction).</summary>
    public void Init()
    {
        heroPool = new();
        enemyPool = new();
        summonedPool = new();
    }

    /// <summary>Connects the battle side to the game's tables, clock and chance source.</summary>
    public void BindBattle(ConfigManager config, Scheduler scheduler, IRandomSource random, InstanceIds ids)
    {
        this.ids = ids;
        this.config = config;
        this.scheduler = scheduler;
        this.random = random;
    }

    // ---- announcements ----

    internal void Log(BattleEntry e)
    {
        e.time = scheduler?.Now ?? 0;
        if (e.actor != null && e.who.Length == 0) e.who = e.actor.logName;
        log.Add(e);
    }

    internal void Log(BattleEntryKind kind, ActorController? actor, string text = "", int value = 0) =>
        Log(new BattleEntry { kind = kind, actor = actor, text = text, value = value });

    internal void LangLabel(ActorController actor, string category, int entry, string color, int style) =>
        Log(new BattleEntry { kind = BattleEntryKind.Label, actor = actor, category = category, entry = entry, color = color, style = style });

    internal void TextLabel(ActorController actor, string text, string color, int style) =>
        Log(new BattleEntry { kind = BattleEntryKind.Label, actor = actor, text = text, color = color, style = style });

    internal void Effect(ActorController at, string name) => Log(BattleEntryKind.Effect, at, name);

    /// <summary>A reminder by entry of language category "remind"; <paramref name="fill"/> replaces its "?".</summary>
    internal void Remind(int entry, string fill = "") =>
        Log(new BattleEntry { kind = BattleEntryKind.Remind, category = "remind", entry = entry, text = fill, value = entry });

    internal void Sound(string name) => Log(new BattleEntry { kind = BattleEntryKind.Sound, text = name });

    // ---- the live actors ----

    /// <summary>The live actors in list order, without copying (valid until the next actor enters or leaves).</summary>
    public ActorList Live
    {
        get
        {
            if (liveDirty)
            {
                live.Clear();
                foreach (var tag in KindOrder)
                {
                    if (tag == ActorController.EnemyTag) heroSide = live.Count;
                    foreach (var a in standing)
                        if (a.inBattle && a.CompareTag(tag)) live.Add(a);
                }
                liveDirty = false;
                liveVersion++;
            }
            return new ActorList(live);
        }
    }

    /// <summary>The live actors of one side in list order, as a fresh list: heroes and summoned allies, or the enemies.</summary>
    /// <remarks>Taken from the side's stretch of <see cref="Live"/>, so asking costs the side's size, not the whole field's.</remarks>
    public List<ActorController> LiveSide(bool enemies)
    {
        var all = Live;
        int from = enemies ? heroSide : 0, to = enemies ? all.Count : heroSide;
        var side = new List<ActorController>(to - from);
        for (int i = from; i < to; i++) side.Add(all[i]);
        return side;
    }

    private static readonly string[] KindOrder = [ActorController.HeroTag, ActorController.SummonedTag, ActorController.EnemyTag];

    internal void InvalidateLive() => liveDirty = true;

    // Whether each side holds all four element stacks, kept until a stack of an element changes or the field
    // changes: every statistic asks, so counting the side on every question would make a turn cost its square.
    private bool elementsKnown, heroElements, enemyElements;
    private int elementsOfLive = -1;
    private int liveVersion;

    internal void ElementsChanged(int buff)
    {
        if (buff is (int)BuffGuide.earth or (int)BuffGuide.water or (int)BuffGuide.fire or (int)BuffGuide.wind) elementsKnown = false;
    }

    /// <summary>True when the live actors of one side together hold stacks of earth, water, fire and wind.</summary>
    public bool FourElements(bool enemies)
    {
        var all = Live;
        if (!elementsKnown || elementsOfLive != liveVersion)
        {
            heroElements = Holds(all, 0, heroSide);
            enemyElements = Holds(all, heroSide, all.Count);
            elementsKnown = true;
            elementsOfLive = liveVersion;
        }
        return enemies ? enemyElements : heroElements;

        static bool Holds(IReadOnlyList<ActorController> all, int from, int to)
        {
            int earth = 0, water = 0, fire = 0, wind = 0;
            for (int i = from; i < to; i++)
            {
                var x = all[i];
                earth += x.Stacks(BuffGuide.earth); water += x.Stacks(BuffGuide.water);
                fire += x.Stacks(BuffGuide.fire); wind += x.Stacks(BuffGuide.wind);
            }
            return earth > 0 && water > 0 && fire > 0 && wind > 0;
        }
    }

    /// <summary>All live actors: heroes, then summoned allies, then enemies, each in creation order.</summary>
    public List<ActorController> GetAllActors()
    {
        var all = Live;
        var copy = new List<ActorController>(all.Count);
        foreach (var a in all) copy.Add(a);
        return copy;
    }

    /// <summary>The live actors by the time they need to reach the end of the track; later list places win near-ties.</summary>
    public List<ActorController> GetActorOreder()
    {
        int n = SortTurnOrder();
        var list = new List<ActorController>(n);
        for (int i = 0; i < n; i++) list.Add(order[i]);
        return list;
    }

    // The turn order of the moment and each actor's speed, reused from turn to turn.
    private ActorController[] order = new ActorController[8];
    private float[] orderSpeed = new float[8], orderKey = new float[8];

    /// <summary>
    /// Sorts the live actors into <see cref="order"/> by their keys, ascending and stable (equal keys keep list
    /// order), each speed read once into <see cref="orderSpeed"/>; returns how many there are.
    /// </summary>
    private int SortTurnOrder()
    {
        var all = Live;
        int n = all.Count;
        if (order.Length < n)
        {
            order = new ActorController[n];
            orderSpeed = new float[n];
            orderKey = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            var a = all[i];
            float speed = a.GetSpeed();
            float key = (tortalDistance - a.distance) / speed + (n - 0.01f * i);
            int j = i;
            for (; j > 0 && orderKey[j - 1].CompareTo(key) > 0; j--)
            {
                order[j] = order[j - 1];
                orderSpeed[j] = orderSpeed[j - 1];
                orderKey[j] = orderKey[j - 1];
            }
            (order[j], orderSpeed[j], orderKey[j]) = (a, speed, key);
        }
        for (int i = n; i < order.Length && order[i] != null; i++) order[i] = null!;
        return n;
    }

    /// <summary>Whether entries carry their texts (numbers, names, orders): the display needs them, counting tools do not.</summary>
    internal bool texts => log.texts;

    // ---- set-up ----

    public void StartBattle(BattleSign sign)
    {
        Log(new BattleEntry { kind = BattleEntryKind.Music, text = SoundPath.BGM2, value = 100 });
        currSign = sign;
        outcome = Outcome.Empty;
        decided = false;
        turnPending = false;
        spawnCount = 0;
        statRevision++;
        background = IconPath.background + mapData.stage;
        Log(BattleEntryKind.Background, null, background);
        int scenes = config.sceneInfos.Count;
        sceneId = scenes > 0 ? config.sceneInfos[seedRandom.Range(0, scenes)].id : 0;
        sceneAffixs = null;
        Log(BattleEntryKind.Scene, null, "", sceneId);
        CreateHeros();
        CreateEnemys(sign.stageType == BattleSign.eliteEnemy ? 1 : sign.stageType == BattleSign.boss ? 2 : 0);
        Log(BattleEntryKind.Display, null, "", 1);
        Log(BattleEntryKind.Begin, null);
        WhenBattleBegin?.Invoke();
        NextActorAct();
    }

    public void CreateHeros()
    {
        var party = mapData.heroDatas.ToList();
        actorNums = party.Count;
        for (int i = 0; i < party.Count; i++) CreateHero(ConvertRealPosition(-1, party.Count, i), party[i]);
    }

    public HeroController CreateHero(Vector2 localPos, HeroData data)
    {
        var hero = Take(heroPool, heroFactory);
        Place(hero, localPos, "Hero", data.id);
        BondEvent(hero);
        hero.Init(data);
        return hero;
    }

    public void CreateEnemys(int battleType)
    {
        int[] ids = lineUpOverride
            ?? (battleType == 2 && currSign != null ? config.battles[currSign.battleID].enemys : GetBattleEnemys(battleType));
        for (int i = 0; i < ids.Length; i++) CreateEnemy(ids[i], ConvertRealPosition(1, ids.Length, i));
    }

    public EnemyController CreateEnemy(int id, Vector2 localPos)
    {
        var enemy = Take(enemyPool, enemyFactory);
        Place(enemy, localPos, "Enemy", id);
        enemy.facing = -1;
        BondEvent(enemy);
        enemy.Init(id);
        return enemy;
    }

    public SummonedController CreateSummoned(int id, Vector2 localPos)
    {
        var s = Take(summonedPool, summonedFactory);
        Place(s, localPos, "Summoned", id);
        BondEvent(s);
        s.Init(id);
        return s;
    }

    private T Take<T>(Queue<T> pool, Func<T> make) where T : ActorController
    {
        var a = pool.Count > 0 ? pool.Dequeue() : make();
        standing.Add(a);
        a.bm = this;
        return a;
    }

    private void Place(ActorController a, Vector2 localPos, string kind, int id)
    {
        a.position = localPos;
        a.facing = 1;
        a.logName = kind + (spawnCount++) + ":" + id;
        a.inBattle = true;
        liveDirty = true;
        Log(new BattleEntry { kind = BattleEntryKind.Spawn, actor = a, text = texts ? $"({localPos.X:0.###}, {localPos.Y:0.###})" : "", value = id });
    }

    internal void ReturnToPool(ActorController a)
    {
        liveDirty = true;
        standing.Remove(a);
        a.ReturnTo(this);
    }

    /// <summary>The line-up of an ordinary or elite battle: fresh battles first, recorded when drawn.</summary>
    public int[] GetBattleEnemys(int type)
    {
        int stage = mapData.stage;
        int tier = Math.Min(mapData.battleAmount / 3, 2);
        var candidates = config.battles.Where(b => b.type == type && b.level == stage && (type != 0 || b.quality == tier)).ToList();
        var fresh = candidates.Where(b => !mapData.battleRecord.Contains(b.id)).ToList();
        if (fresh.Count > 0)
        {
            var pick = fresh[seedRandom.Range(0, fresh.Count)];
            mapData.battleRecord.Add(pick.id);
            return pick.enemys;
        }
        if (candidates.Count == 0) return [];
        return candidates[seedRandom.Range(0, candidates.Count)].enemys;
    }

    /// <summary>Slot idx of count on side sign (−1 heroes and allies, +1 enemies); index 0 stands nearest the centre.</summary>
    public Vector2 ConvertRealPosition(int sign, int count, int idx)
    {
        float x = 7f / (screenHeight / screenWidth) / (count + 1) * (idx + 1) * sign;
        return new Vector2(x, -4.5f);
    }

    /// <summary>Re-spaces the friends of <paramref name="actor"/> on their side (after a summon).</summary>
    public void ResetActorPosition(ActorController actor)
    {
        var friends = Live.Where(actor.IsFriend).ToList();
        int side = actor.isEnemy ? 1 : -1;
        for (int i = 0; i < friends.Count; i++)
        {
            var target = ConvertRealPosition(side, friends.Count, i);
            if (Vector2.DistanceSquared(friends[i].position, target) <= 1e-10f) continue;
            friends[i].position = target;
            Log(new BattleEntry { kind = BattleEntryKind.Effect, actor = friends[i], text = texts ? $"Move({target.X:0.###}, {target.Y:0.###}) 0.2" : "" });
        }
    }

    // ---- events ----

    // Each actor joins every event with one delegate that calls its reactions in their order, made once per pooled
    // actor: the same calls in the same order as one delegate per reaction, without scanning and copying long
    // invocation lists every time an actor leaves.
    public void BondEvent(ActorController c)
    {
        var h = c.eventHandlers ??= new ActorController.EventHandlers(c);
        WhenReduceHP += h.reduceHP;
        WhenActorDie += h.actorDie;
        WhenBattleEnd += h.battleEnd;
        WhenBattleBegin += h.battleBegin;
        WhenActorTurnEnd += h.actorTurnEnd;
    }

    public void UnbondEvent(ActorController c)
    {
        if (c.eventHandlers is not { } h) return;
        WhenReduceHP -= h.reduceHP;
        WhenActorDie -= h.actorDie;
        WhenBattleEnd -= h.battleEnd;
        WhenBattleBegin -= h.battleBegin;
        WhenActorTurnEnd -= h.actorTurnEnd;
    }

    internal void RaiseReduceHP(ActorController a) => WhenReduceHP?.Invoke(a);
    internal void RaiseActorDie(ActorController a) => WhenActorDie?.Invoke(a);
    internal void RaiseHateChange() => WhenHateChange?.Invoke();
    internal void RaiseActorTurnEnd(ActorController a, ActorController.EndType t) => WhenActorTurnEnd?.Invoke(a, t);
    internal void RaiseHeroWaiting(HeroController h) => WhenHeroWaiting?.Invoke(h);

    // ---- scene ----

    /// <summary>The scene's affixes, each × (stage + 1), above difficulty 7; zeros otherwise. The same for every actor.</summary>
    public float[] GetSceneAffixs()
    {
        var key = (sceneId, mapData.difficulty, mapData.stage);
        if (sceneAffixs != null && key == sceneKey) return sceneAffixs;
        var s = new float[config.affixInfos.Count];
        if (mapData.difficulty > 7 && sceneId >= 0 && sceneId < config.sceneInfos.Count)
            foreach (var a in config.sceneInfos[sceneId].affix)
                if (a.id >= 0 && a.id < s.Length) s[a.id] += a.value * (mapData.stage + 1);
        sceneAffixs = s;
        sceneKey = key;
        return s;
    }

    // ---- turn order ----

    /// <summary>Starts the turn-order task; a second call while one is already waiting is ignored.</summary>
    public void NextActorAct()
    {
        if (turnPending || decided) return;
        turnPending = true;
        scheduler.StartDetached(this, NextAction());
    }

    /// <summary>Stops the turn order where it is (tools that drive actors by hand).</summary>
    public void StopTurnOrder()
    {
        scheduler.StopAll(this);
        turnPending = false;
    }

    private IEnumerator<Wait> NextAction()
    {
        yield return Wait.Seconds(0.25f);
        turnPending = false;
        int n = SortTurnOrder();
        if (IsBattleEnd() || n == 0) yield break;
        var actor = order[0];
        currActor = actor;
        float speed = orderSpeed[0];
        // With every speed at 0 nobody would ever arrive: the first in the order then acts at once.
        float t = speed > 0 ? (tortalDistance - actor.distance) / speed : 0;
        for (int i = 0; i < n; i++) order[i].distance += orderSpeed[i] * t;
        Log(new BattleEntry { kind = BattleEntryKind.Turn, actor = actor, text = texts ? OrderText(n) : "" });
        if (progressBarMode == 1)
        {
            Log(BattleEntryKind.OrderList, null);
            actor.ReadyToAct();
        }
        else
        {
            Log(BattleEntryKind.Track, null, texts ? (t * 0.1f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "");
            scheduler.StartDetached(this, WaitNextOne(actor, t * 0.1f));
        }
    }

    private string OrderText(int n)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < n; i++) (i > 0 ? sb.Append(',') : sb).Append(order[i].logName);
        return sb.ToString();
    }

    private IEnumerator<Wait> WaitNextOne(ActorController actor, float wait)
    {
        if (fastMode != 1) yield return Wait.Seconds(wait);
        if (actor.inBattle) actor.ReadyToAct();
    }

    // ---- the end ----

    /// <summary>True when the battle is decided; the first time, it also settles the outcome.</summary>
    public bool IsBattleEnd()
    {
        if (decided) return true;
        bool heroes = false, enemies = false;
        foreach (var a in Live)
        {
            if (a.isHero) heroes = true;
            else if (a.isEnemy) enemies = true;
        }
        if (heroes && enemies) return false;
        bool boss = currSign?.stageType == BattleSign.boss;
        int stage = mapData.stage;
        if (heroes) outcome = boss && (stage == 3 || (stage == 2 && mapData.eliteCount < 6)) ? Outcome.Pass : Outcome.Victory;
        else outcome = stage > 2 ? Outcome.Pass : Outcome.Defeat;
        decided = true;
        Log(BattleEntryKind.Outcome, null, outcome.ToString());
        WhenBattleEnd?.Invoke();
        if (outcome is Outcome.Victory or Outcome.Pass)
        {
            if (currSign?.stageType == BattleSign.eliteEnemy) mapData.eliteCount++;
            if (boss) mapData.bossCount++;
            mapData.battleAmount++;
            mapData.tortalBattleAmount++;
        }
        Log(BattleEntryKind.Screen, null, outcome switch { Outcome.Pass => "ending", Outcome.Victory => "victory", _ => "defeat" });
        WhenOutcome?.Invoke(outcome);
        return true;
    }

    // ---- holding ----

    private readonly HashSet<object> holders = new();

    /// <summary>While anyone holds the battle (a pause, a confirmation over it), no turn, action or wait moves on.</summary>
    public bool IsHeld => holders.Count > 0;

    public void Hold(object by) => holders.Add(by);

    public void Release(object by) => holders.Remove(by);

    /// <summary>Tears the battle down and keeps the run: every pending task stops at once.</summary>
    public void BattleEnd()
    {
        holders.Clear();
        scheduler?.StopAll(this);
        turnPending = false;
        currActor = null;
        currSign = null;
        background = "";
        Log(BattleEntryKind.Background, null, "");
        while (standing.Count > 0)
        {
            var first = standing[0];
            if (first.inBattle) first.Recover();
            else standing.RemoveAt(0);
        }
        liveDirty = true;
        Log(BattleEntryKind.Display, null, "", 0);
    }

    /// <summary>Tears the battle down and forgets the run's instance dictionaries.</summary>
    public void Exit()
    {
        BattleEnd();
        ClearRunDictionaries();
    }
}

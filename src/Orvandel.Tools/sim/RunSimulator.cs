using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.Meta;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>How a simulated run ended.</summary>
public enum SimOutcome { ending, gameOver }

/// <summary>The figures of one simulated run.</summary>
public sealed class SimResult
{
    public long seed;
    public int difficulty;
    public SimOutcome outcome;
    public int stage;
    public int mapCount;
    public int battles;
    public int elites;
    public int bosses;
    public int score;
    public int prize;
    /// <summary>Chosen nodes per kind, every kind named.</summary>
    public Dictionary<string, int> visited = new();
    /// <summary>Levels of the team heroes at the end, in team order (the reserve follows).</summary>
    public List<int> heroLevels = new();
    public int gold;
    /// <summary>A battle that was still undecided after the time limit ended the run as lost.</summary>
    public bool stalled;
    /// <summary>The achievements unlocked during the run, in the order they unlocked.</summary>
    public List<int> achievements = new();
    /// <summary>What ended a lost run: the node kind and enemy ids of the lost battle, "event", "undecided battle" or "no way up".</summary>
    public string? cause;
    /// <summary>Battles fought per hero id (team heroes at the start of each battle).</summary>
    public Dictionary<int, int> heroBattles = new();
    /// <summary>Skills cast by heroes, per skill id.</summary>
    public Dictionary<int, int> skillCasts = new();
    /// <summary>Hero battles per weapon type held (each hand counted).</summary>
    public Dictionary<int, int> weaponTypeBattles = new();
    /// <summary>Event options that ended an event, per option id.</summary>
    public Dictionary<int, int> eventOptions = new();
}

/// <summary>
/// Plays whole runs without a window: from the team menu's start to an end screen, with automatic battle commands
/// and one fixed choice for every screen a run opens.
/// <para>The fixed policy (<see cref="SimPolicy"/>, replaceable through <see cref="policy"/>), in full:</para>
/// <list type="bullet">
/// <item>Team: the fresh profile's picked heroes; the unspent budget is the starting gold.</item>
/// <item>Map: among the selectable nodes the highest score wins, ties to the first in the map's order, with h the
/// lowest health fraction in the team: boss 9; rest 7 while h is below 0.7, else 0.5; elite 6 while h is at
/// least 0.8, else 1 (0.5 below 0.4); ordinary enemy 5 (+0.3 equipment, +0.2 weapon, +0.1 gem prize; 1.2 in all
/// below 0.4); store 3 with at least 10 gold, else 0.5; tavern 2 with fewer than 4 heroes, else 0.5;
/// blacksmith 1.5; event 1 while h is at least one half, else 0.2.</item>
/// <item>Battle: a healer heals the most hurt friend once that friend is below 75 % health (resting for the action
/// points below 50 %), else attacks; any other hero casts its skill on the first target when it can. Otherwise the
/// hero attacks the first enemy (rests while disarmed).</item>
/// <item>Victory: every offered prize is opened and the item of the highest quality taken (ties to the first);
/// no redraws. Equipment goes onto the first team hero whose slot of its type is empty or holds a lower quality;
/// a weapon into the first main hand that accepts it and is empty or of lower quality (two-handed only with a free
/// off hand), the gems of the replaced weapon moving into it;
/// loose gems into the first empty holes of the team's weapons.</item>
/// <item>Property points: each point takes candidate (number of upgrades so far) modulo the candidate count,
/// so attack, health, speed and defense in turn, and the first of the hero's own list at every fifth.</item>
/// <item>Team screen after every node: living reserve heroes fill free team places.</item>
/// <item>Events, store, rest, blacksmith and tavern: the services' own automatic play through <see cref="SimServices"/>.</item>
/// </list>
/// </summary>
public sealed class RunSimulator
{
    /// <summary>Virtual seconds after which an undecided battle counts as lost.</summary>
    public const double BattleTimeLimit = 3 * 3600;
    /// <summary>The simulator's clock stands at 2025-12-23, so ids and seeds never come from the wall clock.</summary>
    public const long SimTime = 1_766_448_000_000;

    public readonly ConfigManager config;
    public readonly LanguageManager languages;

    /// <summary>The choices the runs make.</summary>
    public SimPolicy policy = new();
    /// <summary>Sees each run at its end, after the end screen's effects and before the run is left.</summary>
    public Action<SimRun>? atEnd;
    /// <summary>Receives one line per chosen node and per battle, for reading a run step by step.</summary>
    public Action<string>? trace;

    public RunSimulator(ConfigManager config, LanguageManager languages)
    {
        this.config = config;
        this.languages = languages;
    }

    /// <summary>One run from the team menu to its end screen. Same seeds, same result.</summary>
    public SimResult Play(long seed, int difficulty, ulong battleSeed)
    {
        var prefs = new MemoryPreferences();
        var random = new XorShiftRandom(battleSeed);
        var game = new GameManager(prefs, new ManualClock(SimTime, TimeSpan.FromHours(12)), random, config, new LanguageManager(languages.datas, prefs));
        var battle = new BattleManager();
        game.battle = battle;
        battle.Init();
        var scheduler = new Scheduler();
        battle.BindBattle(config, scheduler, random, game.ids);
        // Nobody reads the battles' log: neither kept nor written out.
        battle.log.keep = false;
        battle.log.texts = false;
        var profile = game.profile;
        battle.UseProfile(profile);

        int budget = profile.playerData.maxGold - profile.SpentGold();
        battle.StartNewGame(0, difficulty, Math.Max(0, budget), seed);
        var run = new SimRun(this, battle, scheduler, profile);
        var policy = this.policy;
        var unlocked = new List<int>();
        // The achievements are watched on the run's own virtual time, as the game watches them on its frames.
        new AchievementManager(game, unlocked.Add).Start(scheduler);
        battle.WhenHeroWaiting += run.Answer;
        policy.Begin(run);
        run.PlayToEnd();
        if (run.end == SimOutcome.ending)
        {
            // What the ending screen records for the achievements (the profile's part is done in the run's end).
            game.runEnding.Record(battle.mapData);
        }
        scheduler.Advance(AchievementManager.CheckInterval);
        var result = run.Result();
        result.achievements.AddRange(unlocked);
        return result;
    }

}

/// <summary>One simulated run in progress: the run state, the map of its stage and the counters.</summary>
public sealed class SimRun
{
    public readonly RunSimulator sim;
    public readonly BattleManager battle;
    public readonly Scheduler scheduler;
    public readonly PlayerDataManager profile;
    public readonly Dictionary<SignType, int> visited = new();
    public StageMap map = null!;
    public MapSign? current;
    /// <summary>Set when the run has ended (also by a service node, e.g. an event that leaves no hero alive).</summary>
    public SimOutcome? end;
    public bool stalled;
    /// <summary>What the end screen paid into the profile.</summary>
    public int prizePaid;
    /// <summary>What ended the run when it was lost (see <see cref="SimResult.cause"/>).</summary>
    public string? cause;
    public readonly Dictionary<int, int> heroBattles = new(), skillCasts = new(), weaponTypeBattles = new(), eventOptions = new();
    /// <summary>The services' automatic play of this run (it keeps the tavern's offer between visits).</summary>
    public ServiceAutoPlay? services;

    public MapData mapData => battle.mapData;
    public ConfigManager config => sim.config;
    public SimPolicy policy => sim.policy;

    internal SimRun(RunSimulator sim, BattleManager battle, Scheduler scheduler, PlayerDataManager profile)
    {
        this.sim = sim;
        this.battle = battle;
        this.scheduler = scheduler;
        this.profile = profile;
        foreach (var k in Enum.GetValues<SignType>())
            if (k != SignType.empty) visited[k] = 0;
    }

    /// <summary>Ends the run with the screen its stage decides: the ending from stage 3 on, otherwise the game over.</summary>
    public void EndByStage() => end = mapData.stage > 2 ? SimOutcome.ending : SimOutcome.gameOver;

    internal void PlayToEnd()
    {
        BuildMap();
        // A run has at most a few dozen nodes per stage; the bound only guards against a map without a way up.
        for (int step = 0; step < 1000 && end is null; step++)
        {
            var choices = current is null ? new List<MapSign> { map.start } : current.sources;
            if (choices.Count == 0) { EndByStage(); cause = "no way up"; break; }
            var node = policy.ChooseNode(this, choices);
            NodeChoice.Record(battle, node);
            visited[node.stageType] = visited.GetValueOrDefault(node.stageType) + 1;
            current = node;
            Enter(node);
            sim.trace?.Invoke($"stage {mapData.stage} node {mapData.mapCount} {node.stageType}/{node.prizeType} gold {mapData.gold} team " +
                string.Join(" ", mapData.heroDatas.Select(h => $"{h.id}:L{h.level}:{h.hpRate:F2}")) + $" reserve {mapData.heroBag.Count}" + (end is null ? "" : $" -> {end}"));
            if (end is null) policy.ArrangeTeam(this);
        }
        if (end is null) { end = SimOutcome.gameOver; cause ??= "no way up"; }
        if (end == SimOutcome.gameOver) cause ??= "event";
        // The end screen's own effects on the profile.
        prizePaid = end == SimOutcome.ending ? RunEnd.Ending(battle, profile).prize : RunEnd.GameOver(battle, profile);
        sim.atEnd?.Invoke(this);
        battle.Exit();
    }

    void BuildMap()
    {
        map = MapGenerator.Build(mapData.seed, mapData.stage, MapGenerator.BossBattleIds(config.battles, mapData.stage));
        current = null;
    }

    void Enter(MapSign node)
    {
        switch (node.stageType)
        {
            case SignType.enemy:
            case SignType.eliteEnemy:
            case SignType.boss:
                Fight(node);
                break;
            default:
                policy.Visit(this, node);
                break;
        }
    }

    /// <summary>The healing skills of the catalogue (by own health, by attack, regeneration, every friend, all-in).</summary>
    internal static readonly IReadOnlySet<int> HealingSkills = SkillRules.Healing;

    public static bool IsHealing(int skillId) => HealingSkills.Contains(skillId);

    /// <summary>A healer heals once the most hurt friend is below this health fraction.</summary>
    internal const float HealBelow = 0.75f;

    /// <summary>A healer short of action points rests for them once the most hurt friend is below this fraction.</summary>
    internal const float RestToHealBelow = 0.5f;

    /// <summary>
    /// The command of a waiting hero. A healer heals the most hurt friend while that friend is below
    /// <see cref="HealBelow"/> (resting for the points when it lacks them and the friend is below
    /// <see cref="RestToHealBelow"/>), and otherwise attacks; every other hero casts its skill on the first target
    /// when it can. Else it attacks the first enemy (rests while disarmed).
    /// </summary>
    public static void Command(HeroController h)
    {
        var enemies = h.GetOpponents();
        if (enemies.Count == 0) return;
        var row = h.SkillRow();
        var targets = h.GetSkillTargets(row.target);
        bool castable = h.Stacks(BuffGuide.silence) == 0 && h.skillUsageCount < h.GetTimesOfSkillUsage() && targets.Count > 0;
        bool affordable = h.ap >= h.GetSkillCost();
        if (HealingSkills.Contains(row.id))
        {
            var hurt = targets.MinBy(t => t.hpRate);
            if (castable && hurt != null && hurt.hpRate < HealBelow)
            {
                if (affordable) { h.StartSkill(hurt); return; }
                if (hurt.hpRate < RestToHealBelow && h.ap < h.maxAP) { h.Rest(); return; }
            }
        }
        else if (castable && affordable)
        {
            h.StartSkill(targets[0]);
            return;
        }
        if (h.Stacks(BuffGuide.disarm) > 0)
            h.Rest();
        else
            h.StartAttack(enemies[0]);
    }

    static void Count(Dictionary<int, int> d, int key) => d[key] = d.GetValueOrDefault(key) + 1;

    /// <summary>A waiting hero's command, by the policy; a skill cast is counted.</summary>
    internal void Answer(HeroController h)
    {
        int cast = h.skillUsageCount;
        policy.Command(h);
        if (h.skillUsageCount > cast) Count(skillCasts, h.GetSkillId());
    }

    internal void CountEventOption(int id)
    {
        if (id >= 0) Count(eventOptions, id);
    }

    void Fight(MapSign node)
    {
        foreach (var hero in mapData.heroDatas)
        {
            Count(heroBattles, hero.id);
            foreach (var w in new[] { hero.mainHand, hero.offHand })
                if (w is { guid: > 0 }) Count(weaponTypeBattles, config.weapons[w.id].type);
        }
        battle.StartBattle(new BattleSign((int)node.stageType, node.battleID));
        var foes = battle.GetAllActors().OfType<EnemyController>().Select(e => e.actorId).OrderBy(id => id).ToList();
        double limit = scheduler.Now + RunSimulator.BattleTimeLimit;
        while (battle.outcome == BattleManager.Outcome.Empty && scheduler.Now < limit && scheduler.TaskCount > 0)
            scheduler.Advance(1.0);
        switch (battle.outcome)
        {
            case BattleManager.Outcome.Victory:
                Victory(node);
                break;
            case BattleManager.Outcome.Pass:
                end = SimOutcome.ending;
                break;
            case BattleManager.Outcome.Defeat:
                end = SimOutcome.gameOver;
                cause = $"{node.stageType} battle: enemies {string.Join("+", foes)}";
                break;
            default:
                stalled = true;
                cause = "undecided battle";
                EndByStage();
                break;
        }
    }

    /// <summary>The victory window's steps: gold at once, then experience, points, prizes, gear, and back to the map.</summary>
    void Victory(MapSign node)
    {
        VictoryRules.PayGold(battle, node.stageType, node.prizeType);
        VictoryRules.GiveExp(battle, VictoryRules.GetExp(node.stageType, VictoryRules.ExpBonus(battle)));
        foreach (var hero in mapData.heroDatas.ToList())
            while (hero.propPoint > 0)
            {
                var candidates = PropertyRules.GetPropertys(hero, config);
                if (candidates.Count == 0) break;
                PropertyRules.AddProperty(battle, hero.guid, candidates[policy.ChooseProperty(this, hero, candidates)]);
            }

        var prize = VictoryRules.GetExtraPrize(node.stageType, node.prizeType, mapData.stage);
        var offers = LootOffers.Of(battle);
        if (prize.equipment) TakeChosen(offers.equipment, prize.equipQua);
        if (prize.weapon) TakeChosen(offers.weapon, prize.weaponQua);
        if (prize.gem) TakeChosen(offers.gem, prize.gemQua);
        policy.ArrangeGear(this);

        if (VictoryRules.Leave(battle, node.stageType)) BuildMap();
    }

    void TakeChosen(LootOffer offer, int qua)
    {
        offer.Open(battle, qua, -1);
        TakeChosen(offer);
    }

    /// <summary>Takes the offered item the policy chooses.</summary>
    public void TakeChosen(LootOffer offer) => offer.Take(battle, policy.ChooseLoot(this, offer));

    public int Quality(LootOffer offer, int i) => offer.kind switch
    {
        OfferKind.weapon => config.weapons[offer.items[i]].quality,
        OfferKind.equipment => config.equipments[offer.items[i]].quality,
        _ => config.gems[offer.items[i]].quality,
    };

    internal SimResult Result()
    {
        var r = new SimResult
        {
            seed = mapData.seed,
            difficulty = mapData.difficulty,
            outcome = end ?? SimOutcome.gameOver,
            stage = mapData.stage,
            mapCount = mapData.mapCount,
            battles = mapData.tortalBattleAmount,
            elites = mapData.eliteCount,
            bosses = mapData.bossCount,
            score = RunScore.Total(mapData),
            prize = prizePaid,
            gold = mapData.gold,
            stalled = stalled,
            cause = end == SimOutcome.gameOver ? cause : null,
            heroBattles = new(heroBattles),
            skillCasts = new(skillCasts),
            weaponTypeBattles = new(weaponTypeBattles),
            eventOptions = new(eventOptions),
        };
        foreach (var (k, n) in visited) r.visited[k.ToString()] = n;
        r.heroLevels.AddRange(mapData.heroDatas.Select(h => h.level));
        r.heroLevels.AddRange(mapData.heroBag.Select(h => h.level));
        return r;
    }
}

using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.State;

namespace Orvandel.Tools.Battle;

/// <summary>
/// A battle without a window, on its own virtual clock: choose the party (with its items) and a line-up,
/// run it to its outcome, and read the log. Used by the tests and by the command-line tools.
/// </summary>
public sealed class HeadlessBattle
{
    public readonly Scheduler scheduler;
    public readonly BattleManager manager;
    public readonly IRandomSource random;

    public BattleLog log => manager.log;
    public MapData run => manager.mapData;

    /// <param name="run">The run state: party (with items), stage, difficulty, counters.</param>
    /// <param name="random">The battle's chance source; a <see cref="ScriptedRandom"/> looping 0.5 when none is given.</param>
    /// <param name="seed">The run seed behind the scene and line-up draws.</param>
    public HeadlessBattle(ConfigManager config, MapData run, IRandomSource? random = null, long seed = 0, BattleManager? manager = null)
    {
        scheduler = new Scheduler();
        this.random = random ?? new ScriptedRandom(0.5f);
        this.manager = manager ?? new BattleManager();
        this.manager.mapData = run;
        this.manager.seedRandom = new SeedRandom(seed);
        foreach (var h in run.heroDatas) if (h.guid > 0) this.manager.heroDatas[h.guid] = h;
        // Ids of anything made during the battle come from a source of their own, so they take no draw from the battle's.
        this.manager.BindBattle(config, scheduler, this.random, new InstanceIds(new ManualClock(), new XorShiftRandom(unchecked((ulong)seed))));
        // Heroes in manual mode are given the first command that fits: attack the first enemy.
        this.manager.WhenHeroWaiting += h => command?.Invoke(h);
    }

    /// <summary>Answers a hero that waits for a command; by default it attacks the first live enemy.</summary>
    public Action<HeroController>? command = h =>
    {
        var target = h.GetOpponents().FirstOrDefault();
        if (target != null) h.StartAttack(target);
    };

    /// <summary>Starts the battle of a map stage as the map would.</summary>
    public HeadlessBattle Start(BattleSign sign)
    {
        manager.StartBattle(sign);
        return this;
    }

    /// <summary>Starts an ordinary battle against the given enemy ids, in battle order.</summary>
    public HeadlessBattle Start(params int[] enemyIds) => StartAs(BattleSign.enemy, enemyIds);

    /// <summary>Starts a battle of the given stage kind (0 ordinary, 1 elite, 2 boss) against the given enemy ids.</summary>
    public HeadlessBattle StartAs(int stageType, params int[] enemyIds)
    {
        manager.lineUpOverride = enemyIds;
        try { manager.StartBattle(new BattleSign(stageType)); }
        finally { manager.lineUpOverride = null; }
        return this;
    }

    /// <summary>Runs virtual time until the battle is decided or nothing is left to run; returns the outcome.</summary>
    public BattleManager.Outcome Run(double maxSeconds = 4 * 3600)
    {
        double end = scheduler.Now + maxSeconds;
        while (scheduler.Now < end && manager.outcome == BattleManager.Outcome.Empty && scheduler.TaskCount > 0)
            scheduler.Advance(1.0);
        return manager.outcome;
    }

    /// <summary>Advances virtual time by a number of seconds.</summary>
    public HeadlessBattle Advance(double seconds)
    {
        scheduler.Advance(seconds);
        return this;
    }

    /// <summary>A hero record for a party, with a unique guid.</summary>
    public static HeroData Hero(int id, long guid, float hpRate = 1, int autoCMD = 0) =>
        new() { id = id, guid = guid, hpRate = hpRate, autoCMD = autoCMD };
}

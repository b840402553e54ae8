using System.Diagnostics;
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Platform;
using Orvandel.Screens.Loot;
using Orvandel.State;

namespace Orvandel.Tools.Battle;

/// <summary>
/// One battle of a soak that went wrong: the seed to replay it with and what happened. A stall is a battle the
/// rules let go on (say, a party whose skills are used up resting for ever); the other kinds are faults of the code.
/// </summary>
public sealed record SoakFault(long seed, string what)
{
    public bool isStall => what.StartsWith("stall:", StringComparison.Ordinal);
}

/// <summary>The figures of a soak.</summary>
public sealed record SoakResult(int battles, int victories, int defeats, int passes, int stalls, long turns,
    IReadOnlyList<SoakFault> faults, double seconds)
{
    public double battlesPerSecond => seconds > 0 ? battles / seconds : 0;

    /// <summary>Exceptions, hangs (nothing left to run while undecided) and broken invariants.</summary>
    public IEnumerable<SoakFault> problems => faults.Where(f => !f.isStall);

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"battle soak: {battles} battles ({victories} victories, {defeats} defeats, {passes} passes, {stalls} stalls over {SoakRunner.MaxTurns} turns), {turns} turns, {faults.Count - stalls} faults, {seconds:0.0} s, {battlesPerSecond:0.0} battles/s");
}

/// <summary>
/// Fights many battles with random line-ups, heroes and items from the tables, each from its own seed so a
/// failure can be replayed with <see cref="RunOne"/>. Reports exceptions, battles that stall, and any negative
/// health, stacks or hate.
/// </summary>
public static class SoakRunner
{
    /// <summary>The most turns a battle may take before it counts as a stall.</summary>
    public const int MaxTurns = 1500;

    /// <param name="jobs">Battles fought at once (each owns its manager, clock and chances); all cores when not given.
    /// The figures and the faults come out the same, in seed order, however many.</param>
    public static SoakResult Run(ConfigManager config, int battles = 1000, long firstSeed = 1, int jobs = 0)
    {
        long t0 = Stopwatch.GetTimestamp();
        var results = new (BattleManager.Outcome outcome, int turns, SoakFault? fault)[battles];
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Environment.ProcessorCount };
        Parallel.For(0, battles, options, i => results[i] = RunOne(config, firstSeed + i));
        int victories = 0, defeats = 0, passes = 0, stalls = 0;
        long turns = 0;
        var faults = new List<SoakFault>();
        for (int i = 0; i < battles; i++)
        {
            var (outcome, n, fault) = results[i];
            turns += n;
            if (fault != null)
            {
                faults.Add(fault);
                if (fault.isStall) stalls++;
            }
            switch (outcome)
            {
                case BattleManager.Outcome.Victory: victories++; break;
                case BattleManager.Outcome.Defeat: defeats++; break;
                case BattleManager.Outcome.Pass: passes++; break;
            }
        }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return new SoakResult(battles, victories, defeats, passes, stalls, turns, faults, seconds);
    }

    /// <summary>Fights the battle of one seed; returns its outcome, its turns and its fault, if any.</summary>
    /// <param name="watch">Called with the manager before the battle starts (to follow its log).</param>
    public static (BattleManager.Outcome outcome, int turns, SoakFault? fault) RunOne(ConfigManager config, long seed, Action<BattleManager>? watch = null)
    {
        var rnd = new XorShiftRandom((ulong)seed);
        var run = RandomRun(config, rnd);
        var enemies = Enumerable.Range(0, rnd.Range(1, 5)).Select(_ => rnd.Range(0, config.enemys.Count)).ToArray();
        int stageType = rnd.Range(0, 3);
        var battle = new HeadlessBattle(config, run, rnd, seed);
        var bm = battle.manager;
        bm.fastMode = rnd.Range(0, 2);
        bm.progressBarMode = rnd.Range(0, 2);
        int level = rnd.Range(0, BattleManager.MaxLevel + 1);
        bm.heroProfileLevel = _ => level;
        bm.log.keep = false;
        bm.log.texts = false;
        watch?.Invoke(bm);
        int turns = 0;
        string? bad = null;
        var lastEnds = new Queue<string>();
        bm.log.OnEntry += e =>
        {
            if (e.kind == BattleEntryKind.TurnEnd)
            {
                lastEnds.Enqueue(e.text);
                if (lastEnds.Count > 100) lastEnds.Dequeue();
                return;
            }
            if (e.kind != BattleEntryKind.Turn) return;
            turns++;
            bad ??= Check(bm);
        };
        try
        {
            battle.StartAs(stageType, enemies);
            double end = battle.scheduler.Now + 24 * 3600;
            while (bm.outcome == BattleManager.Outcome.Empty && bad == null && turns <= MaxTurns && battle.scheduler.Now < end)
            {
                if (battle.scheduler.TaskCount == 0)
                {
                    bad = "hang: nothing left to run at turn " + turns;
                    break;
                }
                battle.scheduler.Advance(1.0);
            }
            if (bad == null && bm.outcome == BattleManager.Outcome.Empty)
                bad = "stall: undecided after " + turns + " turns; the last turns ended by "
                    + string.Join(", ", lastEnds.GroupBy(x => x).OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count()));
            bad ??= Check(bm);
        }
        catch (Exception ex)
        {
            bad = "exception: " + ex.GetType().Name + ": " + ex.Message + " at " + ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        }
        var outcome = bm.outcome;
        try { bm.BattleEnd(); }
        catch (Exception ex) { bad ??= "exception in tear-down: " + ex.Message; }
        return (outcome, turns, bad == null ? null : new SoakFault(seed, bad));
    }

    /// <summary>The invariants of every live actor: health within 0 … 1, stacks never below 0 unless their kind allows it, hate never below 0.</summary>
    private static string? Check(BattleManager bm)
    {
        foreach (var a in bm.Live)
        {
            if (a.hpRate < 0 || a.hpRate > 1 || float.IsNaN(a.hpRate)) return $"health {a.hpRate} on {a.logName}";
            if (a.ap < 0 || a.defense < 0) return $"points {a.ap}/{a.defense} on {a.logName}";
            // Every turn checks every actor: the rows are read only when some stacks are below zero at all.
            var rows = bm.config.buffs;
            if (a.AnyStacksBelowZero())
                for (int i = 0; i < rows.Count; i++)
                {
                    var row = rows[i];
                    int v = a.Stacks((BuffGuide)row.id);
                    if (v < 0 && row.type != (int)BuffType.PorN) return $"{(BuffGuide)row.id} {v} on {a.logName}";
                }
            if (a is EnemyController e)
                foreach (var (who, v) in e.hateDic)
                    if (v < 0) return $"hate {v} for {who.logName} on {a.logName}";
        }
        return null;
    }

    private static int Pick(IRandomSource rnd, int count) => count <= 0 ? 0 : rnd.Range(0, count);

    /// <summary>A run with one to four random heroes in automatic modes, each with random weapons, equipment, gems and modifiers.</summary>
    public static MapData RandomRun(ConfigManager config, IRandomSource rnd)
    {
        var run = new MapData
        {
            difficulty = rnd.Range(0, 12),
            stage = rnd.Range(0, 4),
            gold = rnd.Range(0, 500),
        };
        int heroes = rnd.Range(1, 5);
        long guid = 1;
        for (int i = 0; i < heroes; i++)
        {
            var d = new HeroData
            {
                id = Pick(rnd, config.heros.Count), guid = guid++, hpRate = rnd.Value < 0.3f ? 0.2f + 0.8f * rnd.Value : 1f,
                // the first hero always attacks or casts, so a party of defenders and resters cannot stall a battle
                autoCMD = i == 0 ? rnd.Range(1, 3) : rnd.Range(1, 5), level = rnd.Range(0, 30),
            };
            if (config.weapons.Count > 0)
            {
                d.mainHand = RandomWeapon(config, rnd, ref guid);
                if (rnd.Value < 0.5f) d.offHand = RandomWeapon(config, rnd, ref guid);
            }
            if (config.equipments.Count > 0)
                for (int slot = 0; slot < 5; slot++)
                {
                    if (rnd.Value < 0.3f) continue;
                    var rows = config.equipments.Where(e => e.type == slot).ToList();
                    if (rows.Count == 0) continue;
                    var piece = new EquipmentData { id = rows[Pick(rnd, rows.Count)].id, guid = guid++, level = rnd.Range(0, 6) };
                    switch ((EquipmentType)slot)
                    {
                        case EquipmentType.Armor: d.armor = piece; break;
                        case EquipmentType.Helmet: d.helmet = piece; break;
                        case EquipmentType.Shoulder: d.shoulder = piece; break;
                        case EquipmentType.Arm: d.arm = piece; break;
                        default: d.feet = piece; break;
                    }
                }
            int mods = rnd.Range(0, 4);
            for (int m = 0; m < mods; m++)
                d.buffs.Add(new AffixValue(Pick(rnd, config.affixInfos.Count), (rnd.Value - 0.3f) * 2f));
            run.heroDatas.Add(d);
        }
        return run;
    }

    private static WeaponData RandomWeapon(ConfigManager config, IRandomSource rnd, ref long guid)
    {
        var row = config.weapons[Pick(rnd, config.weapons.Count)];
        var gems = new GemData?[Math.Max(row.holeCount, 0)];
        for (int h = 0; h < gems.Length; h++)
        {
            if (config.gems.Count == 0 || config.fetters.Count == 0 || rnd.Value < 0.3f) continue;
            var gem = config.gems[Pick(rnd, config.gems.Count)];
            gems[h] = new GemData
            {
                id = gem.id, guid = guid++,
                fetterIds = Enumerable.Range(0, Math.Max(gem.fetterCount, 1)).Select(_ => Pick(rnd, config.fetters.Count)).ToArray(),
            };
        }
        return new WeaponData { id = row.id, guid = guid++, level = rnd.Range(0, 6), gemIds = gems };
    }
}

using BenchmarkDotNet.Attributes;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Tools.Battle;

namespace Orvandel.Benchmarks;

/// <summary>
/// The stat lookups a battle makes on every turn, on a battle of the soak's kind stopped after a few turns (buffs,
/// gear, gems and fetters in play), and one whole battle from its seed.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private ConfigManager config = null!;
    private BattleManager bm = null!;
    private HeroController hero = null!;
    private ActorController[] actors = [];

    /// <summary>The seed of the whole battle, and of the one the lookups run on.</summary>
    [Params(7L)]
    public long seed;

    [GlobalSetup]
    public void Setup()
    {
        config = Content.Config();
        var rnd = new XorShiftRandom((ulong)seed);
        var run = SoakRunner.RandomRun(config, rnd);
        var battle = new HeadlessBattle(config, run, rnd, seed);
        bm = battle.manager;
        bm.log.keep = false;
        battle.StartAs(0, 0, 1, 2);
        for (int i = 0; i < 3 && bm.outcome == BattleManager.Outcome.Empty; i++) battle.scheduler.Advance(1.0);
        actors = bm.Live.ToArray();
        hero = actors.OfType<HeroController>().First();
    }

    [Benchmark]
    public float GetSpeed()
    {
        float sum = 0;
        foreach (var a in actors) sum += a.GetSpeed();
        return sum;
    }

    /// <summary>Every affix of one hero: gear, weapons, buffs, fetters, masteries, talents, scene and team.</summary>
    [Benchmark]
    public float GetAffixValue()
    {
        float sum = 0;
        int n = config.affixInfos.Count;
        for (int i = 0; i < n; i++) sum += hero.GetAffixValue(i);
        return sum;
    }

    [Benchmark]
    public float[] FetterAffixs() => hero.GetFetterAffixs();

    [Benchmark]
    public int GetActorOrder() => bm.GetActorOreder().Count;

    /// <summary>One soak battle, set-up included, to its outcome.</summary>
    [Benchmark]
    public int WholeBattle() => SoakRunner.RunOne(config, seed).turns;
}

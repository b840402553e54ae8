/*
 * Plays whole battles of the shipped configuration headless and checks that they end, that random
 * ones raise no problems, and that seeded ones repeat exactly. Single battles go through
 * HeadlessBattle, and the many random ones through SoakRunner. The last test reduces each seeded
 * battle to one line of text and compares it with a recorded file.
 */
using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.State;
using Orvandel.Tools.Battle;
using Xunit.Abstractions;

namespace Orvandel.Tests.Battle;

// Battles of the shipped content, run headless to their outcomes.
public class ShippedBattleTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, including the parallel soak, so a battle
    /// must not change it.
    /// </summary>
    static readonly Lazy<ConfigManager> Shipped = new(() => ConfigManager.Load(Path.Combine(Repo.Content, "config.json")));

    [Theory]
    [InlineData(BattleSign.enemy, 0)]
    [InlineData(BattleSign.eliteEnemy, 0)]
    [InlineData(BattleSign.boss, 21)]
    [InlineData(BattleSign.boss, 22)]
    public void Two_heroes_in_automatic_skill_and_attack_modes_fight_to_an_outcome(int stageType, int battleId)
    {
        var config = Shipped.Value;
        for (ulong seed = 1; seed <= 5; seed++)
        {
            var run = new MapData();
            run.heroDatas.Add(HeadlessBattle.Hero(0, 1, autoCMD: 1));
            run.heroDatas.Add(HeadlessBattle.Hero(4, 2, autoCMD: 2));
            // Both the random source and the battle's last argument follow the seed, so a failing
            // seed can be replayed.
            var b = new HeadlessBattle(config, run, new XorShiftRandom(seed), (long)seed);
            // With no command giver, the heroes' automatic modes decide each turn.
            b.command = null;
            b.Start(new BattleSign(stageType, battleId));
            var outcome = b.Run();
            Assert.NotEqual(BattleManager.Outcome.Empty, outcome);
            Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.TurnEnd && e.text == "skill");
            output.WriteLine($"{stageType}/{battleId} seed {seed}: {outcome} after {b.log.Of(BattleEntryKind.Turn).Count()} turns");
        }
    }

    [Fact]
    public void A_seeded_soak_of_random_battles_finds_no_fault()
    {
        var result = SoakRunner.Run(Shipped.Value, battles: 100, firstSeed: 1);
        output.WriteLine(result.Summary());
        foreach (var f in result.faults.Take(10)) output.WriteLine($"seed {f.seed}: {f.what}");
        Assert.Empty(result.problems);
        // Stalls are battles the rules let run on; they are reported, and stay rare.
        Assert.True(result.stalls <= 10, result.Summary());
        // Each battle falls under one of four counts, so the sum shows that none was lost or
        // counted twice.
        Assert.Equal(100, result.victories + result.defeats + result.passes + result.stalls);
    }

    [Fact]
    public void A_soak_over_several_cores_gives_what_one_thread_gives()
    {
        // Both runs cover the same 60 seeds, so sharing them among four jobs may change neither
        // the totals nor the fault list.
        var one = SoakRunner.Run(Shipped.Value, battles: 60, firstSeed: 500, jobs: 1);
        var many = SoakRunner.Run(Shipped.Value, battles: 60, firstSeed: 500, jobs: 4);
        Assert.Equal((one.victories, one.defeats, one.passes, one.stalls, one.turns), (many.victories, many.defeats, many.passes, many.stalls, many.turns));
        Assert.Equal(one.faults, many.faults);
    }

    // Seeded soak battles against what they gave when recorded: outcome, turns, the virtual time they took, and a
    // digest of every log entry's kind, actor, number and moment. A change of arithmetic, order or timing shows here.
    const string RecordedFile = "RecordedBattles.txt";
    /// <summary>
    /// Must equal the number of lines in the recorded file, so changing it requires recording
    /// again.
    /// </summary>
    const int RecordedSeeds = 300;

    static string BattleDigest(ConfigManager config, long seed)
    {
        // A 64-bit FNV-1a hash: each byte is XORed in and then multiplied by the prime, which
        // makes the result depend on order.
        ulong hash = 14695981039346656037UL;
        void Mix(long v)
        {
            // Takes the eight bytes lowest first by shifting, so the digest does not depend on the
            // machine's byte order.
            for (int b = 0; b < 8; b++) { hash ^= (byte)(v >> (8 * b)); hash *= 1099511628211UL; }
        }
        void MixText(string s)
        {
            foreach (char c in s) Mix(c);
            // The -1 closes each text, a value no char can have, so "ab" then "c" differs from "a"
            // then "bc".
            Mix(-1);
        }
        double end = 0;
        var (outcome, turns, fault) = SoakRunner.RunOne(config, seed, bm => bm.log.OnEntry += e =>
        {
            Mix((long)e.kind);
            MixText(e.who);
            Mix(e.value);
            // Mixes the exact bits of the time, so even the smallest drift in timing changes the
            // digest.
            Mix(BitConverter.DoubleToInt64Bits(e.time));
            end = e.time;
        });
        // The invariant culture and the round-trip format keep the line identical on machines with
        // other number formats.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{seed} {outcome} {turns} {end:R} {hash:x16}{(fault?.isStall == true ? " stall" : "")}");
    }

    [Fact]
    public void Seeded_battles_give_the_outcomes_recorded_for_them()
    {
        var config = Shipped.Value;
        var path = Path.Combine(Path.GetDirectoryName(Repo.Content)!, "tests", "Orvandel.Tests", "Battle", RecordedFile);
        var now = Enumerable.Range(1, RecordedSeeds).Select(s => BattleDigest(config, s)).ToList();
        // Setting the variable to 1 rewrites the file before it is read, so that run compares the
        // results with themselves and proves nothing about changes.
        if (Environment.GetEnvironmentVariable("ORVANDEL_RECORD_BATTLES") == "1") File.WriteAllLines(path, now);
        var recorded = File.ReadAllLines(path);
        Assert.Equal(recorded.Length, now.Count);
        // Comparing line by line stops at the first battle that differs; index i belongs to seed i
        // + 1.
        for (int i = 0; i < now.Count; i++) Assert.Equal(recorded[i], now[i]);
    }
}

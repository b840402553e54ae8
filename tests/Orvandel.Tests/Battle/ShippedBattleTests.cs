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
            var b = new HeadlessBattle(config, run, new XorShiftRandom(seed), (long)seed);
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
        Assert.Equal(100, result.victories + result.defeats + result.passes + result.stalls);
    }
}

/*
 * Pins down the battle rules without a screen: turn order, settlement, enemy line-ups, placement,
 * pooling and tear-down. BattleFixture.Standing gives most tests a battle whose actors can be
 * changed by hand before one manager call is checked. The tests that need time to pass start a
 * HeadlessBattle and move its clock with Advance or Run. Results are read from the manager, from
 * the run data that a settled battle changes, and from the battle log, whose entries also show
 * that something happened once or not at all.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Screens.Loot;
using Orvandel.State;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.BattleManager;

namespace Orvandel.Tests.Battle;

public class BattleManagerTests
{
    [Fact]
    public void Equal_times_go_to_the_later_place_in_the_list()
    {
        // Hero 2 and enemy 2 both have speed 10 at distance 0.
        var b = BattleFixture.Standing(BattleFixture.Run(2, 2), [2]);
        // The actor list holds the heroes first and then the enemy, so with equal times the
        // expected order is that list read backwards.
        var order = b.manager.GetActorOreder();
        Assert.Equal([b.Enemy(0), b.Hero(1), b.Hero(0)], order);
    }

    [Fact]
    public void Two_places_later_outweigh_a_lead_of_five_thousandths()
    {
        // The two cases bracket the tie-break: being two places later is worth more than 0.005
        // time units (0.05 / 10) but less than 0.03 (0.3 / 10).
        var b = BattleFixture.Standing(BattleFixture.Run(2, 2), [2]);
        b.Hero(0).distance = 0.05f; // 0.005 time units ahead of the enemy, two places earlier
        Assert.Same(b.Enemy(0), b.manager.GetActorOreder()[0]);
        b.Hero(0).distance = 0.3f;  // 0.03 ahead wins
        Assert.Same(b.Hero(0), b.manager.GetActorOreder()[0]);
    }

    [Fact]
    public void The_turn_order_moves_everyone_by_the_time_the_first_needs()
    {
        // The hero needs 300 / 10 = 30 time units to finish, and in those 30 units the enemy at
        // speed 9 covers 270. The distances already hold these end values after 0.3 s, while the
        // track is still moving.
        var b = BattleFixture.Standing(BattleFixture.Run(0), [0]); // speeds 10 and 9
        b.command = null;
        b.manager.NextActorAct();
        b.Advance(0.3);
        Assert.Same(b.Hero(0), b.manager.currActor);
        Assert.Equal(300f, b.Hero(0).distance, 3);
        Assert.Equal(270f, b.Enemy(0).distance, 3);
        // The track takes a tenth of the time to arrive before the actor acts: 0.25 + 3.0, then readiness 0.25.
        var turn = b.log.Of(BattleEntryKind.Turn).Single();
        Assert.Equal("Hero0:0,Enemy1:0", turn.text);
    }

    /// <summary>
    /// A won boss battle ends the run as a Pass in stage 2 with five elites and in stage 3 with
    /// nine. Stage 2 with six elites and stage 1 with none give a plain Victory, so the run goes
    /// on.
    /// </summary>
    [Theory]
    [InlineData(2, 5, Outcome.Pass)]
    [InlineData(2, 6, Outcome.Victory)]
    [InlineData(3, 9, Outcome.Pass)]
    [InlineData(1, 0, Outcome.Victory)]
    public void A_won_boss_battle(int stage, int elites, Outcome expected)
    {
        var run = BattleFixture.Run(0);
        run.stage = stage;
        run.eliteCount = elites;
        var b = BattleFixture.Standing(run, [0], stageType: BattleSign.boss);
        b.Enemy(0).RemoveHP(10000, null, ActorController.DmgType.Other);
        Assert.True(b.manager.IsBattleEnd());
        Assert.Equal(expected, b.manager.outcome);
        // Expected is one for all three counters whichever outcome was reached, so a Pass is
        // booked like a Victory.
        Assert.Equal((1, 1, 1), (run.bossCount, run.battleAmount, run.tortalBattleAmount));
        Assert.Equal(expected == Outcome.Pass ? "ending" : "victory", b.log.Of(BattleEntryKind.Screen).Single().text);
    }

    /// <summary>
    /// A defeat in stage 1 counts nothing, while the same loss in stage 3 is a Pass and is booked
    /// as a fought elite battle.
    /// </summary>
    [Theory]
    [InlineData(1, Outcome.Defeat, 0)]
    [InlineData(3, Outcome.Pass, 1)]
    public void A_lost_battle(int stage, Outcome expected, int counted)
    {
        var run = BattleFixture.Run(0);
        run.stage = stage;
        var b = BattleFixture.Standing(run, [0], stageType: BattleSign.eliteEnemy);
        b.Hero(0).RemoveHP(10000, null, ActorController.DmgType.Other);
        Assert.True(b.manager.IsBattleEnd());
        Assert.Equal(expected, b.manager.outcome);
        Assert.Equal((counted, counted, counted), (run.eliteCount, run.battleAmount, run.tortalBattleAmount));
    }

    [Fact]
    public void Summoned_allies_count_for_neither_side()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [0]);
        // The arguments are side (-1 for heroes), number of places on that side and slot from 0.
        // The summon is still standing when the only hero falls, and the battle must end all the
        // same.
        b.manager.CreateSummoned(0, b.manager.ConvertRealPosition(-1, 2, 1));
        b.Hero(0).RemoveHP(10000, null, ActorController.DmgType.Other);
        Assert.True(b.manager.IsBattleEnd());
        Assert.Equal(Outcome.Defeat, b.manager.outcome);
    }

    [Fact]
    public void The_battle_is_settled_once()
    {
        // IsBattleEnd is asked twice on purpose: the second call must still answer true, but may
        // neither raise WhenBattleEnd nor raise battleAmount again.
        var run = BattleFixture.Run(0);
        var b = BattleFixture.Standing(run, [0]);
        int ends = 0;
        b.manager.WhenBattleEnd += () => ends++;
        b.Enemy(0).RemoveHP(10000, null, ActorController.DmgType.Other);
        Assert.True(b.manager.IsBattleEnd());
        Assert.True(b.manager.IsBattleEnd());
        Assert.Equal((1, 1), (ends, run.battleAmount));
    }

    [Fact]
    public void Fresh_line_ups_are_recorded_then_all_are_drawn_again()
    {
        // The line-up is passed in here and leaves battleRecord empty, so the two draws below
        // account for both recorded ids.
        var b = BattleFixture.Standing(BattleFixture.Run(0), [0]);
        var run = b.run;
        var first = b.manager.GetBattleEnemys(0);
        var second = b.manager.GetBattleEnemys(0);
        Assert.Equal(2, run.battleRecord.Count);
        Assert.Equal([0, 1], run.battleRecord.Order());
        Assert.NotEqual(first, second);
        // With ids 0 and 1 both used up, the third draw has to repeat one of them and adds no
        // record.
        var third = b.manager.GetBattleEnemys(0);
        Assert.Equal(2, run.battleRecord.Count);
        Assert.Contains(third, new[] { first, second });
        // The tier follows the battles won in the stage.
        run.battleAmount = 3;
        Assert.Equal([2], b.manager.GetBattleEnemys(0));
        // Single throws unless id 4 was recorded exactly once, so this checks the new entry as
        // well as its value.
        Assert.Equal(4, run.battleRecord.Single(id => id == 4));
    }

    [Fact]
    public void A_single_hero_stands_at_half_the_width_ratio()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [0, 0]);
        // Works out as 7 / 0.5625 / 2 = 6.22, negative for the heroes' side. The comparison has no
        // tolerance, so reordering this float arithmetic could break it in the last digit.
        float expected = 7f / (1080f / 1920f) / 2 * -1;
        Assert.Equal(expected, b.Hero(0).position.X);
        Assert.Equal(-4.5f, b.Hero(0).position.Y);
        Assert.Equal(b.manager.ConvertRealPosition(1, 2, 1), b.Enemy(1).position);
        Assert.Equal(-1f, b.Enemy(0).facing);
        Assert.Equal(1f, b.Hero(0).facing);
    }

    [Fact]
    public void Tearing_down_stops_every_task_at_once()
    {
        var b = new HeadlessBattle(BattleFixture.Config(), BattleFixture.Run(0, 1)).Start(0, 0);
        b.Advance(4.1);
        b.manager.BattleEnd();
        Assert.Empty(b.manager.GetAllActors());
        Assert.Null(b.manager.currActor);
        int entries = b.log.entries.Count;
        // Half a minute more would let any surviving task write to the log; the unchanged entry
        // count and the idle scheduler together show that none is left.
        b.Advance(30);
        Assert.Equal(entries, b.log.entries.Count);
        Assert.True(b.scheduler.RunUntilIdle(0.1));
    }

    [Fact]
    public void Pooled_actors_come_back_fresh()
    {
        var b = new HeadlessBattle(BattleFixture.Config(), BattleFixture.Run(0)).Start(0);
        var enemy = b.Enemy(0);
        enemy.AddBuff(BuffGuide.poison, 3);
        b.manager.BattleEnd();
        b.Start(0);
        // The same instance must come back from the pool, otherwise the checks below would pass on
        // a new object and say nothing about resetting. With one hero in the battle, hateDic may
        // hold one entry only.
        Assert.Same(enemy, b.Enemy(0));
        Assert.Equal(0, enemy.Stacks(BuffGuide.poison));
        Assert.Equal(1f, enemy.hpRate);
        Assert.Single(enemy.hateDic);
    }

    /// <summary>
    /// Builds the battle from fixed chances and a fixed seed, with a new config, run and random
    /// source per call. Sharing any of these would let the first battle influence the second and
    /// spoil the comparison of their logs.
    /// </summary>
    static HeadlessBattle Whole(float[] chances)
    {
        var run = BattleFixture.Run(0, 1);
        run.heroDatas[1].autoCMD = 2;
        return new HeadlessBattle(BattleFixture.Config(), run, new ScriptedRandom(chances), seed: 7).Start(0, 0);
    }

    [Fact]
    public void A_whole_battle_runs_headless_to_its_outcome_and_repeats_exactly()
    {
        float[] chances = [0.3f, 0.9f, 0.05f, 0.6f];
        var first = Whole(chances);
        var outcome = first.Run();
        Assert.Equal(Outcome.Victory, outcome);
        Assert.NotEmpty(first.log.Of(BattleEntryKind.Turn));

        var second = Whole(chances);
        second.Run();
        // Comparing the whole log as text catches a difference in any step, not only in the
        // outcome.
        Assert.Equal(first.log.ToString(), second.log.ToString());
    }
}

/// <summary>
/// Covers how a battle is set up from its sign, how a side makes room for a summon, what Exit
/// clears, and whether battles with random effects come to an end.
/// </summary>
public class BattleSetUpTests
{
    [Fact]
    public void A_boss_stage_fights_its_battle_row_and_an_elite_stage_draws_an_elite_line_up()
    {
        var boss = new HeadlessBattle(BattleFixture.Config(), BattleFixture.Run(0)).Start(new BattleSign(BattleSign.boss, 3));
        Assert.Equal([1, 2], boss.manager.GetAllActors().OfType<EnemyController>().Select(e => e.actorId));
        // A boss sign names its battle row directly, so nothing is drawn and nothing recorded; the
        // elite sign below draws line-up 2 and records it.
        Assert.Empty(boss.run.battleRecord);

        var elite = new HeadlessBattle(BattleFixture.Config(), BattleFixture.Run(0)).Start(new BattleSign(BattleSign.eliteEnemy));
        Assert.Equal([1], elite.manager.GetAllActors().OfType<EnemyController>().Select(e => e.actorId));
        Assert.Equal([2], elite.run.battleRecord);
        Assert.Equal("Icons/BG/BG_0", elite.manager.background);
    }

    [Fact]
    public void A_summon_takes_the_next_slot_and_the_side_is_re_spaced()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var m = b.manager;
        var s = m.CreateSummoned(0, m.ConvertRealPosition(-1, 3, 2));
        m.ResetActorPosition(s);
        Assert.Equal([m.ConvertRealPosition(-1, 3, 0), m.ConvertRealPosition(-1, 3, 1), m.ConvertRealPosition(-1, 3, 2)],
            m.GetAllActors().Where(a => !a.isEnemy).Select(a => a.position));
        // Three allies but two moves: the summon was created in slot 2 of 3 and already stands
        // where it belongs, so only the two heroes shift.
        Assert.Equal(2, b.log.Of(BattleEntryKind.Effect).Count(e => e.text.StartsWith("Move")));
    }

    [Fact]
    public void Leaving_the_run_forgets_its_instances()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        // Without this check an always empty heroDatas would pass the test.
        Assert.NotEmpty(b.manager.heroDatas);
        b.manager.Exit();
        Assert.Empty(b.manager.heroDatas);
        Assert.Empty(b.manager.GetAllActors());
    }

    [Fact]
    public void Battles_with_real_chances_always_reach_an_outcome()
    {
        var config = BattleFixture.Config();
        // The talents are added once, before the loop, because the config is shared by all twenty
        // battles; adding them inside would pile them up.
        config.enemys[0].talent.AddRange([new AffixValue(24, 0.3f), new AffixValue(30, 0.3f), new AffixValue(31, 0.3f), new AffixValue(33, 0.2f)]);
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var run = BattleFixture.Run(0, 1, 2);
            // Odd seeds give mode 4 and even seeds mode 3, so both automatic modes are played with
            // ten seeds apiece.
            run.heroDatas[1].autoCMD = 3 + (int)(seed % 2);
            run.heroDatas[0].buffs.AddRange([new AffixValue(28, 0.5f), new AffixValue(26, 0.5f), new AffixValue(32, 0.5f)]);
            var b = new HeadlessBattle(config, run, new Orvandel.Engine.Platform.XorShiftRandom(seed), seed: (long)seed);
            b.Start(0, 1, 0);
            Assert.NotEqual(Outcome.Empty, b.Run());
        }
    }
}

/// <summary>
/// Guards the race arithmetic against speed zero, where dividing distance by speed has no usable
/// result.
/// </summary>
public class StalledRaceTests
{
    [Fact]
    public void A_race_where_every_speed_is_zero_still_moves_on()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [0]);
        foreach (var a in b.manager.GetAllActors()) { a.AddBuff(BuffGuide.exhaustion, 1); }
        b.Hero(0).currData.buffs.Add(new AffixValue(5, -0.5f));
        // The enemy row gets the same slow-down through its talents.
        b.Enemy(0).Row.talent.Add(new AffixValue(5, -0.5f));
        // Confirms the premise first: if a rule change left some speed above zero, the rest would
        // pass without testing the stall.
        Assert.All(b.manager.GetAllActors(), a => Assert.Equal(0f, a.GetSpeed()));
        b.command = null;
        b.manager.NextActorAct();
        b.Advance(1);
        // One Turn entry shows that someone was chosen although nobody can advance, and the NaN
        // check that the distances survived it.
        Assert.Single(b.log.Of(BattleEntryKind.Turn));
        Assert.All(b.manager.GetAllActors(), a => Assert.False(float.IsNaN(a.distance)));
    }
}

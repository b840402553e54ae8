/*
 * Checks how a hit, a loss of health or a healing is worked out and what follows from it: shields,
 * sharing, death and revival, hate, and log entries. Tests enter at different depths: Attacking
 * runs the whole hit with its attacker's bonuses, ReduceHP starts at the target's own modifiers,
 * and RemoveHP takes a loss past those modifiers. Where chances matter, a ScriptedRandom fixes the
 * draws, so a changed draw order can change results. Expected numbers are mostly whole because
 * damage is rounded before it is shown.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

public class DamageTests
{
    /// <summary>
    /// Adds to the hero's own data rather than replacing an entry, so calls with different ids
    /// build up within one battle.
    /// </summary>
    static void Give(HeroController h, int affix, float value) => h.currData.buffs.Add(new AffixValue(affix, value));

    [Fact]
    public void Frailty_is_added_before_vulnerability_multiplies()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(2), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.frailty, 4);
        hero.AddBuff(BuffGuide.vulnerability, 1);
        hero.ReduceHP(10, null, DmgType.Other);
        // (10 + 4) × 1.5 = 21. Multiplying first would give 10 × 1.5 + 4 = 19, so the number tells
        // the two orders apart.
        Assert.Equal([21], b.Damages(hero));
    }

    [Fact]
    public void A_hit_blocked_to_nothing_still_lands_adds_hate_and_runs_the_follow_up()
    {
        // Enemy 1 has defence 25; with block chance 1 and 10 defence points a hit of 30 is brought to 0.
        var b = BattleFixture.Standing(BattleFixture.Run(0), [1],
            tweak: c => c.enemys[1].talent.Add(new AffixValue(31, 1f)));
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        Give(hero, 26, 1f); // life steal on every landed hit: shows the follow-up ran
        enemy.defense = 10;
        int hateBefore = enemy.hateDic[hero];

        hero.Attacking(enemy, 30, DmgType.Attack);

        Assert.Equal([0], b.Damages(enemy));
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Damage && e.actor == enemy && e.text == "-0");
        // Hate is still raised at 0 damage because its base is lifted to at least 1 before the
        // multiplier.
        Assert.Equal(hateBefore + 1, enemy.hateDic[hero]);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Heal && e.actor == hero && e.value == 0);
        Assert.Equal(1f, enemy.hpRate);
        Assert.Equal(10, enemy.defense); // defence points are not used up
    }

    [Theory]
    [InlineData(2f, 300f, 3)]    // a reduction above 100 % still lets 1 % through
    [InlineData(0.5f, 300f, 150)]
    [InlineData(0f, 300f, 300)]
    public void Damage_reduction_keeps_at_least_one_percent(float a77, float hit, int expected)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(2), [2]);
        var hero = b.Hero(0);
        Give(hero, 77, a77);
        // The share let through is 1 − a77, but at least 0.01: for a77 = 2 that gives 300 × 0.01 =
        // 3, not a negative hit.
        hero.ReduceHP(hit, null, DmgType.Other);
        Assert.Equal([expected], b.Damages(hero));
    }

    [Theory]
    [InlineData(49f, 1)]
    [InlineData(50f, 50)]
    public void Small_hit_guard_turns_hits_below_the_share_into_one(float hit, int expected)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(2), [2]); // hero 2 has 500 maximum health
        var hero = b.Hero(0);
        Give(hero, 138, 0.1f);
        // The limit is 0.1 × 500 = 50 and the comparison is strict: 49 falls below it and becomes
        // 1, while 50 passes unchanged.
        hero.ReduceHP(hit, null, DmgType.Other);
        Assert.Equal([expected], b.Damages(hero));
    }

    [Theory]
    [InlineData(15f, 2, 8, 7)]  // ⌈7.5⌉ = 8 for the one friend; 15 − 8 left
    [InlineData(13f, 3, 3, 7)]  // ⌊⌈6.5⌉ ÷ 2⌋ = 3 for each of two friends; 13 − 6 left
    public void Shared_damage_gives_each_friend_a_whole_share(float hit, int heroes, int friendLoss, int ownLoss)
    {
        // Repeats the same hero id, so the one who is hit and the friends all have 500 health and
        // nobody dies from a share.
        var b = BattleFixture.Standing(BattleFixture.Run(Enumerable.Repeat(2, heroes).ToArray()), [2]);
        var hero = b.Hero(0);
        Give(hero, 61, 0.5f);
        hero.ReduceHP(hit, null, DmgType.Other);
        Assert.Equal([ownLoss], b.Damages(hero));
        for (int i = 1; i < heroes; i++) Assert.Equal([friendLoss], b.Damages(b.Hero(i)));
    }

    [Fact]
    public void Shield_absorbs_first_and_the_number_shows_the_whole_loss()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0); // 100 health
        hero.AddBuff(BuffGuide.shield, 15);
        hero.RemoveHP(40, null, DmgType.Other);
        Assert.Equal(0, hero.Stacks(BuffGuide.shield));
        // The shield takes 15 of the 40, so health falls by 25, from 100 to 75, while the log
        // still shows the full 40.
        Assert.Equal(75f, hero.GetHP(), 3);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Damage && e.text == "-40");
    }

    [Fact]
    public void Revival_comes_after_the_death_event_and_only_once()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var hero = b.Hero(0);
        Give(hero, 37, 0.3f);
        var seen = new List<(ActorController, float)>();
        // Stores the health rate at the moment of the event. The 0 seen below proves that
        // listeners run before the revival sets it to 0.3.
        b.manager.WhenActorDie += a => seen.Add((a, a.hpRate));

        hero.RemoveHP(1000, null, DmgType.Other);
        Assert.Equal([(hero, 0f)], seen);
        Assert.Equal(0.3f, hero.hpRate);
        Assert.Equal(1, hero.reviveCount);
        Assert.Contains(hero, b.manager.GetAllActors());

        // The affix is still on the hero, but the revival has been used, so this loss is final and
        // moves the hero's data out of the active list.
        hero.RemoveHP(1000, null, DmgType.Other);
        Assert.DoesNotContain(hero, b.manager.GetAllActors());
        Assert.False(hero.inBattle);
        // At difficulty below 4 the dead hero goes to the reserve bag.
        Assert.Contains(hero.currData, b.run.heroBag);
        Assert.DoesNotContain(hero.currData, b.run.heroDatas);
    }

    [Fact]
    public void A_dead_actor_neither_heals_nor_takes_damage()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var hero = b.Hero(0);
        hero.RemoveHP(1000, null, DmgType.Other);
        hero.CalculateHP(50);
        Assert.Equal(0f, hero.hpRate);
        int before = b.log.entries.Count;
        hero.ReduceHP(10, null, DmgType.Other);
        // An unchanged entry count means the hit on a dead actor leaves no trace in the log, not
        // even a damage of 0.
        Assert.Equal(before, b.log.entries.Count);
    }

    [Fact]
    public void Healing_returns_the_overflow()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(2), [2]);
        var hero = b.Hero(0);
        hero.hpRate = 480f / 500f;
        // 480 + 50 = 530, which is 30 above the maximum of 500.
        Assert.Equal(30f, hero.ReceiveHealing(50), 3);
        Assert.Equal(1f, hero.hpRate);
    }

    [Fact]
    public void Damnation_cancels_before_dodge_and_strikes_back()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        enemy.AddBuff(BuffGuide.damnation, 1);
        enemy.AddBuff(BuffGuide.dodge, 1);
        hero.Attacking(enemy, 50, DmgType.Attack);
        // The untouched dodge stack shows that damnation is tested first; were dodge tested first,
        // it would be spent and damnation would remain.
        Assert.Equal(1, enemy.Stacks(BuffGuide.dodge));
        Assert.Equal(0, enemy.Stacks(BuffGuide.damnation));
        Assert.Empty(b.Damages(enemy));
        Assert.Equal([99], b.Damages(hero));
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Label && e.text == "天罚");
    }

    [Fact]
    public void Double_hate_adds_the_current_hate_again()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], new ScriptedRandom(0f));
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        Give(hero, 32, 1f);
        enemy.SetHateValue(hero, 40, true);
        enemy.RemoveHP(12, hero, DmgType.Attack);
        // 40 + 12 + 40 = 92: the part added again is the hate from before the hit. Doubling after
        // the addition would give 104.
        Assert.Equal(92, enemy.hateDic[hero]);
        // Only basic attacks double: a magic hit adds its plain hate.
        enemy.RemoveHP(12, hero, DmgType.Magic);
        Assert.Equal(104, enemy.hateDic[hero]);
    }

    [Fact]
    public void Equal_hate_goes_to_the_entry_inserted_first()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var enemy = b.Enemy(0);
        // With true the value is replaced, with false it is added. Both heroes already have
        // entries, so writing hero 1 first does not move it ahead of hero 0; the later +1 makes it
        // 6 against 5.
        enemy.SetHateValue(b.Hero(1), 5, true);
        enemy.SetHateValue(b.Hero(0), 5, true);
        Assert.Same(b.Hero(0), enemy.GetTopHateTarget());
        enemy.SetHateValue(b.Hero(1), 1, false);
        Assert.Same(b.Hero(1), enemy.GetTopHateTarget());
    }

    [Fact]
    public void Hate_never_goes_below_zero_and_the_label_carries_the_sign()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        enemy.SetHateValue(hero, -7, false);
        Assert.Equal(0, enemy.hateDic[hero]);
        // The text carries the change that was asked for, while the stored hate stops at 0.
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Label && e.text == "-7仇恨" && e.color == "#C5FF00");
        enemy.SetHateValue(hero, 3, false);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Label && e.text == "+3仇恨");
    }

    [Fact]
    public void A_critical_basic_attack_multiplies_then_adds_force()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], new ScriptedRandom(0f));
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        Give(hero, 24, 1f);
        hero.AddBuff(BuffGuide.force, 5);
        hero.Attacking(enemy, 10, DmgType.Attack);
        // 10 × 2 + 5 = 25. Adding force before the critical multiplier would give (10 + 5) × 2 =
        // 30.
        Assert.Equal([25], b.Damages(enemy));
        Assert.Equal(0, hero.Stacks(BuffGuide.force));
        Assert.Same(enemy, hero.lastATKTarget);
        Assert.Same(hero, enemy.lastHitSource);
    }

    [Fact]
    public void A_basic_attack_hit_draws_spread_multiplier_critical_block_double_hate_life_steal_and_stun_in_that_order()
    {
        // One value per step, in the order of the test's name: 0.5 × 10 adds 5, 0.25 × 1 adds a
        // quarter, 0.9 misses the critical chance of 0.5, the three 0.1 draws pass block, double
        // hate and life steal, and 0.9 misses the stun. A step that draws earlier, later or twice
        // shifts the values of all steps after it.
        var random = new ScriptedRandom(0.5f).Enqueue(0.5f, 0.25f, 0.9f, 0.1f, 0.1f, 0.1f, 0.9f);
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], random, c => c.enemys[2].talent.Add(new AffixValue(31, 0.5f)));
        var hero = b.Hero(0);
        var enemy = b.Enemy(0); // defence statistic 1 (at least one)
        foreach (var (id, v) in new[] { (99, 10f), (57, 1f), (24, 0.5f), (32, 0.5f), (26, 0.5f), (33, 0.5f) }) Give(hero, id, v);
        int hate = enemy.hateDic[hero];
        int before = random.draws;

        hero.Attacking(enemy, 10, DmgType.Attack);

        // (10 + 5) × 1.25 = 18.75, no critical, blocked by 1: 17.75 → 18
        Assert.Equal([18], b.Damages(enemy));
        // Hate grows by the rounded 18, not by 17.75, and then by the hate held before the hit.
        Assert.Equal(hate + 18 + hate, enemy.hateDic[hero]); // doubled
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Heal && e.actor == hero && e.value == 18);
        Assert.Equal(0, enemy.Stacks(BuffGuide.dizziness));
        Assert.Equal(7, random.draws - before);
    }

    [Fact]
    public void Magic_and_other_hits_skip_the_attack_only_steps()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], new ScriptedRandom(0f));
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        Give(hero, 24, 1f);
        hero.AddBuff(BuffGuide.force, 5);
        hero.Attacking(enemy, 10, DmgType.Magic);
        // The critical chance of 1 would make this 20 and force would add 5 more; a plain 10 shows
        // that neither was applied.
        Assert.Equal([10], b.Damages(enemy));
        Assert.Equal(5, hero.Stacks(BuffGuide.force));
    }
}

public class HealthEdgeTests
{
    [Fact]
    public void An_actor_without_any_maximum_health_dies_of_a_loss_instead_of_keeping_no_number()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var hero = b.Hero(0);
        // A multiplier of 1 − 1 = 0 makes the maximum health 0, so a plain division of health by
        // maximum would give infinity or no number. The test fixes the results instead: a gain
        // leaves the rate at 1, and a loss brings it to 0 and takes the hero out of battle.
        hero.currData.buffs.Add(new AffixValue(3, -1f)); // health multiplier 0
        hero.CalculateHP(5);
        Assert.Equal(1f, hero.hpRate);
        hero.CalculateHP(-1);
        Assert.Equal(0f, hero.hpRate);
        Assert.False(hero.inBattle);
    }
}

public class HitLogTests
{
    [Fact]
    public void The_log_names_who_hit_whom_with_the_final_damage_and_skips_avoided_hits()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [1]); // enemy 1: defence 25 does not apply without a block
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        enemy.defense = 4;
        hero.Attacking(enemy, 30, ActorController.DmgType.Attack);
        enemy.AddBuff(BuffGuide.dodge, 1);
        hero.Attacking(enemy, 30, ActorController.DmgType.Attack);
        // The dodged second hit writes no Hit entry, so a single one remains. Its value is 30 − 4
        // = 26, the damage after defence points.
        var hit = Assert.Single(b.log.Of(BattleEntryKind.Hit));
        Assert.Equal(("Hero0:0", "Enemy1:1 Attack", 26), (hit.who, hit.text, hit.value));
    }
}

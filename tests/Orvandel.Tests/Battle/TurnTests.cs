/*
 * Checks how a turn starts, runs and ends in a headless battle, and how it passes to the next
 * actor. The tests put an actor into a state with AddBuff or an affix, call a step of its turn
 * directly (ReadyToAct, StartAttack, StartDefend, Rest or ActEnd), and advance the scheduler past
 * the expected waits. They then read stacks, health and logged times. Where the turn should pass
 * on, the manager's currActor is set first, since the actor was not picked by the turn order.
 * TurnHandOverTests covers deaths during a turn and the modes without a track wait.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

public class TurnTests
{
    static void Give(HeroController h, int affix, float value) => h.currData.buffs.Add(new AffixValue(affix, value));

    /// <summary>
    /// Takes the first matching entry of the whole log, so an earlier entry of the same kind would
    /// be picked instead; it throws when there is none.
    /// </summary>
    static double TimeOf(HeadlessBattle b, BattleEntryKind kind, ActorController who) =>
        b.log.entries.First(e => e.kind == kind && e.actor == who).time;

    [Fact]
    public void Regeneration_then_poison_with_their_waits()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(2), [2]);
        var hero = b.Hero(0);
        hero.hpRate = 0.5f;
        hero.AddBuff(BuffGuide.poison, 2);
        hero.AddBuff(BuffGuide.regeneration, 1);
        // Stays at −1 if the hero never comes to wait, so the time assert then fails clearly.
        double waiting = -1;
        b.manager.WhenHeroWaiting += h => waiting = b.scheduler.Now;
        // With no command supplied the hero stays waiting, so no action of its own mixes with the
        // effects of the turn's start.
        b.command = null;
        double t0 = b.scheduler.Now;

        hero.ReadyToAct();
        b.Advance(2);

        Assert.Equal(t0 + 0.25, TimeOf(b, BattleEntryKind.Heal, hero), 6);
        // Each effect takes 0.25, with regeneration first, so the poison comes at 0.5. The hero
        // may act 0.75 after that.
        Assert.Equal(t0 + 0.5, TimeOf(b, BattleEntryKind.Damage, hero), 6);
        Assert.Equal(t0 + 1.25, waiting, 6);
        // Both buffs act with the stacks they had and then lose one: poison 2 deals 2 and falls to
        // 1, regeneration 1 heals 1 and is gone.
        Assert.Equal(1, hero.Stacks(BuffGuide.poison));
        Assert.Equal(0, hero.Stacks(BuffGuide.regeneration));
        Assert.Equal(249f, hero.GetHP(), 2); // 250 + 1 − 2
    }

    [Fact]
    public void A_stunned_actor_loses_its_turn_and_keeps_its_patience()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.dizziness, 1);
        hero.AddBuff(BuffGuide.patience, 1);
        // A value other than 0, so that the reset at the end of the lost turn can be seen.
        hero.distance = 300;
        var ends = new List<(ActorController, EndType, double)>();
        b.manager.WhenActorTurnEnd += (a, t) => ends.Add((a, t, b.scheduler.Now));
        double t0 = b.scheduler.Now;

        hero.ReadyToAct();
        b.Advance(1.3);

        // The times are rounded because the tuples are compared exactly. The single element also
        // shows that the turn ended only once.
        Assert.Equal([(hero, EndType.debuff, t0 + 1.25)], ends.Select(e => (e.Item1, e.Item2, Math.Round(e.Item3, 6))).ToList());
        // The turn ends as debuff, which leaves patience alone, unlike an attack or a defence in
        // the next test. The lost turn still counts in turnCount.
        Assert.Equal(1, hero.Stacks(BuffGuide.patience));
        Assert.Equal(0, hero.Stacks(BuffGuide.dizziness));
        Assert.Equal(0f, hero.distance);
        Assert.Equal(1, hero.turnCount);
    }

    /// <summary>
    /// The single patience stack is used up by ending a turn with an attack or a defence, and its
    /// end brings the 3 dizziness. A rest keeps the stack, so no dizziness follows.
    /// </summary>
    [Theory]
    [InlineData(EndType.attack, 0, 3)]
    [InlineData(EndType.defend, 0, 3)]
    [InlineData(EndType.rest, 1, 0)]
    public void Patience_runs_out_into_three_dizziness(EndType type, int patience, int dizziness)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.patience, 1);
        hero.ActEnd(type);
        Assert.Equal(patience, hero.Stacks(BuffGuide.patience));
        Assert.Equal(dizziness, hero.Stacks(BuffGuide.dizziness));
    }

    [Fact]
    public void Confused_loses_its_stack_before_the_penalty_on_a_skill_turn()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.confused, 1);
        // The stack goes on a skill turn too, but without the loss of attack. It has to be added
        // again for the attack turn, where it costs 5.
        hero.ActEnd(EndType.skill);
        Assert.Equal(0, hero.Stacks(BuffGuide.attack));
        hero.AddBuff(BuffGuide.confused, 1);
        hero.ActEnd(EndType.attack);
        Assert.Equal(-5, hero.Stacks(BuffGuide.attack));
    }

    [Fact]
    public void A_continuous_attack_deals_full_then_half()
    {
        // The queued roll of 0 is under affix 28's 0.5 and allows the second hit; the default of
        // 0.9 is over it, so no third follows.
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], new ScriptedRandom(0.9f).Enqueue(0f));
        var hero = b.Hero(0); // attack 20
        var enemy = b.Enemy(0);
        Give(hero, 28, 0.5f);
        b.manager.currActor = hero;
        hero.StartAttack(enemy);
        b.Advance(5);
        Assert.Equal([20, 10], b.Damages(enemy));
        // The two hits are one attack: the count rises by one and the turn ends once.
        Assert.Equal(1, hero.atkCount);
        Assert.Single(b.log.Of(BattleEntryKind.TurnEnd));
    }

    [Fact]
    public void A_target_killed_by_the_first_hit_ends_the_attack()
    {
        // The second enemy keeps the battle going after the first one falls, so the single TurnEnd
        // comes from the attack and not from the end of the battle.
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [0, 2], new ScriptedRandom(0.9f).Enqueue(0f));
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        // Affix 28 at 1 would bring a second hit, as in the test before; the raised attack kills
        // the target first, and the hit is dropped.
        Give(hero, 28, 1f);
        Give(hero, 0, 100f);
        b.manager.currActor = hero;
        hero.StartAttack(enemy);
        b.Advance(5);
        Assert.Single(b.Damages(enemy));
        Assert.Single(b.log.Of(BattleEntryKind.TurnEnd));
    }

    [Fact]
    public void A_counterattack_follows_a_hit_unless_the_target_is_stunned()
    {
        foreach (bool stunned in new[] { false, true })
        {
            // The roll of 0.1 is under the enemy's 0.5 for affix 30, so without the stun the
            // counter is certain. Each pass builds a new battle so that no state carries over.
            var b = BattleFixture.Standing(BattleFixture.Run(2), [0], new ScriptedRandom(0.1f),
                tweak: c => c.enemys[0].talent.Add(new AffixValue(30, 0.5f)));
            var hero = b.Hero(0);
            var enemy = b.Enemy(0);
            if (stunned) enemy.AddBuff(BuffGuide.dizziness, 1);
            b.manager.currActor = hero;
            hero.StartAttack(enemy);
            b.Advance(5);
            // Enemy 0 has attack 8 and counters with the factor 1.
            Assert.Equal(stunned ? [] : [8], b.Damages(hero));
        }
    }

    [Fact]
    public void Defending_adds_the_rounded_up_defence_until_the_next_own_turn()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0); // defence 5
        Give(hero, 6, 1f);
        Give(hero, 7, 0.2f); // 6 × 1.2 = 7.2
        // StartDefend is called without a turn start, so the lock is set by hand.
        hero.actionLock = true;
        hero.StartDefend();
        // The value holds only what defending adds, not the base of 5, which is why it can return
        // to 0. Here 7.2 rounds up to 8.
        Assert.Equal(8, hero.defense);
        b.Advance(1);
        Assert.Equal(8, hero.defense);
        b.command = null;
        hero.ReadyToAct();
        // Read without advancing the time: the defence goes at the very start of the turn, before
        // any wait.
        Assert.Equal(0, hero.defense);
    }

    [Fact]
    public void Rest_gains_one_action_point_and_removes_a_carditis_stack()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.carditis, 2);
        int ap = hero.ap;
        hero.actionLock = true;
        hero.Rest();
        // The point, the carditis stack, the count and the label change within the call; only the
        // end of the turn waits, and is looked for after 0.6.
        Assert.Equal(ap + 1, hero.ap);
        Assert.Equal(1, hero.Stacks(BuffGuide.carditis));
        Assert.Equal(1, hero.restCount);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Label && e.text == "+1" && e.color == "#2EC1FF");
        b.Advance(0.6);
        Assert.Equal(EndType.rest.ToString(), b.log.Of(BattleEntryKind.TurnEnd).Single().text);
    }

    [Fact]
    public void Turn_start_clears_dexterity_and_applies_life_death_and_the_mood_pairs_once()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        // The large number shows that the turn's start removes the whole buff and not just a
        // stack.
        hero.AddBuff(BuffGuide.dexterity, 333);
        hero.AddBuff(BuffGuide.death, 3);
        hero.AddBuff(BuffGuide.life, 1);
        hero.AddBuff(BuffGuide.dissocial, 2);
        hero.AddBuff(BuffGuide.openminded, 1);
        b.command = null;
        hero.ReadyToAct();
        Assert.Equal(0, hero.Stacks(BuffGuide.dexterity));
        // Read right after ReadyToAct, with no time run. The sums are exact, so applying the buffs
        // a second time would fail.
        Assert.Equal(10 + 7, hero.Stacks(BuffGuide.attack));
        Assert.Equal(10 + 7, hero.Stacks(BuffGuide.speed));
    }

    [Fact]
    public void A_degression_buff_goes_at_the_next_turn_end_and_a_normal_one_stays()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.anger, 1);   // degression in the fixture
        hero.AddBuff(BuffGuide.magic, 1);   // normal
        // One turn end is enough, as each buff has a single stack; the kind of turn is a rest, so
        // no attack or skill effect takes part.
        hero.ActEnd(EndType.rest);
        Assert.Equal(0, hero.Stacks(BuffGuide.anger));
        Assert.Equal(1, hero.Stacks(BuffGuide.magic));
    }
}

/// <summary>
/// Covers the turn passing on when its owner dies, where the death and the normal end could each
/// start the next turn or neither could. Two heroes take part in those cases, so that the battle
/// goes on after the first one falls.
/// </summary>
public class TurnHandOverTests
{
    [Fact]
    public void An_actor_killed_by_its_own_poison_hands_the_turn_on()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.poison, 500);
        b.manager.currActor = hero;
        hero.ReadyToAct();
        // Without regeneration the poison acts at 0.25, so 0.3 is just past the death and still
        // before the next pick.
        b.Advance(0.3);
        Assert.False(hero.inBattle);
        Assert.Empty(b.log.Of(BattleEntryKind.TurnEnd));
        b.Advance(0.3);
        // The next turn is picked once, 0.25 s after the death.
        var turns = b.log.Of(BattleEntryKind.Turn).ToList();
        Assert.Single(turns);
        // 0.25 to the poison and 0.25 to the pick, counted from the first entry in the log.
        Assert.Equal(0.25 + 0.25, turns[0].time - b.log.entries[0].time, 3);
        Assert.DoesNotContain("Hero0", turns[0].text);
    }

    [Fact]
    public void An_attacker_killed_by_a_counterattack_loses_the_rest_of_its_turn()
    {
        // Affix 30 at 1 makes the counterattack certain with a roll of 0.1, and affix 65 makes it
        // strong enough to kill the hero.
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [1], new ScriptedRandom(0.1f),
            tweak: c => { c.enemys[1].talent.Add(new AffixValue(30, 1f)); c.enemys[1].talent.Add(new AffixValue(65, 20f)); });
        var hero = b.Hero(0);
        b.manager.currActor = hero;
        hero.StartAttack(b.Enemy(0));
        b.Advance(3);
        Assert.False(hero.inBattle);
        Assert.DoesNotContain(b.log.Of(BattleEntryKind.TurnEnd), e => e.actor == hero);
        Assert.Single(b.log.Of(BattleEntryKind.Turn));
        // The outcome is still empty because the second hero stands, so the battle goes on with
        // the next turn.
        Assert.Equal(BattleManager.Outcome.Empty, b.manager.outcome);
    }

    [Fact]
    public void A_death_at_the_end_of_the_own_turn_starts_only_one_next_turn()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var hero = b.Hero(0);
        b.manager.currActor = hero;
        // Kills the hero inside the event of its own turn end, so the death and the turn end both
        // have cause to pass the turn on within the same moment.
        b.manager.WhenActorTurnEnd += (a, t) => { if (a == hero) hero.RemoveHP(1000, null, ActorController.DmgType.Other); };
        hero.ActEnd(ActorController.EndType.rest);
        b.Advance(0.3);
        Assert.Single(b.log.Of(BattleEntryKind.Turn));
    }

    [Fact]
    public void Fast_mode_and_the_list_mode_skip_the_track_wait()
    {
        // Each mode is switched on alone, since either one has to be enough to skip the wait.
        foreach (var (fast, list) in new[] { (1, 0), (0, 1) })
        {
            var b = BattleFixture.Standing(BattleFixture.Run(0), [0]);
            b.manager.fastMode = fast;
            b.manager.progressBarMode = list;
            b.command = null;
            double waiting = -1;
            b.manager.WhenHeroWaiting += h => waiting = b.scheduler.Now;
            double t0 = b.scheduler.Now;
            b.manager.NextActorAct();
            b.Advance(1);
            // Two waits of 0.25, one before the pick and one before the hero may act, and no time
            // for moving along the track.
            Assert.Equal(t0 + 0.25 + 0.25, waiting, 5);
        }
    }
}

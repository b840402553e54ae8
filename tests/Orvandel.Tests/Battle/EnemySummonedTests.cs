/*
 * Checks how enemies and summoned allies choose their turns, keep their hate tables and leave the
 * battle. Battle sets up a headless fight whose configuration a test can tweak first, and TurnOf
 * drives one actor through a single turn and returns how it ended. The remaining tests call actor
 * methods directly and read health, hate entries, timings and the battle log.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Screens.Loot;
using Orvandel.Tools.Battle;

namespace Orvandel.Tests.Battle;

public class EnemySummonedTests
{
    /// <summary>
    /// Both default enemies have id 2, so a tweak of enemys[2] changes the two of them alike.
    /// </summary>
    static HeadlessBattle Battle(Action<ConfigManager>? tweak = null, int[]? heroes = null, int[]? enemies = null) =>
        SkillTests.Battle(45, [0.5f], SkillTarget.Friend, heroes ?? [0, 1], enemies ?? [2, 2], tweak: tweak);

    static string TurnOf(HeadlessBattle b, ActorController a)
    {
        // The actor is made current by hand, since the test and not the turn order picks who acts.
        b.manager.currActor = a;
        a.StartToAct();
        SkillTests.RunUntilTurnEnd(b, a);
        // Takes the actor's first turn end in the log, so the result is only right for an actor
        // that has not ended a turn before.
        return b.log.Of(BattleEntryKind.TurnEnd).First(e => e.actor == a).text;
    }

    [Fact]
    public void An_enemy_with_an_empty_hate_table_rests_so_the_turn_ends()
    {
        var b = Battle();
        var e = b.Enemy(0);
        e.hateDic.Clear();
        Assert.Equal("rest", TurnOf(b, e));
    }

    [Fact]
    public void A_summoned_ally_with_no_enemy_left_ends_nothing_once_the_battle_is_decided()
    {
        var b = Battle();
        var s = b.manager.CreateSummoned(0, b.manager.ConvertRealPosition(-1, 3, 2));
        // ToList takes a snapshot first, so that enemies leaving through Recover cannot disturb
        // the enumeration.
        foreach (var e in b.manager.GetAllActors().OfType<EnemyController>().ToList()) e.Recover();
        s.StartToAct();
        Assert.Equal(BattleManager.Outcome.Victory, b.manager.outcome);
        Assert.Equal(0, s.restCount);
    }

    [Fact]
    public void Enemy_skill_candidates_against_heroes_go_by_hate_and_healers_pick_the_most_hurt()
    {
        // Target kinds are relative to the caster: Enemy, for a monster's skill, yields heroes.
        // Hero 1 comes first because its hate was raised to 50.
        var b = Battle(tweak: c => { c.enemys[2].skillId = 4; c.skills[4].target = (int)SkillTarget.Enemy; });
        var e = b.Enemy(0);
        e.SetHateValue(b.Hero(1), 50, true);
        Assert.Equal(b.Hero(1), e.GetSkillCandidates(b.manager.config.skills[4])[0]);

        var heal = Battle(tweak: c => { c.enemys[2].skillId = 4; c.enemys[2].behaviour = (int)Behaviour.Heal; c.skills[4].values = [1f]; });
        var healer = heal.Enemy(0);
        var hurt = heal.Enemy(1);
        // The other enemy at 0.5 is worse off than the healer at 0.6, so the heal must go there
        // and leave the healer's own rate alone.
        hurt.hpRate = 0.5f;
        healer.hpRate = 0.6f;
        healer.ap = 5;
        Assert.Equal("skill", TurnOf(heal, healer));
        // The rate rises by 0.005, which is 5 points on a maximum of 1000.
        Assert.Equal(0.505f, hurt.hpRate, 3); // healed by its attack 5
        Assert.Equal(0.6f, healer.hpRate, 3);
    }

    [Fact]
    public void A_summoned_healer_picks_the_lowest_health_of_its_side()
    {
        var b = Battle(tweak: c =>
        {
            c.summoneds[0].behaviour = (int)Behaviour.Skill;
            c.summoneds[0].skillId = 4;
            c.skills[4].target = (int)SkillTarget.Friend;
            c.skills[4].values = [1f];
        });
        var s = b.Hero(0).SummonFriend(0)!;
        s.ap = 5;
        b.Hero(1).hpRate = 0.5f;
        Assert.Equal("skill", TurnOf(b, s));
        // Half health is 60 points for hero 1, and the summon's heal at factor 1 adds 6.
        Assert.Equal(60f + 6f, b.Hero(1).GetHP(), 3);
    }

    [Fact]
    public void A_summoned_ally_enters_every_hate_table_at_0_and_leaves_them_on_tear_down()
    {
        var b = Battle();
        var s = b.Hero(0).SummonFriend(0)!;
        // The entry must exist with value 0 in each enemy's table, and tearing the summon down
        // must remove the key, not just reset it.
        Assert.All(b.manager.GetAllActors().OfType<EnemyController>(), e => Assert.Equal(0, e.hateDic[s]));
        s.Recover();
        Assert.All(b.manager.GetAllActors().OfType<EnemyController>(), e => Assert.False(e.hateDic.ContainsKey(s)));
    }

    /// <summary>
    /// The rows fit a base of six turns: 6 - 4 leaves 2, and 6 - 6 leaves 0 but still allows one,
    /// as the check comes when a turn ends.
    /// </summary>
    [Theory]
    [InlineData(-4f, 2)]
    [InlineData(-6f, 1)] // no time at all: it leaves at the end of its first turn
    public void A_summoned_ally_acts_its_duration_of_turns_then_leaves(float a183, int turns)
    {
        var b = Battle(tweak: c => c.summoneds[0].talent = [new AffixValue(183, a183)]);
        var s = b.Hero(0).SummonFriend(0)!;
        int acted = 0;
        // The cap of 10 ends the loop even if the summon stays, so the count below fails instead
        // of the test hanging.
        while (s.inBattle && acted < 10)
        {
            s.ActEnd(ActorController.EndType.rest);
            b.manager.StopTurnOrder();
            acted++;
        }
        Assert.Equal(turns, acted);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Leave && e.actor == s);
    }

    [Fact]
    public void Animation_timings_follow_fast_mode_heroes_both_parts_monsters_only_the_impact()
    {
        var b = Battle(tweak: c => c.skills[45].type = (int)SkillType.buffAnim);
        var h = b.Hero(0);
        var e = b.Enemy(0);
        Assert.Equal((0.5f, 1f), e.DisplaySkillAnim()); // a buff skill: no animation
        Assert.Equal((0.5f, 1f), h.DisplayAttackAnim());
        // Fast mode 1 quarters the wait before impact, 0.5 to 0.125. The part after it shrinks
        // from 1 to 0.25 for a hero but stays 1 for a monster.
        b.manager.fastMode = 1;
        Assert.Equal((0.125f, 0.25f), h.DisplayAttackAnim());
        Assert.Equal((0.125f, 1f), e.DisplayAttackAnim());
        Assert.Contains(b.log.entries, x => x.kind == BattleEntryKind.Anim && x.actor == h && x.text == "Buff" || x.text == "Attack1");
        // The screen fits the figures to the pair the rules wait on, which the announcement carries.
        var last = b.log.Of(BattleEntryKind.Anim).Last();
        Assert.Equal((e, 0.125f, 1f), (last.actor, last.hit, last.after));
    }

    [Fact]
    public void An_enemy_skill_with_too_few_points_falls_back_to_rest()
    {
        // The skill costs 3 and the enemy has 2 points, so the Skill behaviour ends in a rest
        // rather than a stuck turn.
        var b = Battle(tweak: c => { c.enemys[2].behaviour = (int)Behaviour.Skill; c.enemys[2].skillId = 45; c.skills[45].cost = 3; });
        var e = b.Enemy(0);
        e.ap = 2;
        Assert.Equal("rest", TurnOf(b, e));
    }

    [Fact]
    public void Skill_23_without_points_is_refused_by_every_caller()
    {
        var b = Battle(tweak: c => { c.enemys[2].behaviour = (int)Behaviour.Skill; c.enemys[2].skillId = 23; c.skills[23].target = (int)SkillTarget.Self; });
        var e = b.Enemy(0);
        e.ap = 0;
        // The direct check and the enemy's own turn must agree that 0 points are not enough.
        Assert.False(e.CanPayForSkill());
        Assert.Equal("rest", TurnOf(b, e));
    }
}

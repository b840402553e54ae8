/*
 * Checks which action an enemy picks under each behaviour value, and how low health, disarm,
 * silence or empty action points change that pick. Choose runs the enemy's turns by hand on a
 * fixture battle and joins the turn-end kinds with commas, which the tests compare as text. The
 * summon test drives its actor directly and reads a rest counter.
 */
using Orvandel.Battle;
using Orvandel.Core;

namespace Orvandel.Tests.Battle;

public class BehaviourTests
{
    /// <summary>Lets enemy 2 (behaviour b) choose one action and returns how its turn ended.</summary>
    static string Choose(int behaviour, Action<EnemyController>? before = null, int turns = 1)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], tweak: c => c.enemys[2].behaviour = behaviour);
        var enemy = b.Enemy(0);
        enemy.ap = 5;
        // Runs after ap is set to 5, so a test can overwrite that value, as the ap = 0 case does
        // to force a rest.
        before?.Invoke(enemy);
        var ends = new List<string>();
        b.manager.WhenActorTurnEnd += (a, t) => { if (a == enemy) ends.Add(t.ToString()); };
        for (int i = 0; i < turns; i++)
        {
            // The automatic order is stopped on every pass, so that the enemy acts again instead
            // of the turn passing to another actor.
            b.manager.StopTurnOrder();
            b.manager.currActor = enemy;
            enemy.StartToAct();
            b.Advance(3);
        }
        return string.Join(",", ends);
    }

    [Theory]
    [InlineData((int)Behaviour.Attack, "attack")]
    [InlineData(7, "attack")]
    [InlineData((int)Behaviour.Skill, "skill,rest")]   // the fixture's skill may be used once
    [InlineData((int)Behaviour.Defend, "skill,defend")]
    [InlineData((int)Behaviour.Mix, "skill,attack")]
    [InlineData((int)Behaviour.Heal, "rest,rest")]     // nobody of its side is at 60 % or below
    public void Enemy_behaviours_over_two_turns(int behaviour, string expected)
    {
        // The expected text sets the number of turns: "skill,rest" splits into two parts, so two
        // turns are played, while "attack" plays one.
        Assert.Equal(expected, Choose(behaviour, turns: expected.Split(',').Length));
    }

    [Fact]
    public void A_hurt_side_gets_the_healer_and_disarm_or_silence_change_the_choice()
    {
        Assert.Equal("skill", Choose((int)Behaviour.Heal, e => e.hpRate = 0.6f));
        Assert.Equal("defend", Choose((int)Behaviour.Attack, e => e.AddBuff(BuffGuide.disarm, 1)));
        Assert.Equal("attack", Choose((int)Behaviour.Mix, e => e.AddBuff(BuffGuide.silence, 1)));
        Assert.Equal("defend", Choose((int)Behaviour.Mix, e => { e.AddBuff(BuffGuide.silence, 1); e.AddBuff(BuffGuide.disarm, 1); }));
        Assert.Equal("rest", Choose((int)Behaviour.Skill, e => e.ap = 0));
    }

    [Fact]
    public void A_disarmed_summon_of_the_attack_behaviour_rests()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var s = b.manager.CreateSummoned(0, b.manager.ConvertRealPosition(-1, 2, 1));
        s.AddBuff(BuffGuide.disarm, 1);
        b.manager.currActor = s;
        s.StartToAct();
        Assert.Equal(1, s.restCount);
    }
}

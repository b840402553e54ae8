/*
 * Checks how buff stacks change, which changes are announced, and what certain buffs do at the
 * start or end of a turn. Each test builds its own fixture battle, adds stacks directly and then
 * calls the turn step concerned, ReadyToAct or ActEnd, without playing a whole round. Results are
 * read from the stacks, the battle log or the manager's actor list.
 */
using Orvandel.Battle;
using Orvandel.Core;

namespace Orvandel.Tests.Battle;

public class BuffTests
{
    [Theory]
    [InlineData(BuffGuide.poison, 3, -5, 0)]
    [InlineData(BuffGuide.speed, 3, -5, -2)] // PorN in the fixture
    [InlineData(BuffGuide.poison, 3, 2, 5)]
    public void Stacks_stop_at_zero_unless_the_buff_may_be_negative(BuffGuide buff, int start, int change, int expected)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(buff, start);
        // Every row starts at 3 stacks, so the flag has to be false here; after the change only
        // the speed row, 3 − 5 = −2, may raise it.
        Assert.False(hero.AnyStacksBelowZero());
        hero.AddBuff(buff, change);
        Assert.Equal(expected, hero.Stacks(buff));
        Assert.Equal(expected < 0, hero.AnyStacksBelowZero());
    }

    [Fact]
    public void Only_dizziness_and_dexterity_gains_show_a_label()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.dizziness, 1);
        hero.AddBuff(BuffGuide.dexterity, 3);
        hero.AddBuff(BuffGuide.dizziness, -1);
        hero.AddBuff(BuffGuide.poison, 2);
        hero.AddBuff(99, 4); // not a buff id: ignored
        var labels = b.log.Of(BattleEntryKind.Label).Select(e => (e.category, e.entry, e.color)).ToList();
        // Five calls leave two labels: the dizziness loss, the poison gain and the unknown id add
        // none. The list also fixes their order.
        Assert.Equal([("actor", 7, "#FFA500"), ("actor", 15, "#91D41F")], labels);
    }

    [Fact]
    public void Clearing_ignores_the_kind_and_decay_takes_one_from_degression_buffs()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.speed, -4);
        hero.ClearBuff(BuffGuide.speed);
        Assert.Equal(0, hero.Stacks(BuffGuide.speed));
        hero.AddBuff(BuffGuide.exhaustion, 2);
        hero.AddBuff(BuffGuide.poison, 2);
        hero.AutoReduceAllBuff();
        // Exhaustion drops from 2 to 1 while poison keeps its 2, because only buffs marked for
        // degression decay here.
        Assert.Equal((1, 2), (hero.Stacks(BuffGuide.exhaustion), hero.Stacks(BuffGuide.poison)));
    }

    [Fact]
    public void Jian_adds_to_attack_and_a_differing_onemind_gives_six()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var (h0, h1) = (b.Hero(0), b.Hero(1));
        h0.AddBuff(BuffGuide.jian, 3);
        h1.AddBuff(BuffGuide.onemind, 1);
        b.command = null;
        h0.ReadyToAct();
        // The 3 comes from jian and the 6 from onemind, which hero 1 has and hero 0 lacks. Jian is
        // not spent by this, as the drop to 2 below shows.
        Assert.Equal(3 + 6, h0.Stacks(BuffGuide.attack));
        // Taking damage costs one jian stack.
        h0.ReduceHP(1, null, ActorController.DmgType.Other);
        Assert.Equal(2, h0.Stacks(BuffGuide.jian));
    }

    [Fact]
    public void Yin_and_yang_burst_together_and_carditis_needs_four()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(2), [2]); // 500 health
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.yin, 2);
        hero.AddBuff(BuffGuide.yang, 1);
        hero.AddBuff(BuffGuide.carditis, 4);
        b.command = null;
        hero.ReadyToAct();
        b.Advance(2);
        // One yin and one yang are used as a pair, which leaves 2 − 1 = 1 yin and 0 yang. The
        // pair's 30 lands before the 250 of carditis, and together they take 280 of 500 health, so
        // the hero survives to be checked.
        Assert.Equal([30, 250], b.Damages(hero));
        Assert.Equal((1, 0, 0), (hero.Stacks(BuffGuide.yin), hero.Stacks(BuffGuide.yang), hero.Stacks(BuffGuide.carditis)));
    }

    [Fact]
    public void A_summon_leaves_at_the_end_of_its_turn_once_its_time_is_up()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var s = b.manager.CreateSummoned(0, b.manager.ConvertRealPosition(-1, 2, 1));
        s.AddBuff(BuffGuide.time, 2);
        s.ActEnd(ActorController.EndType.rest);
        Assert.True(s.inBattle);
        // The first turn end uses one of the two time stacks and the second uses the last, which
        // removes the summon from the battle, the actor list and the enemy's hate table.
        s.ActEnd(ActorController.EndType.rest);
        Assert.False(s.inBattle);
        Assert.DoesNotContain(s, b.manager.GetAllActors());
        Assert.False(b.Enemy(0).hateDic.ContainsKey(s));
    }
}

/*
 * Pins the rules that turn a won battle into rewards: gold and experience, the extra prizes on
 * offer, the step to the next stage, the property choices of a levelled hero and the bonuses read
 * from the battlefield. Most tests call the static rules with plain values or a small run and
 * compare the numbers. Level-ups form a chain: AddExp grants property points, GetPropertys lists
 * the candidates for the hero's present number of upgrades, and AddProperty spends one point on
 * the chosen one.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.Battle;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Run;

public class VictoryRulesTests
{
    [Theory]
    [InlineData(SignType.eliteEnemy, PrizeType.weapon, 0, 0f, 3, 200)]
    [InlineData(SignType.boss, PrizeType.weapon, 2, 0f, 10, 300)]
    [InlineData(SignType.enemy, PrizeType.weapon, 1, 0f, 0, 100)]
    [InlineData(SignType.enemy, PrizeType.gold, 1, 0f, 6, 100)]
    [InlineData(SignType.enemy, PrizeType.gold, 0, 0.5f, 5, 100)]
    [InlineData(SignType.boss, PrizeType.gold, 1, 1f, 14, 300)]
    public void Gold_and_experience_by_node(SignType kind, PrizeType prize, int stage, float coin, int gold, int exp)
    {
        // Gold depends on all four inputs: at stage 1 an ordinary enemy gives 6 with the gold
        // prize but 0 with a weapon, while elites and bosses pay with a weapon prize too.
        // Experience follows the kind of node alone when its bonus is 0.
        Assert.Equal(gold, VictoryRules.GetMoney(kind, prize, stage, coin));
        Assert.Equal(exp, VictoryRules.GetExp(kind, 0f));
    }

    /// <summary>
    /// 100 * 1.333 is 133.3, which becomes 134.
    /// </summary>
    [Fact]
    public void Experience_bonus_rounds_up() => Assert.Equal(134, VictoryRules.GetExp(SignType.enemy, 0.333f));

    [Theory]
    [InlineData(SignType.enemy, PrizeType.equipment, "E...", -1)]
    [InlineData(SignType.enemy, PrizeType.weapon, ".W..", -1)]
    [InlineData(SignType.enemy, PrizeType.gem, "..G.", -1)]
    [InlineData(SignType.enemy, PrizeType.gold, "...$", -1)]
    [InlineData(SignType.eliteEnemy, PrizeType.gem, "E..$", 2)]
    [InlineData(SignType.boss, PrizeType.gem, ".WG$", 3)]
    public void Extra_prize_table(SignType kind, PrizeType prize, string shown, int qua)
    {
        // An ordinary enemy shows just its own prize, with no set quality. In the elite and boss
        // rows the gem prize does not decide the panels: the elite offers equipment of quality 2,
        // the boss a weapon and a gem of quality 3, both with gold.
        var p = VictoryRules.GetExtraPrize(kind, prize, 1);
        Assert.Equal(shown, $"{(p.equipment ? 'E' : '.')}{(p.weapon ? 'W' : '.')}{(p.gem ? 'G' : '.')}{(p.goldPanel ? '$' : '.')}");
        // Reads the first panel shown, so for a boss it sees only the weapon; the gem's quality
        // needs its own check below. Gold alone falls through to -1.
        int given = p.equipment ? p.equipQua : p.weapon ? p.weaponQua : p.gem ? p.gemQua : -1;
        Assert.Equal(qua, given);
        if (kind == SignType.boss) Assert.Equal(3, p.gemQua);
    }

    [Fact]
    public void Boss_advance_heals_the_team_but_not_the_reserve()
    {
        var g = StateGame.Boot().WithRun();
        var run = g.battle.mapData;
        run.stage = 1; run.battleAmount = 5; run.mapPos.Add(new GamePos(5, 0));
        g.Hero(0).hpRate = 0.3f;
        // A hero in the bag is outside the team that heroDatas holds, so its rate must stay at 0.2
        // while the team's goes to 1.
        var reserve = new HeroData(Ids.Next(), 1) { hpRate = 0.2f };
        g.battle.AddHeroToBag(reserve);
        VictoryRules.AdvanceStage(g.battle);
        Assert.Equal((2, 0, 0), (run.stage, run.battleAmount, run.mapPos.Count));
        Assert.Equal(1f, g.Hero(0).hpRate);
        Assert.Equal(0.2f, reserve.hpRate);
    }
}

public class PropertyRulesTests
{
    static string Show(IEnumerable<UpgradeProperty> pops) =>
        string.Join(" ", pops.Select(p => $"{p.affix.id}:{p.affix.value}q{p.quality}"));

    /// <summary>
    /// Every fifth choice, here after 4, 9 or 19 upgrades, offers the hero's own properties at
    /// quality 4. The other rows offer the general four at quality had / 5, capped at 3, with
    /// values multiplied by quality + 1: after 5 upgrades affix 2 gives 3 * 2 = 6, after 40 it
    /// gives 3 * 4 = 12.
    /// </summary>
    [Theory]
    [InlineData(0, "0:1q0 2:3q0 4:1q0 6:1q0")]
    [InlineData(3, "0:1q0 2:3q0 4:1q0 6:1q0")]
    [InlineData(4, "7:2q4 9:5q4")]
    [InlineData(5, "0:2q1 2:6q1 4:2q1 6:2q1")]
    [InlineData(9, "7:2q4 9:5q4")]
    [InlineData(15, "0:4q3 2:12q3 4:4q3 6:4q3")]
    [InlineData(40, "0:4q3 2:12q3 4:4q3 6:4q3")]
    [InlineData(19, "7:2q4 9:5q4")]
    public void Candidates_by_upgrades_so_far(int had, string expected)
    {
        var config = StateGame.Config();
        config.heros[3].prop = [new AffixValue(7, 2), new AffixValue(9, 5)];
        var hero = new HeroData { id = 3, guid = 1 };
        // Blank upgrades are enough, because the expected list turns on how many there are.
        for (int i = 0; i < had; i++) hero.pops.Add(new UpgradeProperty());
        Assert.Equal(expected, Show(PropertyRules.GetPropertys(hero, config)));
    }

    [Fact]
    public void Two_levels_give_two_choices_and_no_third()
    {
        var g = StateGame.Boot().WithRun();
        var hero = g.Hero(0);
        int levels = g.battle.AddExp(200, hero.guid);
        Assert.Equal(2, levels);
        var first = PropertyRules.GetPropertys(hero, g.config)[1];
        Assert.True(PropertyRules.AddProperty(g.battle, hero.guid, first));
        // The candidates are asked for again since the hero now has one upgrade. Index 1 gave
        // affix 2 and index 0 gives affix 0, hence the order [2, 0] at the end.
        Assert.True(PropertyRules.AddProperty(g.battle, hero.guid, PropertyRules.GetPropertys(hero, g.config)[0]));
        Assert.False(PropertyRules.AddProperty(g.battle, hero.guid, first));
        Assert.Equal(0, hero.propPoint);
        Assert.Equal([2, 0], hero.pops.Select(p => p.affix.id));
    }
}

public class VictoryBonusTests
{
    // The largest bonus of any actor still standing counts; the party-size conditions come from the battle's start.
    [Theory]
    [InlineData(4, 0.5f, 0.25f, 0f, 0.75f, 0f)]   // a party of 4 adds A171 to A92
    [InlineData(3, 0.5f, 0.25f, 0f, 0.5f, 0f)]    // a party of 3 does not
    [InlineData(1, 0f, 0f, 0.4f, 0f, 0.4f)]       // a lone hero gets A170 on the experience
    [InlineData(2, 0f, 0f, 0.4f, 0f, 0f)]
    public void Coin_and_experience_bonus_from_the_actors_on_the_battlefield(int party, float a92, float a171, float a170, float coin, float exp)
    {
        var run = Orvandel.Tests.Battle.BattleFixture.Run(Enumerable.Repeat(0, party).ToArray());
        // The first hero carries zeros and the last the real values, so a rule that stopped at the
        // first bearer would return 0. In a party of one both sets land on the same hero. With
        // four heroes the coin bonus is 0.5 + 0.25 = 0.75.
        run.heroDatas[0].buffs.AddRange([new AffixValue(92, 0), new AffixValue(171, 0), new AffixValue(170, 0)]);
        run.heroDatas[^1].buffs.AddRange([new AffixValue(92, a92), new AffixValue(171, a171), new AffixValue(170, a170)]);
        var b = Orvandel.Tests.Battle.BattleFixture.Standing(run, [0]);
        Assert.Equal(coin, VictoryRules.CoinBonus(b.manager), 3);
        Assert.Equal(exp, VictoryRules.ExpBonus(b.manager), 3);
    }
}

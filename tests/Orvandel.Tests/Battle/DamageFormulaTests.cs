using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

/// <summary>
/// The affixes of a hit's arithmetic, one at a time, on hero 0 (attack 20, health 100, speed 10) hitting enemy 2
/// (health 1000, no defence). Every draw is 0, so spreads add nothing and no chance below 1 fires.
/// </summary>
public class DamageFormulaTests
{
    static HeadlessBattle Battle() => BattleFixture.Standing(BattleFixture.Run(0, 2), [2], new ScriptedRandom(0f));

    static void Give(HeroController h, int affix, float value) => h.currData.buffs.Add(new AffixValue(affix, value));

    // affix, value, the target's health fraction, the damage of a hit of 10 before defences
    public static TheoryData<int, float, float, float> DamageCases => new()
    {
        // flat bonus against a target at full health
        { 14, 5f, 1f, 15f },
        { 14, 5f, 0.75f, 10f },
        { 14, 5f, 0.5f, 10f },
        { 14, -30f, 1f, 1f },      // the flat term never drops below 1
        // multiplier bonus against a target at full health
        { 15, 0.5f, 1f, 15f },
        { 15, 0.5f, 0.75f, 10f },
        { 15, -2f, 1f, 0f },       // the multiplier never drops below 0
        // flat bonus against a target at half health or less
        { 16, 5f, 0.5f, 15f },
        { 16, 5f, 0.3f, 15f },
        { 16, 5f, 0.75f, 10f },
        { 16, 5f, 1f, 10f },
        // multiplier bonus against a target at half health or less
        { 17, 0.5f, 0.5f, 15f },
        { 17, 0.5f, 0.2f, 15f },
        { 17, 0.5f, 0.75f, 10f },
        { 17, 0.5f, 1f, 10f },
        // every hit
        { 38, 5f, 0.75f, 15f },
        { 38, 5f, 1f, 15f },
        { 38, -20f, 0.75f, 1f },
        { 76, 0.5f, 0.75f, 15f },
        { 76, 0.5f, 1f, 15f },
        { 76, -3f, 0.75f, 0f },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void Attacker_side_damage(int affix, float value, float targetHealth, float expected)
    {
        var b = Battle();
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        Give(hero, affix, value);
        enemy.hpRate = targetHealth;
        Assert.Equal(expected, hero.GetDamage(10, enemy), 3);
    }

    [Fact]
    public void Health_bonuses_of_both_kinds_add_to_the_flat_term_and_the_multiplier()
    {
        var b = Battle();
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        foreach (var (id, v) in new[] { (14, 2f), (15, 0.5f), (16, 4f), (17, 0.25f), (38, 1f), (76, 0.25f) }) Give(hero, id, v);
        Assert.Equal((10 + 2 + 1) * (1 + 0.5f + 0.25f), hero.GetDamage(10, enemy), 3);
        enemy.hpRate = 0.5f;
        Assert.Equal((10 + 4 + 1) * (1 + 0.25f + 0.25f), hero.GetDamage(10, enemy), 3);
    }

    // affix, value, the run's gold, the damage shown for a basic-attack hit of 10
    public static TheoryData<int, float, int, int> AttackCases => new()
    {
        { 44, 0.1f, 0, 20 },       // + a tenth of the attacker's 100 health
        { 44, -1f, 0, 1 },         // never below 1
        { 45, 0.5f, 0, 15 },       // + half of the attacker's speed of 10
        { 45, -2f, 0, 1 },
        { 145, 0.25f, 40, 20 },    // + a quarter of the run's 40 gold
        { 145, 0.25f, 0, 10 },
        { 145, -1f, 40, 1 },
    };

    [Theory]
    [MemberData(nameof(AttackCases))]
    public void Basic_attack_bonuses_on_own_health_speed_and_gold(int affix, float value, int gold, int shown)
    {
        var b = Battle();
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        b.run.gold = gold;
        Give(hero, affix, value);
        hero.Attacking(enemy, 10, DmgType.Attack);
        Assert.Equal([shown], b.Damages(enemy));

        // A skill hit leaves them out.
        b.log.Clear();
        hero.Attacking(enemy, 10, DmgType.Magic);
        Assert.Equal([10], b.Damages(enemy));
    }

    [Theory]
    [InlineData(DmgType.Attack, 1f, 1)]
    [InlineData(DmgType.Attack, 0f, 0)]
    [InlineData(DmgType.Magic, 1f, 0)]
    public void A_landed_basic_attack_hit_stuns_with_the_stun_chance(DmgType type, float chance, int dizziness)
    {
        var b = Battle();
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        Give(hero, 33, chance);
        hero.Attacking(enemy, 10, type);
        Assert.Equal(dizziness, enemy.Stacks(BuffGuide.dizziness));
    }

    // the attacker's negative and the target's positive stacks before and after one hit
    [Theory]
    [InlineData(DmgType.Attack, 2, 3, 1, 2)]
    [InlineData(DmgType.Attack, 1, 1, 0, 0)]
    [InlineData(DmgType.Attack, 2, 0, 2, 0)]
    [InlineData(DmgType.Attack, 0, 3, 0, 3)]
    [InlineData(DmgType.Magic, 2, 3, 2, 3)]
    public void Negative_and_positive_lose_a_stack_each_on_a_basic_attack_hit(DmgType type, int negative, int positive, int negativeAfter, int positiveAfter)
    {
        var b = Battle();
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        hero.AddBuff(BuffGuide.negative, negative);
        enemy.AddBuff(BuffGuide.positive, positive);
        hero.Attacking(enemy, 10, type);
        Assert.Equal((negativeAfter, positiveAfter), (hero.Stacks(BuffGuide.negative), enemy.Stacks(BuffGuide.positive)));
    }

    // A135, the healed hero's health out of 500, the healing, the shield gained
    [Theory]
    [InlineData(0.5f, 480, 50, 15)]
    [InlineData(0.25f, 480, 50, 8)]   // ⌈7.5⌉
    [InlineData(1f, 500, 20, 20)]
    [InlineData(0.5f, 400, 50, 0)]    // nothing beyond the maximum
    [InlineData(0f, 480, 50, 0)]
    [InlineData(-1f, 480, 50, 0)]
    public void Healing_beyond_maximum_health_turns_into_shield(float a135, int health, int healing, int shield)
    {
        var b = Battle();
        var hero = b.Hero(1); // hero 2: 500 health
        Give(hero, 135, a135);
        hero.hpRate = health / 500f;
        hero.ReceiveHealing(healing);
        Assert.Equal(shield, hero.Stacks(BuffGuide.shield));
    }

    // A8, A9, A10, A11, A36, turns completed, base → hate caused by the base, begin hate from the base
    public static TheoryData<float, float, float, float, float, int, int, float, int> HateCases => new()
    {
        { 0f, 0f, 0f, 0f, 0f, 0, 10, 10f, 10 },
        { 5f, 0f, 0f, 0f, 0f, 0, 10, 15f, 15 },
        { -20f, 0f, 0f, 0f, 0f, 0, 10, 1f, 1 },       // at least 1 before the multiplier
        { 0f, 0.5f, 0f, 0f, 0f, 0, 10, 15f, 15 },
        { 0f, 0.5f, 0f, 0f, 0f, 3, 10, 15f, 15 },     // A9 holds on every turn
        { 0f, -2f, 0f, 0f, 0f, 0, 10, 0f, 0 },        // the multiplier stops at 0
        { 0f, 0f, 0f, 0f, 0.5f, 0, 10, 15f, 15 },     // before the first turn ends
        { 0f, 0f, 0f, 0f, 0.5f, 1, 10, 10f, 10 },     // not afterwards
        { 0f, 0f, 6f, 0f, 0f, 0, 10, 10f, 16 },       // A10 counts for begin hate only
        { 0f, 0f, -30f, 0f, 0f, 0, 10, 10f, 1 },      // max(−20, 0) = 0, then at least 1
        { 0f, 0f, 0f, 0.25f, 0f, 0, 10, 10f, 13 },    // ⌈12.5⌉
        { 0f, 0f, 0f, -0.5f, 0f, 0, 10, 10f, 5 },
        { 2f, 0.5f, 3f, 0.5f, 0.25f, 0, 10, 21f, 40 }, // 12 × 1.75; ⌈15 × 1.75 × 1.5⌉ = ⌈39.375⌉
        { 2f, 0.5f, 3f, 0.5f, 0.25f, 2, 10, 18f, 34 }, // 12 × 1.5; ⌈15 × 1.5 × 1.5⌉ = ⌈33.75⌉
    };

    [Theory]
    [MemberData(nameof(HateCases))]
    public void Hate_caused_and_begin_hate(float a8, float a9, float a10, float a11, float a36, int turns, int baseV, float hate, int begin)
    {
        var b = Battle();
        var hero = b.Hero(0);
        foreach (var (id, v) in new[] { (8, a8), (9, a9), (10, a10), (11, a11), (36, a36) })
            if (v != 0) Give(hero, id, v);
        hero.turnCount = turns;
        Assert.Equal(hate, hero.GetHateValue(baseV), 3);
        Assert.Equal(begin, hero.GetBeginHate(baseV));
    }

    [Fact]
    public void Enemies_enter_begin_hate_and_add_hate_from_damage_through_the_same_formula()
    {
        var run = BattleFixture.Run(0);
        run.heroDatas[0].buffs.AddRange([new AffixValue(9, 0.5f), new AffixValue(10, 2f), new AffixValue(11, 0.25f)]);
        var b = BattleFixture.Standing(run, [2], new ScriptedRandom(0.5f), c => c.heros[0].beginHate = 10);
        var hero = b.Hero(0);
        var enemy = b.Enemy(0);
        // ⌈(10 + 2) × 1.5 × 1.25⌉ = ⌈22.5⌉
        Assert.Equal(23, enemy.hateDic[hero]);
        // A hit of 12 from the hero: 12 × 1.5 more.
        enemy.RemoveHP(12, hero, DmgType.Magic);
        Assert.Equal(23 + 18, enemy.hateDic[hero]);
    }
}

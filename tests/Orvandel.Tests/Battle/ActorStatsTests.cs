/*
 * Pins the arithmetic behind a battle actor's statistics: base values, affixes, buffs, health
 * thresholds, difficulty scaling and clamps. A battle test takes a battle from BattleFixture whose
 * turn order is already stopped, changes an actor through Give, AddBuff or its record, and reads a
 * getter straight away, so no turn shifts the numbers in between. Expected values follow from the
 * fixture's rows, above all hero row 0 with attack 20, speed 10, defence 5 and 100 health. The
 * formulas for enemy scaling and equipment strengthening are static and are called without a
 * battle.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

public class ActorStatsTests
{
    /// <summary>
    /// Writes straight to the record's buff list instead of going through the manager. A second
    /// call adds another entry rather than replacing the first, and the fixture has affix rows only
    /// below AffixCount.
    /// </summary>
    static void Give(HeroController h, int affix, float value) => h.currData.buffs.Add(new AffixValue(affix, value));

    [Fact]
    public void Without_affixes_or_buffs_the_statistics_are_the_base_values_but_at_least_one()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 2), [2]);
        var hero = b.Hero(0);
        Assert.Equal((20f, 5f, 10f, 100f), (hero.GetAttack(), hero.GetDefense(), hero.GetSpeed(), hero.GetMaxHP()));
        // Index 1 is the second hero of the run, which is config row 2.
        Assert.Equal(1f, b.Hero(1).GetDefense()); // defence 0 still counts 1
    }

    [Fact]
    public void Anger_and_inability_cancel()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.AddBuff(BuffGuide.anger, 1);
        Assert.Equal(30f, hero.GetAttack());
        // The counts differ, 1 against 2, yet attack comes back to exactly 20, so cancelling does
        // not need equal counts.
        hero.AddBuff(BuffGuide.inability, 2);
        Assert.Equal(20f, hero.GetAttack());
    }

    /// <summary>
    /// Affix 18 adds its 10 to the base attack of 20 at a rate of 1; at 0.99 it adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(0.99f, 20f)]
    public void Full_health_terms_apply_only_at_exactly_full_health(float hpRate, float attack)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        Give(hero, 18, 10f);
        hero.hpRate = hpRate;
        Assert.Equal(attack, hero.GetAttack());
    }

    [Fact]
    public void The_low_health_thresholds_compare_in_double_precision()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        // Affix 22 acts on attack and affix 87 on speed, so one hero can show both limits without
        // either disturbing the other.
        Give(hero, 22, 10f);
        Give(hero, 87, 10f);
        // Widened to double, the float is about 0.200000003 and so not below 0.2; compared as
        // floats the two would be equal.
        hero.hpRate = 0.2f; // 0.2f is a little above 0.2
        Assert.Equal(20f, hero.GetAttack());
        hero.hpRate = 0.19f;
        Assert.Equal(30f, hero.GetAttack());
        hero.hpRate = 0.3f; // so is 0.3f above 0.3
        Assert.Equal(10f, hero.GetSpeed());
        hero.hpRate = 0.29f;
        Assert.Equal(20f, hero.GetSpeed());
    }

    /// <summary>
    /// The hero begins with 1 point and affix 39 is added to it. 1 + 1.2 = 2.2 gives 3, so a
    /// fraction rounds up; 1 + 7 = 8 is cut to 5, and 1 − 3 = −2 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 5)]
    [InlineData(-3f, 0)]
    [InlineData(0f, 1)]
    [InlineData(1.2f, 3)]
    public void Begin_action_points(float a39, int expected)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        Give(hero, 39, a39);
        Assert.Equal(expected, hero.GetBeginAP());
    }

    /// <summary>
    /// Only whole tenths count: at 0.95 the missing 0.05 makes no step, at 0.85 the missing 0.15
    /// makes one, and at 0.2 the missing 0.8 makes eight.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0)]
    [InlineData(0.85f, 1)]
    [InlineData(0.2f, 8)]
    public void Attack_per_missing_tenth_of_health(float hpRate, int steps)
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        Give(hero, 52, 0.1f);
        hero.hpRate = hpRate;
        Assert.Equal(0.1f * steps, hero.IncreaseDamageBasedOnHealthRatio(), 5);
    }

    /// <summary>
    /// The fixture's scene carries affix 0 at 2. Difficulty 7 leaves it out; at 8 it is multiplied
    /// by stage + 1, since stages count from zero, so stage 2 gives 2 × 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0f)]
    [InlineData(8, 0, 2f)]
    [InlineData(8, 2, 6f)]
    public void Scene_affixes_count_above_difficulty_seven_times_the_stage(int difficulty, int stage, float a0)
    {
        var run = BattleFixture.Run(0);
        run.difficulty = difficulty;
        run.stage = stage;
        var b = BattleFixture.Standing(run, [2]);
        Assert.Equal(a0, b.Hero(0).GetAffixValue(0));
        Assert.Equal(a0, b.Enemy(0).GetAffixValue(0));
    }

    /// <summary>
    /// The statistics do not rise together: at difficulty 1 only health and defence reach 125, and
    /// by 4 speed and attack have followed. The 175 seen at 11 is still the value at 30.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, 100, 100)]
    [InlineData(1, 125, 100, 100, 125)]
    [InlineData(4, 125, 125, 125, 125)]
    [InlineData(11, 175, 175, 175, 175)]
    [InlineData(30, 175, 175, 175, 175)]
    public void Enemy_statistics_rise_with_difficulty(int d, int hp, int speed, int attack, int def)
    {
        var p = EnemyController.ScaleByDifficulty(new ActorProperty { attack = 100, maxHP = 100, speed = 100, defense = 100 }, d);
        Assert.Equal((hp, speed, attack, def), (p.maxHP, p.speed, p.attack, p.defense));
    }

    [Fact]
    public void Enemy_scaling_rounds_halves_to_even()
    {
        // 1.25 × 2 = 2.5 → 2; 1.25 × 6 = 7.5 → 8
        var p = EnemyController.ScaleByDifficulty(new ActorProperty { maxHP = 2, defense = 6 }, 1);
        // The two cases pull opposite ways: rounding halves up would give 3 and 8, cutting them
        // off 2 and 7.
        Assert.Equal((2, 8), (p.maxHP, p.defense));
    }

    [Fact]
    public void A_critical_summon_doubles_its_base_and_friend_affixes_include_the_heroes()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var s = b.manager.CreateSummoned(0, b.manager.ConvertRealPosition(-1, 2, 1));
        Give(b.Hero(0), 177, 4f);
        Assert.Equal(6f + 4f, s.GetAttack());
        Assert.Equal(20f, b.Hero(0).GetAttack()); // the F terms count for summoned actors only
        // Doubling applies to the summon's own row before affixes are added: 6 × 2 + 4 = 16, not
        // (6 + 4) × 2 = 20.
        s.crit = true;
        Assert.Equal((12f + 4f, 60f), (s.GetAttack(), s.GetMaxHP()));
        // A summon enters every enemy's table with 0 hate.
        Assert.Equal(0, b.Enemy(0).hateDic[s]);
    }

    [Fact]
    public void Four_elements_need_every_element_on_the_side()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0, 1), [2]);
        var (h0, h1) = (b.Hero(0), b.Hero(1));
        h0.AddBuff(BuffGuide.earth, 5);
        h0.AddBuff(BuffGuide.water, 5);
        h1.AddBuff(BuffGuide.fire, 5);
        Assert.False(h0.CheckFourElement());
        // The two heroes hold three elements between them here, and the missing one on an enemy
        // does not complete their set.
        b.Enemy(0).AddBuff(BuffGuide.wind, 1);
        Assert.False(h0.CheckFourElement());
        h1.AddBuff(BuffGuide.wind, 1);
        Assert.True(h0.CheckFourElement());
        Assert.Equal(20f * 1.4f, h0.GetAttack(), 4);
    }

    [Fact]
    public void Hero_affixes_sum_items_strengthening_mastery_buffs_pops_talents_and_party()
    {
        // The rows go in through tweak, which runs before the battle is built. The sources differ
        // in size, so a wrong total hints at which one was lost or counted twice.
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], tweak: c =>
        {
            c.equipments = [new Equipment { id = 0, baseAffix = new AffixValue(0, 10f), affix = new AffixValue(4, 1f), fetterIds = [0] }];
            // The extra parts count because their keys match: type 2 is the mastery's weaponType,
            // and exclusiveHero 0 is this hero's row.
            c.weapons = [new Weapon { id = 0, type = 2, baseAffix = new AffixValue(0, 5f), affix = new AffixValue(0, 1f), exclusiveHero = 0, exclusiveAffix = [new AffixValue(0, 100f)] }];
            c.weaponMasterys = [new WeaponMastery { id = 0, weaponType = 2, affix = [new AffixValue(0, 1000f)] }];
            c.heros[0].weaponMasteryData.Add(new WeaponMasteryData { id = 0, level = 2 });
            c.heros[0].talents.Add(new AffixValue(0, 0.5f));
            c.fetters = [new Fetter { id = 0, affix = new AffixValue(0, 10000f) }];
        });
        var hero = b.Hero(0);
        var data = hero.currData;
        data.armor = new Orvandel.State.EquipmentData { guid = 5, id = 0, level = 1 };
        data.mainHand = new Orvandel.State.WeaponData { guid = 6, id = 0 };
        data.buffs.Add(new AffixValue(0, 0.25f));
        data.pops.Add(new UpgradeProperty { affix = new AffixValue(0, 0.125f) });
        // Both delegates are replaced after the battle has been set up, and the lookup below still
        // has to use them.
        b.manager.heroProfileLevel = id => id == 0 ? 4 : 0;
        b.manager.teamAffixs = () => [new AffixValue(0, 3f)];
        // armor 10 + strengthening 2; weapon 5 + 1 + exclusive 100; mastery 1000 × 2; buff, pop; talent 0.5 × 4; party 3
        Assert.Equal(12f + 106f + 2000f + 0.25f + 0.125f + 2f + 3f, hero.GetAffixValue(0));
        Assert.Equal(1f, hero.GetAffixValue(4));
        // Fetters: two copies give nothing, three give the affix once.
        data.helmet = new Orvandel.State.EquipmentData { guid = 7, id = 0 };
        Assert.Equal(1f + 1f, hero.GetAffixValue(4));
        data.feet = new Orvandel.State.EquipmentData { guid = 8, id = 0 };
        // The other sources come to little more than 2100, so only the fetter's 10000 can carry
        // the sum past this limit.
        Assert.True(hero.GetAffixValue(0) > 10000f);
        // An empty slot (guid 0) counts for nothing.
        data.feet = new Orvandel.State.EquipmentData { guid = 0, id = 0 };
        Assert.True(hero.GetAffixValue(0) < 10000f);
    }

    // The sums are kept between lookups: every change the battle or a window can make to the hero's record
    // shows in the very next lookup.
    [Fact]
    public void A_hero_s_affix_sums_follow_every_change_of_its_record_at_once()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2], tweak: c =>
        {
            c.weapons = [new Weapon { id = 0, type = 2, baseAffix = new AffixValue(0, 10f), holeCount = 3 }];
            c.fetters = [new Fetter { id = 0, affix = new AffixValue(0, 1000f) }];
        });
        var hero = b.Hero(0);
        var data = hero.currData;
        // The gem slots start as null and count for nothing. Later steps change the level and the
        // slots inside this same object, so noticing only a replaced weapon would not be enough to
        // keep the sums right.
        var weapon = new Orvandel.State.WeaponData { guid = 6, id = 0, gemIds = new Orvandel.State.GemData?[3] };
        // Each step builds on the ones before it, so their order is part of the expected sums:
        // putting the weapon away leaves 0.5 + 0.25 + 1 = 1.75. These fractions are exact in
        // binary, which allows the plain equality below.
        var steps = new (string what, Action change, float expected)[]
        {
            ("nothing held", () => { }, 0f),
            ("a weapon taken", () => data.mainHand = weapon, 10f),
            ("the weapon strengthened", () => weapon.level = 1, 12f),
            ("three gems of one fetter set", () => { for (int i = 0; i < 3; i++) weapon.gemIds[i] = new Orvandel.State.GemData { guid = 10 + i, fetterIds = [0] }; }, 1012f),
            ("a gem taken out", () => weapon.gemIds[2] = null, 12f),
            ("a lasting buff from the rules", () => b.manager.AddBuff(data.guid, new AffixValue(0, 0.5f)), 12.5f),
            ("a lasting buff written directly", () => data.buffs.Add(new AffixValue(0, 0.25f)), 12.75f),
            ("an improvement", () => data.pops.Add(new UpgradeProperty { affix = new AffixValue(0, 1f) }), 13.75f),
            ("the weapon put away", () => data.mainHand = null, 1.75f),
        };
        foreach (var (what, change, expected) in steps)
        {
            change();
            Assert.True(expected == hero.GetAffixValue(0), $"{what}: {hero.GetAffixValue(0)} instead of {expected}");
        }
    }

    /// <summary>
    /// The result is the bonus alone, without the value itself. It does not grow in a straight
    /// line: a value of 10 gives 2 at level 1 but 7, not 6, at level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(1, 10, 2f)]
    [InlineData(3, 10, 7f)]
    public void Strengthening_bonus(int level, float value, float expected)
    {
        Assert.Equal(expected, HeroController.GetEquipStrengthenValue(level, value));
    }

    [Fact]
    public void Resources_are_clamped()
    {
        var b = BattleFixture.Standing(BattleFixture.Run(0), [2]);
        var hero = b.Hero(0);
        hero.ap = 9; Assert.Equal(5, hero.ap);
        hero.ap = -1; Assert.Equal(0, hero.ap);
        hero.defense = -4; Assert.Equal(0, hero.defense);
        hero.distance = 400; Assert.Equal(300f, hero.distance);
        // Read from the record rather than the property, which shows that the limit is applied
        // before the value is stored.
        hero.hpRate = 1.5f; Assert.Equal(1f, hero.currData.hpRate);
    }
}

/*
 * Checks the effects, timing, payment and statistics of battle skills in a headless battle with
 * fixed numbers. Battle builds the battle with one set of values shared by its skill rows, and Use
 * starts a skill and advances the scheduler frame by frame until the user's TurnEnd entry appears
 * in the log. The plain one-skill checks are rows of Catalogue, run by name in a fixed order:
 * build, set up, clear the log, use, check. The tests after it cover criticals, timing, deaths and
 * summons, either through Use or by calling the actor's methods directly. The log both feeds the
 * asserts and ends the wait, so entries left over from set-up matter.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Battle;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

public class SkillTests
{
    /// <summary>
    /// A battle where every hero uses skill <paramref name="skillId"/> (cost 0, no use limit, the given values and
    /// target kind). Hero 0: attack 20, health 100, speed 10, defence 5. Enemy 2: health 1000, defence 0; enemy 0: health 60.
    /// </summary>
    internal static HeadlessBattle Battle(int skillId, float[] values, SkillTarget target = SkillTarget.Enemy, int[]? heroes = null,
        int[]? enemies = null, ScriptedRandom? random = null, Action<ConfigManager>? tweak = null, int type = 0, int cost = 0)
    {
        // With no arguments this is hero 0 against enemy 2, whose 1000 health lets it survive the
        // hits, so damage can be read without a death ending the skill early.
        return BattleFixture.Standing(BattleFixture.Run(heroes ?? [0]), enemies ?? [2], random, c =>
        {
            // The 56 rows differ only in id, so a skill is picked by the user's skillId and not by
            // its row's contents. A skill id of 56 or more would have no row here.
            c.skills = Enumerable.Range(0, 56).Select(i => new SkillInfo
            {
                id = i, cost = cost, limit = 99, target = (int)target, values = values, type = type,
            }).ToList();
            // Only the heroes get the tested skill. A test where an enemy or a summoned ally is
            // the user has to set that actor's skillId through tweak.
            foreach (var h in c.heros) h.skillId = skillId;
            // Health differs by row (30 to 34) while attack stays 6. Skill 45 is one of the skills
            // that only wait and pay, so a summoned ally's own turn adds no effect.
            c.summoneds = Enumerable.Range(0, 5).Select(i => new SummonedInfo
            {
                id = i, skillId = 45, property = new ActorProperty { attack = 6, maxHP = 30 + i, speed = 10, defense = 1 },
            }).ToList();
            // Runs last, so a test can override what was just built, such as the limit of 99 or a
            // summoned row's skill.
            tweak?.Invoke(c);
        });
    }

    /// <summary>Uses the skill on <paramref name="target"/> and runs time until the user's turn has ended.</summary>
    internal static double Use(HeadlessBattle b, ActorController user, ActorController target)
    {
        // The result is the time from the start of the skill to the logged end of the turn, which
        // lets callers check waits as well as effects.
        double start = b.scheduler.Now;
        user.StartSkill(target);
        return RunUntilTurnEnd(b, user) - start;
    }

    /// <summary>
    /// Steps one frame at a time and looks through the whole log for the actor's first TurnEnd. An
    /// entry from an earlier turn would end the wait at once, so clear the log before using the
    /// same actor twice.
    /// </summary>
    internal static double RunUntilTurnEnd(HeadlessBattle b, ActorController actor)
    {
        // The cap turns a skill that never ends its turn into a failed test instead of an endless
        // loop.
        for (int i = 0; i < 2000; i++)
        {
            var ends = b.log.Of(BattleEntryKind.TurnEnd).Where(e => e.actor == actor).Take(1).ToList();
            if (ends.Count > 0)
            {
                var end = ends[0];
                // Stops the turn order as soon as the end is seen, so that the asserts read the
                // state this turn left behind and not the work of later turns.
                b.manager.StopTurnOrder();
                return end.time;
            }
            b.Advance(Orvandel.Engine.Timing.Scheduler.FrameTime);
        }
        // Also reached when the user dies during its own skill without a TurnEnd entry, so such
        // cases advance the time themselves instead of calling Use.
        throw new Xunit.Sdk.XunitException("the turn did not end");
    }

    /// <summary>
    /// Adds an affix straight to the hero's data, apart from the stacks that AddBuff handles. The
    /// cast throws for an actor that is not a hero.
    /// </summary>
    static void Give(ActorController a, int affix, float value) => ((HeroController)a).currData.buffs.Add(new AffixValue(affix, value));

    /// <summary>One row of the catalogue: the skill's values and target kind, a set-up, the target, and the change to see.</summary>
    public sealed record Case(int id, float[] values, SkillTarget kind, Action<Ctx> check, Action<Ctx>? before = null,
        Func<Ctx, ActorController>? target = null, int[]? heroes = null, int[]? enemies = null);

    /// <summary>
    /// Gives the catalogue's lambdas short names for the battle and its first actors, taken once
    /// when the battle is built. Actors that join later, such as summoned allies, have to be
    /// fetched from the manager.
    /// </summary>
    public sealed class Ctx
    {
        public HeadlessBattle b = null!;
        public HeroController h = null!;
        public HeroController h1 = null!;
        public EnemyController e = null!;
        public EnemyController e1 = null!;

        public Ctx(HeadlessBattle battle)
        {
            b = battle;
            var heroes = b.manager.GetAllActors().OfType<HeroController>().ToList();
            var enemies = b.manager.GetAllActors().OfType<EnemyController>().ToList();
            // The second hero is null when the battle has one, and the null-forgiving mark hides
            // that from the compiler. A row that uses h1 must pass two heroes, and one that uses
            // e1 must pass two enemies.
            h = heroes[0]; h1 = heroes.ElementAtOrDefault(1)!;
            e = enemies[0]; e1 = enemies.ElementAtOrDefault(1)!;
        }
        public List<int> Dmg(ActorController a) => b.Damages(a);
        public float Hp(ActorController a) => a.GetHP();
    }

    /// <summary>
    /// The key is only the test's display name; the skill that runs is the record's first argument.
    /// The entries are set through the indexer, so a repeated key replaces the earlier row silently
    /// and that check is lost. This is why skill 23 has three different names.
    /// </summary>
    static readonly Dictionary<string, Case> Catalogue = new()
    {
        ["0 physical hit"] = new(0, [1.5f], SkillTarget.Enemy, c => Assert.Equal([30], c.Dmg(c.e))),
        ["1 heal by max HP"] = new(1, [0.25f], SkillTarget.Friend, c =>
        {
            // Half of 100 health is 50, and 0.25 × 100 adds 25.
            Assert.Equal(75f, c.Hp(c.h), 3);
            Assert.Equal(1 + 25, c.e.hateDic[c.h]); // begin hate 1, then the healing's hate
        }, before: c => c.h.hpRate = 0.5f, target: c => c.h),
        ["2 speed"] = new(2, [6f], SkillTarget.Friend, c => Assert.Equal(6, c.h.Stacks(BuffGuide.speed)), target: c => c.h),
        ["3 thunder on four"] = new(3, [1.5f], SkillTarget.Enemy, c =>
        {
            // Affix 118 adds nothing against four enemies: 20 × 1.5 = 30 each. The next row keeps
            // the affix but has one enemy, and the hit becomes 30 × 1.3 = 39.
            for (int i = 0; i < 4; i++) Assert.Equal([30], c.Dmg(c.b.Enemy(i)));
        }, before: c => Give(c.h, 118, 0.1f), enemies: [2, 2, 2, 2]),
        ["3 thunder on one"] = new(3, [1.5f], SkillTarget.Enemy, c => Assert.Equal([39], c.Dmg(c.e)), before: c => Give(c.h, 118, 0.1f)),
        ["4 heal by attack"] = new(4, [0.5f], SkillTarget.Friend, c => Assert.Equal(60f, c.Hp(c.h), 3), before: c => c.h.hpRate = 0.5f, target: c => c.h),
        ["5 hate"] = new(5, [2f], SkillTarget.Enemy, c => Assert.Equal(1 + 200, c.e.hateDic[c.h])),
        ["6 hit and disarm"] = new(6, [1f, 2f], SkillTarget.Enemy, c =>
        {
            // The first value is the damage factor (1 × 20) and the second the number of disarm
            // stacks. Skills 13 and 20 read their two values the same way.
            Assert.Equal([20], c.Dmg(c.e));
            Assert.Equal(2, c.e.Stacks(BuffGuide.disarm));
        }),
        ["7 doubles force"] = new(7, [0f], SkillTarget.Self, c => Assert.Equal(6, c.h.Stacks(BuffGuide.force)),
            before: c => c.h.AddBuff(BuffGuide.force, 3), target: c => c.h),
        ["8 kill gives lasting health"] = new(8, [1f, 7f], SkillTarget.Enemy, c =>
        {
            // The target has 60 health but the entry says 100, so the log holds the full hit and
            // not the health lost.
            Assert.Equal([100], c.Dmg(c.e1));
            // The reward is the second value, stored as affix 2 in the hero's data rather than as
            // a stack, which is what makes it last beyond the buff.
            Assert.Contains(c.h.currData.buffs, a => a.id == 2 && a.value == 7);
        }, target: c => c.e1, enemies: [2, 0]),
        ["9 attack"] = new(9, [4f], SkillTarget.Friend, c => Assert.Equal(4, c.h.Stacks(BuffGuide.attack)), target: c => c.h),
        ["10 fire on each"] = new(10, [1f], SkillTarget.Enemy, c =>
        {
            // The aimed target and the other enemy take the same full hit; the damage is not
            // shared between them.
            Assert.Equal([20], c.Dmg(c.e));
            Assert.Equal([20], c.Dmg(c.e1));
        }, enemies: [2, 2]),
        ["11 regeneration"] = new(11, [0.5f], SkillTarget.Friend, c => Assert.Equal(10, c.h.Stacks(BuffGuide.regeneration)), target: c => c.h),
        ["12 hate on each"] = new(12, [1f], SkillTarget.Enemy, c =>
        {
            Assert.Equal(101, c.e.hateDic[c.h]);
            Assert.Equal(101, c.e1.hateDic[c.h]);
        }, enemies: [2, 2]),
        ["13 hit and silence"] = new(13, [1f, 2f], SkillTarget.Enemy, c =>
        {
            Assert.Equal([20], c.Dmg(c.e));
            Assert.Equal(2, c.e.Stacks(BuffGuide.silence));
        }),
        ["14 costs health"] = new(14, [1f], SkillTarget.Enemy, c =>
        {
            // The user pays 10 of its 100 health, and the payment is logged as damage on the user,
            // so Dmg can read it.
            Assert.Equal([10], c.Dmg(c.h));
            Assert.Equal([20], c.Dmg(c.e));
        }),
        ["15 shield and hate"] = new(15, [0.25f], SkillTarget.Friend, c =>
        {
            // The shield is 0.25 × 100 health = 25, and the same 25 is added to the begin hate of
            // 1.
            Assert.Equal(25, c.h.Stacks(BuffGuide.shield));
            Assert.Equal(1 + 25, c.e.hateDic[c.h]);
        }, target: c => c.h),
        ["16 attack for each friend"] = new(16, [3f], SkillTarget.Friend, c =>
        {
            // The value is a plain number of stacks here, not a share of the attack, and both
            // heroes get the full 3 although only one was aimed at.
            Assert.Equal(3, c.h.Stacks(BuffGuide.attack));
            Assert.Equal(3, c.h1.Stacks(BuffGuide.attack));
        }, target: c => c.h, heroes: [0, 1]),
        ["17 blood on each"] = new(17, [1f], SkillTarget.Enemy, c =>
        {
            // The health is paid once, not once for each enemy hit: two enemies take 20 but the
            // user loses only 10.
            Assert.Equal([10], c.Dmg(c.h));
            Assert.Equal([20], c.Dmg(c.e));
            Assert.Equal([20], c.Dmg(c.e1));
        }, enemies: [2, 2]),
        ["18 heal each"] = new(18, [0.5f], SkillTarget.Friend, c =>
        {
            // Both heroes gain 0.5 × 20 = 10, taken from the user's attack. The second hero has
            // 120 health at most, so its rate rises by 10 / 120 and not by a tenth.
            Assert.Equal(60f, c.Hp(c.h), 3);
            Assert.Equal(0.5f + 10f / 120f, c.h1.hpRate, 4);
        }, before: c => { c.h.hpRate = 0.5f; c.h1.hpRate = 0.5f; }, target: c => c.h, heroes: [0, 1]),
        ["19 hate on each for health"] = new(19, [1f], SkillTarget.Enemy, c =>
        {
            Assert.Equal([10], c.Dmg(c.h));
            Assert.Equal(101, c.e.hateDic[c.h]);
            Assert.Equal(101, c.e1.hateDic[c.h]);
        }, enemies: [2, 2]),
        ["20 hit and stun"] = new(20, [1f, 2f], SkillTarget.Enemy, c =>
        {
            Assert.Equal([20], c.Dmg(c.e));
            Assert.Equal(2, c.e.Stacks(BuffGuide.dizziness));
        }),
        ["21 spends all points"] = new(21, [1f], SkillTarget.Enemy, c =>
        {
            // With 3 points the hit is 20 × (1 + 3) = 80. Skills 24, 25 and 26 use the same 1 +
            // points: 24 hits for 20 × 3, 25 heals 10 × 3 and 26 adds 100 × 2 hate.
            Assert.Equal([80], c.Dmg(c.e));
            Assert.Equal(0, c.h.ap);
        }, before: c => c.h.ap = 3),
        ["22 shield for each friend"] = new(22, [5f], SkillTarget.Friend, c =>
        {
            Assert.Equal(5, c.h.Stacks(BuffGuide.shield));
            Assert.Equal(5, c.h1.Stacks(BuffGuide.shield));
        }, target: c => c.h, heroes: [0, 1]),
        ["23 one point summons row 0"] = new(23, [0f], SkillTarget.Self, c =>
        {
            // The points choose the summoned row as points − 1: 1 gives row 0 and 5 gives row 4.
            // With 0 points there is no row to choose and nothing is summoned.
            var s = Assert.Single(c.b.manager.GetAllActors().OfType<SummonedController>());
            Assert.Equal(0, s.actorId);
            Assert.Equal(0, c.h.ap);
        }, before: c => c.h.ap = 1, target: c => c.h),
        ["23 five points summon row 4"] = new(23, [0f], SkillTarget.Self, c =>
            Assert.Equal(4, Assert.Single(c.b.manager.GetAllActors().OfType<SummonedController>()).actorId),
            before: c => c.h.ap = 5, target: c => c.h),
        ["23 no points summons nothing"] = new(23, [0f], SkillTarget.Self, c =>
            Assert.Empty(c.b.manager.GetAllActors().OfType<SummonedController>()),
            before: c => c.h.ap = 0, target: c => c.h),
        ["24 meteor"] = new(24, [1f], SkillTarget.Enemy, c =>
        {
            // Each enemy takes the full 20 × (1 + 2) = 60, so the points are spent only after they
            // have counted for both.
            Assert.Equal([60], c.Dmg(c.e));
            Assert.Equal([60], c.Dmg(c.e1));
            Assert.Equal(0, c.h.ap);
        }, before: c => c.h.ap = 2, enemies: [2, 2]),
        ["25 heal by points"] = new(25, [0.5f], SkillTarget.Friend, c => Assert.Equal(40f, c.Hp(c.h), 3),
            before: c => { c.h.hpRate = 0.1f; c.h.ap = 2; }, target: c => c.h),
        ["26 hate by points"] = new(26, [1f], SkillTarget.Enemy, c => Assert.Equal(1 + 200, c.e.hateDic[c.h]), before: c => c.h.ap = 1),
        ["27 vulnerability on each"] = new(27, [2f], SkillTarget.Enemy, c =>
        {
            Assert.Equal(2, c.e.Stacks(BuffGuide.vulnerability));
            Assert.Equal(2, c.e1.Stacks(BuffGuide.vulnerability));
        }, enemies: [2, 2]),
        ["28 vulnerability"] = new(28, [2f], SkillTarget.Enemy, c => Assert.Equal(2, c.e.Stacks(BuffGuide.vulnerability))),
        ["29 attack down"] = new(29, [3f], SkillTarget.Enemy, c => Assert.Equal(-3, c.e.Stacks(BuffGuide.attack))),
        ["30 frailty"] = new(30, [2f], SkillTarget.Enemy, c => Assert.Equal(2, c.e.Stacks(BuffGuide.frailty))),
        ["31 exhaustion"] = new(31, [2f], SkillTarget.Enemy, c => Assert.Equal(2, c.e.Stacks(BuffGuide.exhaustion))),
        ["32 doubles shield"] = new(32, [0f], SkillTarget.Self, c => Assert.Equal(8, c.h.Stacks(BuffGuide.shield)),
            before: c => c.h.AddBuff(BuffGuide.shield, 4), target: c => c.h),
        ["33 anger and agility"] = new(33, [2f], SkillTarget.Friend, c =>
        {
            // One value feeds both buffs, and they go to the chosen friend, not to the user.
            Assert.Equal(2, c.h1.Stacks(BuffGuide.anger));
            Assert.Equal(2, c.h1.Stacks(BuffGuide.agility));
        }, target: c => c.h1, heroes: [0, 1]),
        ["34 agility"] = new(34, [2f], SkillTarget.Friend, c => Assert.Equal(2, c.h1.Stacks(BuffGuide.agility)), target: c => c.h1, heroes: [0, 1]),
        ["35 wisdom and points"] = new(35, [2f, 3f], SkillTarget.Friend, c =>
        {
            // The first value is the wisdom and the second is added to the friend's points: 1 + 3
            // = 4.
            Assert.Equal(2, c.h1.Stacks(BuffGuide.wisdom));
            Assert.Equal(4, c.h1.ap);
        }, before: c => c.h1.ap = 1, target: c => c.h1, heroes: [0, 1]),
        ["36 piety"] = new(36, [2f], SkillTarget.Friend, c => Assert.Equal(2, c.h1.Stacks(BuffGuide.piety)), target: c => c.h1, heroes: [0, 1]),
        ["37 dodge"] = new(37, [2f], SkillTarget.Friend, c => Assert.Equal(2, c.h.Stacks(BuffGuide.dodge)), target: c => c.h),
        ["38 doubles poison"] = new(38, [0f], SkillTarget.Enemy, c => Assert.Equal(6, c.e.Stacks(BuffGuide.poison)),
            before: c => c.e.AddBuff(BuffGuide.poison, 3)),
        ["39 inability"] = new(39, [2f], SkillTarget.Enemy, c => Assert.Equal(2, c.e.Stacks(BuffGuide.inability))),
        ["40 dexterity and points"] = new(40, [0.5f, 2f], SkillTarget.Friend, c =>
        {
            // A value of 0.5 gives 5 stacks, so it is not a share of the user's attack of 20,
            // which would give 10. The second value adds points: 1 + 2 = 3.
            Assert.Equal(5, c.h1.Stacks(BuffGuide.dexterity));
            Assert.Equal(3, c.h1.ap);
        }, before: c => c.h1.ap = 1, target: c => c.h1, heroes: [0, 1]),
        ["41 kill pays gold"] = new(41, [5f, 15f], SkillTarget.Enemy, c =>
        {
            // The first value only makes the hit deadly (5 × 20 against 60 health); the second is
            // the gold. The exact 15 needs a run that starts without gold.
            Assert.Equal(15, c.b.run.gold);
            Assert.Contains(c.b.log.entries, x => x.kind == BattleEntryKind.Remind && x.entry == 15 && x.text == "15");
        }, target: c => c.e1, enemies: [2, 0]),
        ["42 defence"] = new(42, [2f], SkillTarget.Self, c =>
        {
            Assert.Equal(15, c.h.defense); // 5 × 1.5 with adamancy, × 2, and the adamancy stack goes
            Assert.Equal(0, c.h.Stacks(BuffGuide.adamancy));
        }, before: c => c.h.AddBuff(BuffGuide.adamancy, 1), target: c => c.h),
        ["43 defence and quake"] = new(43, [2f, 1f], SkillTarget.Self, c =>
        {
            // Defence becomes 5 × 2 = 10, while the quake stacks stay at 5 × 1, so they do not
            // count the doubling.
            Assert.Equal(10, c.h.defense);
            Assert.Equal(5, c.h.Stacks(BuffGuide.quake));
        }, target: c => c.h),
        ["44 defence and forbear"] = new(44, [2f, 3f], SkillTarget.Self, c =>
        {
            Assert.Equal(10, c.h.defense);
            Assert.Equal(3, c.h.Stacks(BuffGuide.forbear));
        }, target: c => c.h),
        ["47 arrows until the target falls"] = new(47, [1.5f, 3f], SkillTarget.Enemy, c => Assert.Equal([30, 30], c.Dmg(c.e1)),
            target: c => c.e1, enemies: [2, 0]),
        ["48 two arrows a point"] = new(48, [1f], SkillTarget.Enemy, c =>
        {
            // Two points give four arrows of 20 each. Each arrow is its own entry, so a single hit
            // of 80 would fail.
            Assert.Equal([20, 20, 20, 20], c.Dmg(c.e));
            Assert.Equal(0, c.h.ap);
        }, before: c => c.h.ap = 2),
        ["50 exhaustion on each"] = new(50, [2f], SkillTarget.Enemy, c => Assert.Equal(2, c.e1.Stacks(BuffGuide.exhaustion)), enemies: [2, 2]),
        ["51 inability on each"] = new(51, [2f], SkillTarget.Enemy, c => Assert.Equal(2, c.e1.Stacks(BuffGuide.inability)), enemies: [2, 2]),
        ["52 poison on each"] = new(52, [0.5f], SkillTarget.Enemy, c =>
        {
            // The stacks are 0.5 × 20 attack = 10 on each enemy.
            Assert.Equal(10, c.e.Stacks(BuffGuide.poison));
            Assert.Equal(10, c.e1.Stacks(BuffGuide.poison));
        }, enemies: [2, 2]),
    };

    /// <summary>
    /// Hands over only the names, since a row holds delegates, which xunit cannot serialise as
    /// theory data; the test looks the row up again.
    /// </summary>
    public static IEnumerable<object[]> CatalogueRows() => Catalogue.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CatalogueRows))]
    public void Every_skill_has_its_effect(string name)
    {
        var row = Catalogue[name];
        // The cost keeps its default of 0, so a change in points seen by a row comes from the
        // skill itself and not from paying for it.
        var c = new Ctx(Battle(row.id, row.values, row.kind, row.heroes, row.enemies));
        row.before?.Invoke(c);
        // Must come after the set-up and before the use: it removes the buff entries made by the
        // set-up, so the checks see only what the skill logged.
        c.b.log.Clear();
        // Rows without a target aim at the first enemy; skills for friends or the user have to
        // name theirs.
        var target = row.target?.Invoke(c) ?? c.e;
        Use(c.b, c.h, target);
        row.check(c);
        // Checks for every row that the turn ended as a skill turn, not for some other reason such
        // as a debuff.
        Assert.Contains(c.b.log.entries, x => x.kind == BattleEntryKind.TurnEnd && x.actor == c.h && x.text == "skill");
    }

    [Theory]
    [InlineData(45)]
    [InlineData(46)]
    [InlineData(49)]
    [InlineData(53)]
    [InlineData(55)]
    public void Skills_without_an_effect_only_wait_and_pay(int id)
    {
        // The cost of 1 is set so that payment can be seen, 3 points becoming 2, and the values
        // are not zero so that an effect would show.
        var b = Battle(id, [5f, 5f], cost: 1);
        var h = b.Hero(0);
        h.ap = 3;
        var e = b.Enemy(0);
        double took = Use(b, h, e);
        // 0.5 until the hit moment and 1 of after time, the same parts as in the arrow test but
        // with nothing in between.
        Assert.Equal(1.5, took, 2);
        Assert.Empty(b.Damages(e));
        Assert.Equal(2, h.ap);
        Assert.DoesNotContain(b.log.entries, x => x.kind == BattleEntryKind.Buff && x.actor == e);
    }

    [Fact]
    public void A_lucky_cast_keeps_the_points_that_skill_21_would_spend()
    {
        var b = Battle(21, [1f]);
        var h = b.Hero(0);
        // With affix 97 at 1 the points stay, yet the damage is still 20 × (1 + 3) = 80, so
        // keeping them does not lower the bonus they give.
        Give(h, 97, 1f);
        h.ap = 3;
        Use(b, h, b.Enemy(0));
        Assert.Equal([80], b.Damages(b.Enemy(0)));
        Assert.Equal(3, h.ap);
        Assert.Contains(b.log.entries, x => x.kind == BattleEntryKind.Label && x.category == "actor" && x.entry == 11);
    }

    [Fact]
    public void A_skill_critical_doubles_the_shield_of_skill_15_but_not_its_hate()
    {
        var b = Battle(15, [0.25f], SkillTarget.Friend);
        var h = b.Hero(0);
        // Affix 81 at 1 makes the critical certain. The shield goes from 25 to 50, while the hate
        // still follows the undoubled 25.
        Give(h, 81, 1f);
        Use(b, h, h);
        Assert.Equal(50, h.Stacks(BuffGuide.shield));
        Assert.Equal(1 + 25, b.Enemy(0).hateDic[h]);
    }

    [Fact]
    public void A_skill_critical_doubles_a_magic_hit_and_shows_its_label()
    {
        var b = Battle(3, [1f]);
        var h = b.Hero(0);
        Give(h, 81, 1f);
        Use(b, h, b.Enemy(0));
        // 20 × 1 doubled. With one enemy and no affix 118, nothing else raises the hit.
        Assert.Equal([40], b.Damages(b.Enemy(0)));
        Assert.Contains(b.log.entries, x => x.kind == BattleEntryKind.Label && x.entry == 14 && x.color == "#DC8BFF");
    }

    [Fact]
    public void Arrows_wait_their_flight_then_a_tenth_between_hits_and_the_after_time()
    {
        // Three arrows are allowed, but at 30 each the second one fells enemy 0 with its 60
        // health, so only two gaps of 0.1 count.
        var b = Battle(47, [1.5f, 3f], enemies: [2, 0]);
        var h = b.Hero(0);
        var target = b.Enemy(1);
        // Taken from the positions before the use and from the game's own calculation, so the
        // expected time follows if the flight speed changes.
        float flight = EffectManager.CalProjectileDurTime(new(h.position, 0), new(target.position, 0));
        double took = Use(b, h, target);
        // hit 0.5, flight, two arrows each followed by 0.1, then the after time 1.
        Assert.Equal(0.5 + flight + 0.2 + 1.0, took, 1);
        Assert.False(target.inBattle);
    }

    [Fact]
    public void Skill_8_used_by_an_enemy_that_kills_a_hero_gives_nothing_lasting()
    {
        // Battle gives the skill to heroes only, so the enemy's row is changed here. The factor 5
        // makes the hit kill the hero.
        var b = Battle(8, [5f, 7f], tweak: c => c.enemys[2].skillId = 8);
        var h = b.Hero(0);
        var e = b.Enemy(0);
        // Empties the list first, because the last assert has to show that the kill added nothing
        // to it.
        b.run.heroDatas[0].buffs.Clear();
        Use(b, e, h);
        Assert.Equal(0f, h.hpRate);
        Assert.Empty(h.currData.buffs);
    }

    [Fact]
    public void A_summon_at_the_limit_first_removes_the_oldest_of_any_summoner()
    {
        var b = Battle(23, [0f], SkillTarget.Self);
        var h = b.Hero(0);
        Give(h, 184, 2f); // limit min(2 + 1, 3) = 3
        // Fills the limit in the order 0, 1, 2, which makes row 0 the oldest.
        h.SummonFriend(0);
        h.SummonFriend(1);
        h.SummonFriend(2);
        // Four points choose row 3, so the new ally can be told from the three that stand.
        h.ap = 4;
        Use(b, h, h);
        var standing = b.manager.GetAllActors().OfType<SummonedController>().Select(s => s.actorId).ToList();
        Assert.Equal([1, 2, 3], standing);
    }

    [Fact]
    public void A_limit_of_no_summons_with_none_standing_still_summons()
    {
        var b = Battle(23, [0f], SkillTarget.Self);
        var h = b.Hero(0);
        Give(h, 184, -1f); // limit min(−1 + 1, 3) = 0: there is no first ally to send away
        var s = h.SummonFriend(0)!;
        Assert.Equal([s], b.manager.GetAllActors().OfType<SummonedController>());
        h.SummonFriend(1); // at the limit the standing one goes
        Assert.Equal([1], b.manager.GetAllActors().OfType<SummonedController>().Select(x => x.actorId));
    }

    [Fact]
    public void A_summoned_ally_that_sends_itself_away_with_its_own_summon_hands_the_turn_on()
    {
        var b = Battle(45, [0f], SkillTarget.Self, tweak: c => c.summoneds[0].skillId = 23);
        var s = b.Hero(0).SummonFriend(0)!; // the limit of one is reached
        // The skill is started directly and not by the turn order, so the current actor is set by
        // hand; otherwise the departing ally would not be the one whose turn has to pass on.
        b.manager.currActor = s;
        s.ap = 1;
        b.log.Clear();
        s.StartSkill(s); // its summon first sends the oldest ally, itself, away, and the skill stops there
        // Use cannot serve here, because it waits for a TurnEnd entry and this turn has none. The
        // loop waits for the next Turn entry instead, for at most 600 frames.
        for (int i = 0; i < 600 && !b.log.Of(BattleEntryKind.Turn).Any(); i++) b.Advance(Orvandel.Engine.Timing.Scheduler.FrameTime);
        Assert.False(s.inBattle);
        Assert.Empty(b.manager.GetAllActors().OfType<SummonedController>());
        Assert.Empty(b.log.Of(BattleEntryKind.TurnEnd));
        Assert.NotEmpty(b.log.Of(BattleEntryKind.Turn));
    }

    [Fact]
    public void A_summon_made_by_a_critical_has_doubled_statistics_and_its_crown_and_a_new_one_starts_without()
    {
        var b = Battle(23, [0f], SkillTarget.Self);
        var h = b.Hero(0);
        Give(h, 81, 1f);
        var s = h.SummonFriend(0)!;
        Assert.True(s.crit);
        // Row 0 has attack 6 and health 30, doubled to 12 and 60. The time stacks below stay at
        // the usual 6, so the critical does not lengthen the stay.
        Assert.Equal(12, s.GetActorPropertyInfo().attack);
        Assert.Equal(60f, s.GetMaxHP(), 3);
        Assert.Equal(6, s.Stacks(BuffGuide.time));
        s.Recover();
        // Removes affix 81, so that a critical on the second summon could only be left over from
        // the pooled object's first use.
        h.currData.buffs.Clear();
        var again = h.SummonFriend(0)!;
        Assert.Same(s, again); // taken back from the pool
        Assert.False(again.crit);
        Assert.Equal(6, again.GetActorPropertyInfo().attack);
    }

    /// <summary>
    /// The base is cost 2, limit 3, one summon and duration 6, and fractions round up. The cost is
    /// 2 + a41, not below 0: 2 − 5 gives 0 and 2.5 gives 3. The limit is 3 × (1 + a70): 3.6 gives
    /// 4. The number is 1 + a184, at most 3: 2.2 and 6 both give 3. The duration is 6 + a183: 7.5
    /// gives 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 2, 3, 1, 6)]
    [InlineData(-5f, 0.2f, 0f, 0f, 0, 4, 1, 6)]
    [InlineData(0.5f, 0f, 1.2f, 1.5f, 3, 3, 3, 8)]
    [InlineData(0f, 0f, 5f, -2f, 2, 3, 3, 4)]
    public void Cost_use_limit_summon_number_and_duration(float a41, float a70, float a184, float a183, int cost, int limit, int num, int dur)
    {
        var b = Battle(0, [1f], cost: 2, tweak: c => c.skills[0].limit = 3);
        var h = b.Hero(0);
        Give(h, 41, a41); Give(h, 70, a70); Give(h, 184, a184); Give(h, 183, a183);
        Assert.Equal((cost, limit, num, dur), (h.GetSkillCost(), h.GetTimesOfSkillUsage(), h.GetSummonedNum(), h.GetSummonedDur()));
    }

    [Fact]
    public void Skill_damage_counts_full_points_before_payment_no_rest_and_wisdom()
    {
        var b = Battle(0, [1f]);
        var h = b.Hero(0);
        // The flat part is 20 with affix 12, the magic stacks and affix 105; the factor is 1 + 0.5
        // + 0.25 + 0.25 = 2. One wisdom stack then raises the factor by 0.5.
        Give(h, 12, 5f); Give(h, 105, 10f); Give(h, 13, 0.5f); Give(h, 71, 0.25f); Give(h, 78, 0.25f);
        h.AddBuff(BuffGuide.magic, 5);
        h.ap = 5;
        Assert.Equal((20 + 5 + 5 + 10) * 2f, h.GetSkillDamage(20), 3);
        h.AddBuff(BuffGuide.wisdom, 1);
        Assert.Equal(40 * 2.5f, h.GetSkillDamage(20), 3);
        // One point fewer and one rest take 10 off the flat part and 0.5 off the factor: 30 × 2 =
        // 60. The wisdom stack is still there.
        h.ap = 4;
        h.restCount = 1;
        Assert.Equal(30 * 2f, h.GetSkillDamage(20), 3);
    }

    [Theory]
    [InlineData(0.5f, 10f)]      // neither bonus
    [InlineData(0.2f, 20f)]      // at 0.2 only the multiplier bonus (A35)
    [InlineData(0.19f, 25f)]     // below 0.2 both: (10 + A34 2.5) × 2
    public void Healing_bonuses_compare_with_a_fifth_in_two_ways(float hpRate, float expected)
    {
        var b = Battle(4, [0.5f], SkillTarget.Friend);
        var h = b.Hero(0);
        // The flat bonus goes in before the doubling: (10 + 2.5) × 2 = 25, where the other order
        // would give 22.5.
        Give(h, 34, 2.5f); Give(h, 35, 1f);
        h.atkCount = 1; // no first-attack bonus
        h.hpRate = hpRate;
        Assert.Equal(expected, h.IncreaseOfHealAmount(10, h), 3);
    }

    [Fact]
    public void Healing_overflow_shields_the_target_the_healer_gains_its_own_and_enemies_hate_the_healer()
    {
        var b = Battle(4, [0.5f], SkillTarget.Friend, heroes: [0, 1]);
        var h = b.Hero(0);
        var other = b.Hero(1);
        Give(h, 42, 0.5f); Give(h, 73, 2f);
        other.hpRate = 115f / 120f; // 5 missing: 5 of the 10 overflow
        int hate = b.Enemy(0).hateDic[h];
        h.SkillHealing(other, 10);
        // Half of the 5 that overflow is 2.5, which rounds up to 3. The healer's own 2 come from
        // affix 73.
        Assert.Equal(3, other.Stacks(BuffGuide.shield));
        Assert.Equal(2, h.Stacks(BuffGuide.shield));
        // The hate counts the whole 10 of the healing, including the 5 that found no missing
        // health.
        Assert.Equal(hate + 10, b.Enemy(0).hateDic[h]);
    }

    [Fact]
    public void A_user_killed_by_its_own_cost_pays_nothing_and_the_turn_moves_on()
    {
        var b = Battle(14, [1f], cost: 1);
        var h = b.Hero(0);
        h.hpRate = 0.05f; // 5 health, the skill costs 10
        h.ap = 2;
        h.StartSkill(b.Enemy(0));
        b.Advance(3);
        Assert.False(h.inBattle);
        // The health is taken before the hit and before the points are paid, so a user that dies
        // of it deals no damage and keeps its 2 points.
        Assert.Empty(b.Damages(b.Enemy(0)));
        Assert.Equal(2, h.ap);
    }
}

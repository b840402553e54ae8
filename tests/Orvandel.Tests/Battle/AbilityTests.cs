/*
 * Checks battle abilities by giving an actor an affix, setting the ability off and looking at the
 * stacks, health, hate or logged damage that follow. The Abilities table drives two theories: one
 * grants the affix and expects the row's check to pass, the other leaves it out and expects the
 * same check to fail. The facts below them cover what a single row can't show, such as scripted
 * draws, counters that restart, rounding, nested hits and real turns. Tests get their battle from
 * New or BattleFixture, and Ctx wraps it with short helpers.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

public class AbilityTests
{
    /// <summary>
    /// Heroes 0 (attack 20, health 100, speed 10) and 1 (attack 15, health 120, speed 12) against enemy 2
    /// (health 1000, defence 0) and enemy 0 (health 60).
    /// </summary>
    public sealed class Ctx
    {
        /// <summary>
        /// The battle under test; its log is what Dmg reads.
        /// </summary>
        public readonly HeadlessBattle b;
        public readonly HeroController h, h1;
        public readonly EnemyController e, e1;

        public Ctx(HeadlessBattle battle)
        {
            b = battle;
            var all = b.manager.GetAllActors();
            var heroes = all.OfType<HeroController>().ToList();
            var enemies = all.OfType<EnemyController>().ToList();
            // Relies on list order: heroes and enemies come in the order in which New names them.
            // So e is the sturdy enemy 2 with 1000 health, and e1 is enemy 0 with 60, which a hit
            // of 100 kills. A battle with fewer than two on either side throws here.
            h = heroes[0]; h1 = heroes[1];
            e = enemies[0]; e1 = enemies[1];
        }

        /// <summary>
        /// Heroes carry affixes in their own run data, enemies in the talent list of their
        /// configuration entry. That entry is looked up by actorId, so enemies with the same id
        /// share what is given to one of them.
        /// </summary>
        public void Give(ActorController a, int affix, float value)
        {
            if (a is HeroController hero) hero.currData.buffs.Add(new AffixValue(affix, value));
            else b.manager.config.enemys[a.actorId].talent.Add(new AffixValue(affix, value));
        }

        public List<int> Dmg(ActorController a) => b.Damages(a);
        public int S(ActorController a, BuffGuide g) => a.Stacks(g);
        /// <summary>
        /// Lands basic attacks directly, without starting a turn. The default of 20 damage is what
        /// the expected numbers in the table build on.
        /// </summary>
        public void Hit(ActorController from, ActorController to, float dmg = 20, int times = 1)
        {
            for (int i = 0; i < times; i++) from.Attacking(to, dmg, DmgType.Attack);
        }
        public void Times(int n, Action a) { for (int i = 0; i < n; i++) a(); }
    }

    /// <summary>
    /// The tweak edits the configuration before the battle is set up, so it is the way to have an
    /// enemy talent in place at battle start. Give comes too late for that.
    /// </summary>
    static Ctx New(ScriptedRandom? random = null, Action<ConfigManager>? tweak = null) =>
        new(BattleFixture.Standing(BattleFixture.Run(0, 1), [2, 0], random, tweak));

    /// <summary>One ability: who holds the affix and with what value, what happens, and the change to see.</summary>
    public sealed record Case(int affix, float value, Func<Ctx, ActorController> holder, Action<Ctx> act, Action<Ctx> check);

    /// <summary>
    /// Holder selectors for the table. A row has to pick its actor through the Ctx, since the
    /// battle doesn't exist yet when the table is built.
    /// </summary>
    static ActorController H(Ctx c) => c.h;
    static ActorController E(Ctx c) => c.e;

    /// <summary>
    /// Expected values count from a fresh battle, where an enemy's hate for a hero is 1 and a hero
    /// has 1 point: a gain of 2 points reads as 3. Fractional values become stacks by the ceiling,
    /// so 1.2 gives 2 and -1.5 gives -1. Two rows have value 0 because their effect comes from a
    /// buff, not an affix. Keys must differ: a repeated one would silently replace the earlier row,
    /// which is why 165 and 166 each have two names.
    /// </summary>
    static readonly Dictionary<string, Case> Abilities = new()
    {
        // battle start
        ["64 dodge"] = new(64, 1.2f, H, c => c.h.GetDodgePointAtTheBeginningOfTheBattle(), c => Assert.Equal(2, c.S(c.h, BuffGuide.dodge))),
        ["80 shield"] = new(80, 3, H, c => c.h.AddSPWhenBattleStart(), c => Assert.Equal(3, c.S(c.h, BuffGuide.shield))),
        ["60 force"] = new(60, 2, H, c => c.h.AddDAWhenBattleStart(), c => Assert.Equal(2, c.S(c.h, BuffGuide.force))),
        ["125 silence"] = new(125, 1, H, c => c.h.SilenceOnBattleBeginning(), c => Assert.Equal(1, c.S(c.h, BuffGuide.silence))),
        ["126 poison"] = new(126, 2, H, c => c.h.PoisonedAtStartOfBattle(), c => Assert.Equal(2, c.S(c.h, BuffGuide.poison))),
        ["127 speed down"] = new(127, -1.5f, H, c => c.h.RudeceSPDAtStartOfBattle(), c => Assert.Equal(-1, c.S(c.h, BuffGuide.speed))),
        ["129 dexterity"] = new(129, 4, H, c => c.h.AddDexterityWhenBattleStart(), c => Assert.Equal(4, c.S(c.h, BuffGuide.dexterity))),
        ["140 disarm"] = new(140, 1, H, c => c.h.DisarmedAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.disarm))),
        ["142 calmness"] = new(142, 1, H, c => c.h.ClamnessAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.calmness))),
        ["116 regeneration"] = new(116, 2.5f, H, c => c.h.AddRegenerationWhenBattleBegin(), c => Assert.Equal(3, c.S(c.h, BuffGuide.regeneration))),
        ["146 adamancy"] = new(146, 1, H, c => c.h.AddAdamancyAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.adamancy))),
        ["173 earth"] = new(173, 1, H, c => c.h.AddEarthAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.earth))),
        ["174 water"] = new(174, 1, H, c => c.h.AddWaterAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.water))),
        ["175 fire"] = new(175, 1, H, c => c.h.AddFireAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.fire))),
        ["176 wind"] = new(176, 1, H, c => c.h.AddWindAtStartOfBattle(), c => Assert.Equal(1, c.S(c.h, BuffGuide.wind))),
        ["113 hate for the strongest"] = new(113, 5, E, c => c.e.GetHateValueWithHighestAtk(), c => Assert.Equal(1 + 5, c.e.hateDic[c.h])),
        ["120 hate for the fastest"] = new(120, 5, E, c => c.e.GetHateValueWithHighestSPD(), c => Assert.Equal(1 + 5, c.e.hateDic[c.h1])),
        // battle end
        ["59 heal at the end"] = new(59, 0.2f, H, c => { c.h.hpRate = 0.5f; c.h.OnBattleEnd(); }, c => Assert.Equal(70f, c.h.GetHP(), 3)),
        // turn start, enemies
        ["119 random hatred"] = new(119, 4, E, c => c.e.RandomHatred(), c => Assert.Equal(1 + 4, c.e.hateDic[c.h1])), // draw 0.5 of two
        ["121 hate for the most points"] = new(121, 4, E, c => { c.h1.ap = 3; c.e.GetHateValueWithHighestAP(); }, c => Assert.Equal(1 + 4, c.e.hateDic[c.h1])),
        ["149 clears the top every second turn"] = new(149, 2, E, c =>
        {
            // The first call only counts, so the 50 must still stand after it. This assertion is
            // part of the act and so also runs in the theory without the affix, where it has to
            // hold too.
            c.e.SetHateValue(c.h, 50, true);
            c.e.ClearFirstHateValue();
            Assert.Equal(50, c.e.hateDic[c.h]);
            // The second call completes the count of two, and the highest hate value drops to 0.
            c.e.ClearFirstHateValue();
        }, c => Assert.Equal(0, c.e.hateDic[c.h])),
        // turn start, every actor
        ["107 heals every third turn"] = new(107, 5, H, c => { c.h.hpRate = 0.5f; c.Times(9, c.h.AutoResumeHP); }, c => Assert.Equal(65f, c.h.GetHP(), 3)),
        ["46 attack for friends"] = new(46, 2, H, c => c.Times(3, c.h.IncreaseAllFriendlyAttackEveryThreeRounds), c =>
        {
            // The holder counts among its own friends, so both heroes gain.
            Assert.Equal(2, c.S(c.h, BuffGuide.attack));
            Assert.Equal(2, c.S(c.h1, BuffGuide.attack));
        }),
        ["47 shield for friends"] = new(47, 2, H, c => c.Times(3, c.h.AllFriendlyAddShieldEveryThreeRounds), c => Assert.Equal(2, c.S(c.h1, BuffGuide.shield))),
        ["84 points"] = new(84, 2, H, c => c.Times(3, c.h.AutoAddAPEveryThreeRounds), c => Assert.Equal(3, c.h.ap)),
        ["82 shield"] = new(82, 2, H, c => c.Times(3, c.h.AutoAddShieldPoint), c => Assert.Equal(2, c.S(c.h, BuffGuide.shield))),
        ["96 every enemy hates"] = new(96, 7, H, c => c.Times(3, c.h.AllEnemiesAutoAddHate), c =>
        {
            // Both enemies start with 1 hate for the holder and add 7 on the third call.
            Assert.Equal(1 + 7, c.e.hateDic[c.h]);
            Assert.Equal(1 + 7, c.e1.hateDic[c.h]);
        }),
        ["102 speed"] = new(102, 2, H, c => c.Times(3, c.h.AutoAddSPD), c => Assert.Equal(2, c.S(c.h, BuffGuide.speed))),
        ["48 dodge"] = new(48, 1, H, c => c.Times(3, c.h.GetDPEveryThreeRounds), c => Assert.Equal(1, c.S(c.h, BuffGuide.dodge))),
        ["69 speed for friends"] = new(69, 2, H, c => c.Times(3, c.h.IncreaseAllFriendlySPDEveryThreeRounds), c => Assert.Equal(2, c.S(c.h1, BuffGuide.speed))),
        ["123 wisdom"] = new(123, 1, H, c => c.Times(3, c.h.GetWisdomEveryThreeRounds), c => Assert.Equal(1, c.S(c.h, BuffGuide.wisdom))),
        ["122 piety"] = new(122, 1, H, c => c.Times(3, c.h.GetPiousEveryThreeRounds), c => Assert.Equal(1, c.S(c.h, BuffGuide.piety))),
        ["157 points from friends"] = new(157, 3, H, c => { c.h.ap = 1; c.h1.ap = 2; c.h.AddAPWithFriend(); }, c =>
        {
            // The value is 3, but the friend has only 2 points to give: the holder goes from 1 to
            // 3 and the friend to 0.
            Assert.Equal(3, c.h.ap);
            Assert.Equal(0, c.h1.ap);
        }),
        ["151 damnation every second turn"] = new(151, 1, H, c => c.Times(3, c.h.GetDamnation), c => Assert.Equal(1, c.S(c.h, BuffGuide.damnation))),
        ["jian to attack"] = new(0, 0, H, c => { c.h.AddBuff(BuffGuide.jian, 3); c.h.AddAttackFromJIAN(); }, c => Assert.Equal(3, c.S(c.h, BuffGuide.attack))),
        ["onemind differs"] = new(0, 0, H, c => { c.h1.AddBuff(BuffGuide.onemind, 1); c.h.OneMindEnable(); }, c => Assert.Equal(6, c.S(c.h, BuffGuide.attack))),
        // turn end
        ["58 shield"] = new(58, 2, H, c => c.h.GetSPWhenRoundEnd(), c => Assert.Equal(2, c.S(c.h, BuffGuide.shield))),
        ["114 hate for the weakest"] = new(114, 3, E, c => { c.h1.hpRate = 0.5f; c.e.AddHateWithLowestHPWhenActEnd(); }, c => Assert.Equal(1 + 3, c.e.hateDic[c.h1])),
        ["139 jian"] = new(139, 2, H, c => c.h.GetJIAN(), c => Assert.Equal(2, c.S(c.h, BuffGuide.jian))),
        ["141 dexterity by chance"] = new(141, 0.5f, H, c => c.h.AddDexterityWhenTurnEnd(), c => Assert.Equal(333, c.S(c.h, BuffGuide.dexterity))),
        ["161 one of three debuffs"] = new(161, 2, H, c => { c.e1.Recover(); c.h.SetThreeDebuff(); }, c => Assert.Equal(2, c.S(c.e, BuffGuide.depressed))),
        ["162 pole debuffs"] = new(162, 2, H, c => { c.e1.Recover(); c.h.SetPoleDebuff(); }, c =>
        {
            // The act has taken e1 out of the battle, so e is the only possible opponent and no
            // coin flip affects the result. Opponent and holder get opposite poles.
            Assert.Equal(2, c.S(c.e, BuffGuide.negative));
            Assert.Equal(2, c.S(c.h, BuffGuide.positive));
        }),
        ["165 dissocial at turn end"] = new(165, 1, H, c => c.h.AddDissocial(), c => Assert.Equal(1, c.S(c.h, BuffGuide.dissocial))),
        ["166 openminded at turn end"] = new(166, 1, H, c => c.h.AddOpenminded(), c => Assert.Equal(1, c.S(c.h, BuffGuide.openminded))),
        // kills
        ["40 points on a kill"] = new(40, 2, H, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal(3, c.h.ap)),
        ["91 attack on a kill"] = new(91, 2, H, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal(2, c.S(c.h, BuffGuide.attack))),
        ["132 dexterity on a kill"] = new(132, 2, H, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal(2, c.S(c.h, BuffGuide.dexterity))),
        // basic attack hits landed
        ["54 overkill splashes"] = new(54, 0.5f, H, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal([20], c.Dmg(c.e))),
        ["66 every third hit slows"] = new(66, -2, H, c => c.Hit(c.h, c.e, times: 3), c => Assert.Equal(-2, c.S(c.e, BuffGuide.speed))),
        ["100 every third hit drains points"] = new(100, 1, H, c => { c.e.ap = 3; c.Hit(c.h, c.e, times: 3); }, c => Assert.Equal(2, c.e.ap)),
        ["124 hate down on a hit"] = new(124, 3, E, c => { c.e.SetHateValue(c.h, 10, true); c.Hit(c.e, c.h); }, c => Assert.Equal(7, c.e.hateDic[c.h])),
        ["115 attack on a defender"] = new(115, 2, H, c => { c.e.defense = 1; c.Hit(c.h, c.e); }, c => Assert.Equal(2, c.S(c.h, BuffGuide.attack))),
        ["103 fifth hit on the same target"] = new(103, 2, H, c => c.Hit(c.h, c.e, times: 5), c => Assert.Equal(2, c.S(c.h, BuffGuide.speed))),
        ["53 theft on the fourth hit"] = new(53, 3, H, c => c.Hit(c.h, c.e, times: 4), c =>
        {
            // The same 3 attack leaves the target and arrives at the attacker, so the target goes
            // below zero.
            Assert.Equal(-3, c.S(c.e, BuffGuide.attack));
            Assert.Equal(3, c.S(c.h, BuffGuide.attack));
        }),
        ["117 third hit stuns"] = new(117, 1, H, c => c.Hit(c.h, c.e, times: 3), c => Assert.Equal(1, c.S(c.e, BuffGuide.dizziness))),
        ["50 every third hit"] = new(50, 2, H, c => c.Hit(c.h, c.e, times: 3), c => Assert.Equal(2, c.S(c.h, BuffGuide.attack))),
        ["130 every fifth hit dodges"] = new(130, 1, H, c => c.Hit(c.h, c.e, times: 5), c => Assert.Equal(1, c.S(c.h, BuffGuide.dodge))),
        ["167 attack when it hurts"] = new(167, 1, H, c => c.Hit(c.h, c.e, times: 2), c => Assert.Equal(2, c.S(c.h, BuffGuide.attack))),
        ["56 55 108 109 on the target"] = new(56, 1.5f, H, c =>
        {
            // The theory grants only affix 56, so the other three are added here. Its 1.5 becomes
            // 2 poison by the ceiling. Without 56 the other three statuses still appear, and the
            // check fails on the poison alone.
            c.Give(c.h, 55, 1); c.Give(c.h, 108, 1); c.Give(c.h, 109, 1);
            c.Hit(c.h, c.e);
        }, c => Assert.Equal((2, 1, 1, 1), (c.S(c.e, BuffGuide.poison), c.S(c.e, BuffGuide.frailty), c.S(c.e, BuffGuide.yin), c.S(c.e, BuffGuide.yang)))),
        // hits taken from a basic attack
        ["131 defence every third hit taken"] = new(131, 2, H, c => c.Hit(c.e, c.h, 5, 3), c => Assert.Equal(2, c.S(c.h, BuffGuide.defense))),
        ["136 speed every third hit taken"] = new(136, 2, H, c => c.Hit(c.e, c.h, 5, 3), c => Assert.Equal(2, c.S(c.h, BuffGuide.speed))),
        ["83 points every third hit taken"] = new(83, 2, H, c => c.Hit(c.e, c.h, 5, 3), c => Assert.Equal(3, c.h.ap)),
        ["89 reflects a share"] = new(89, 0.5f, H, c => c.Hit(c.e, c.h), c => Assert.Equal([10], c.Dmg(c.e))),
        ["90 reflects with quake"] = new(90, 3, H, c => { c.h.AddBuff(BuffGuide.quake, 2); c.Hit(c.e, c.h); }, c =>
        {
            // With a value of 3 and two quake stacks the attacker takes 5, and one of the stacks
            // is spent.
            Assert.Equal([5], c.Dmg(c.e));
            Assert.Equal(1, c.S(c.h, BuffGuide.quake));
        }),
        ["95 reflects a blocked hit"] = new(95, 0.5f, H, c => { c.h.defense = 50; c.Hit(c.e, c.h); }, c => Assert.Equal([25], c.Dmg(c.e))),
        ["148 poisons the attacker"] = new(148, 2, H, c => c.Hit(c.e, c.h), c => Assert.Equal(2, c.S(c.e, BuffGuide.poison))),
        // hits taken from a basic attack or a magic hit
        ["152 carditis for the attacker"] = new(152, 1, H, c => c.e.Attacking(c.h, 5, DmgType.Magic), c => Assert.Equal(1, c.S(c.e, BuffGuide.carditis))),
        ["153 onemind"] = new(153, 1, H, c => c.Hit(c.e, c.h, 5), c => Assert.Equal(1, c.S(c.h, BuffGuide.onemind))),
        ["159 friends grow when hurt"] = new(159, 2, H, c => c.Hit(c.e, c.h, 5), c =>
        {
            // Only the friend grows; the holder that was hit must stay at 0.
            Assert.Equal(2, c.S(c.h1, BuffGuide.attack));
            Assert.Equal(2, c.S(c.h1, BuffGuide.speed));
            Assert.Equal(0, c.S(c.h, BuffGuide.attack));
        }),
        ["163 the same attacker twice"] = new(163, 2, H, c => c.Hit(c.e, c.h, 5, 2), c => Assert.Equal(2, c.S(c.h, BuffGuide.attack))),
        ["165 dissocial on a hit"] = new(165, 1, H, c => c.Hit(c.e, c.h, 5), c => Assert.Equal(1, c.S(c.h, BuffGuide.dissocial))),
        ["166 openminded on a hit"] = new(166, 1, H, c => c.e.Attacking(c.h, 5, DmgType.Magic), c => Assert.Equal(1, c.S(c.h, BuffGuide.openminded))),
        // damage taken of any type
        ["63 attack while hurt"] = new(63, 0.5f, H, c => c.h.ReduceHP(20, null, DmgType.Other), c =>
        {
            // Half of the 20 damage becomes 10 attack. The counter remembers the same 10 so that
            // it can be taken back at the holder's turn end.
            Assert.Equal(10, c.S(c.h, BuffGuide.attack));
            Assert.Equal(10f, c.h.counter[63]);
        }),
        ["137 explodes on a big injury"] = new(137, 0.1f, H, c => c.Hit(c.e, c.h), c =>
        {
            // The threshold is a tenth of the holder's 100 health. The hit of 20 passes it, and
            // both enemies take the full 20, not just the attacker.
            Assert.Equal([20], c.Dmg(c.e));
            Assert.Equal([20], c.Dmg(c.e1));
        }),
        ["43 force from injury"] = new(43, 0.5f, H, c => c.Hit(c.e, c.h, 9), c => Assert.Equal(5, c.S(c.h, BuffGuide.force))),
        ["147 dizziness per tenth of health"] = new(147, 0.1f, H, c => c.h.ReduceHP(25, null, DmgType.Other), c =>
        {
            // One stack for each 10 health lost: 25 gives two, and the remaining 5 waits in the
            // counter for the next injury.
            Assert.Equal(2, c.S(c.h, BuffGuide.dizziness));
            Assert.Equal(5f, c.h.counter[147]);
        }),
        // death event
        ["49 speed when an enemy dies"] = new(49, 2, H, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal(2, c.S(c.h, BuffGuide.speed))),
        ["51 heal when an enemy dies"] = new(51, 0.1f, H, c => { c.h.hpRate = 0.5f; c.Hit(c.h, c.e1, 100); }, c => Assert.Equal(60f, c.h.GetHP(), 3)),
        ["67 attack when a friend dies"] = new(67, 2, E, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal(2, c.S(c.e, BuffGuide.attack))),
        ["68 speed when a friend dies"] = new(68, 2, E, c => c.Hit(c.h, c.e1, 100), c => Assert.Equal(2, c.S(c.e, BuffGuide.speed))),
        ["98 heal when a friend dies"] = new(98, 0.1f, E, c => { c.e.hpRate = 0.5f; c.Hit(c.h, c.e1, 100); }, c => Assert.Equal(600f, c.e.GetHP(), 2)),
        ["62 poison spreads"] = new(62, 0.5f, H, c => { c.e1.AddBuff(BuffGuide.poison, 3); c.Hit(c.h, c.e1, 100); }, c => Assert.Equal(2, c.S(c.e, BuffGuide.poison))),
        // own death
        ["104 explodes on death"] = new(104, 2, H, c => c.h.ReduceHP(500, null, DmgType.Other), c =>
        {
            // The 500 damage kills the holder, and each enemy takes 40, twice the holder's attack
            // of 20.
            Assert.Equal([40], c.Dmg(c.e));
            Assert.Equal([40], c.Dmg(c.e1));
        }),
        ["156 inability on death"] = new(156, 1, H, c => c.h.ReduceHP(500, null, DmgType.Other), c => Assert.Equal(1, c.S(c.e1, BuffGuide.inability))),
        ["155 exhaustion on death"] = new(155, 1, H, c => c.h.ReduceHP(500, null, DmgType.Other), c => Assert.Equal(1, c.S(c.e, BuffGuide.exhaustion))),
        // turn-end event
        ["164 life for its own turn death for the enemy's"] = new(164, 1, H, c =>
        {
            // The holder's own turn end gives one life. The enemy's two turn ends, one by skill
            // and one by rest, give a single death between them, so the check fails if both count.
            c.h.AddLifeAndDeath(c.h, EndType.attack);
            c.h.AddLifeAndDeath(c.e, EndType.skill);
            c.h.AddLifeAndDeath(c.e, EndType.rest);
        }, c => Assert.Equal((1, 1), (c.S(c.h, BuffGuide.life), c.S(c.h, BuffGuide.death)))),
        ["168 hurts an enemy that ends its turn"] = new(168, 0.1f, H, c =>
        {
            // The enemy loses a tenth of its 1000 health. The friend ends its turn in the same way
            // and must take nothing.
            c.h.ActorInjuredTurnEnd(c.e, EndType.rest);
            c.h.ActorInjuredTurnEnd(c.h1, EndType.rest);
        }, c =>
        {
            Assert.Equal([100], c.Dmg(c.e));
            Assert.Empty(c.Dmg(c.h1));
        }),
        // revival
        ["111 lasting attack on revival"] = new(111, 2, H, c => { c.Give(c.h, 37, 0.3f); c.h.ReduceHP(500, null, DmgType.Other); }, c =>
        {
            // Affix 37, granted in the act, brings the holder back at 0.3 of its health. This
            // holds without affix 111 too, so the next assertion is the one that tests 111.
            Assert.Equal(0.3f, c.h.hpRate, 4);
            // The gain is looked for in the hero's run data and not among the battle stacks,
            // because it has to last beyond this battle.
            Assert.Contains(c.h.currData.buffs, a => a.id == 0 && a.value == 2);
        }),
        // skill use
        ["110 magic per skill"] = new(110, 2, H, c => c.h.ReduceSkillDamageWhenUseSkill(), c => Assert.Equal(2, c.S(c.h, BuffGuide.magic))),
        ["154 patience for the opponents"] = new(154, 2, H, c => c.h.AddPatienceWhenUseSkill(), c => Assert.Equal(2, c.S(c.e1, BuffGuide.patience))),
    };

    /// <summary>
    /// Only the key is passed on. A string lets the test runner list and rerun each row by name,
    /// which a Case full of delegates would not.
    /// </summary>
    public static IEnumerable<object[]> AbilityRows() => Abilities.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Runs one row in the order grant, act, check, on a battle of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbilityRows))]
    public void Every_ability_has_its_effect(string name)
    {
        var row = Abilities[name];
        var c = New();
        if (row.value != 0) c.Give(row.holder(c), row.affix, row.value);
        // Damage logged while the battle was set up must not show in the lists that the check
        // compares.
        c.b.log.Clear();
        row.act(c);
        row.check(c);
    }

    /// <summary>
    /// Guards the table against rows that prove nothing. If a check also passes without the affix,
    /// its expected value is what the battle shows anyway, and this test fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbilityRows))]
    public void Without_its_affix_no_ability_fires(string name)
    {
        var row = Abilities[name];
        if (row.value == 0) return; // the two without an affix
        var c = New();
        row.act(c);
        // Only the check may throw, and only an assertion failure counts. An exception of another
        // type fails the test, so a check that also reads a counter asserts its stacks first.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => row.check(c));
    }

    /// <summary>
    /// Rounding goes towards positive infinity, so a small gain still gives a whole stack while a
    /// small loss vanishes: 0.2 gives 1, -0.2 gives 0 and -1.2 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(-0.2f, 0)]
    [InlineData(-1.2f, -1)]
    public void A_value_becomes_whole_stacks_by_the_ceiling(float value, int stacks)
    {
        var c = New();
        c.Give(c.h, 127, value);
        c.h.RudeceSPDAtStartOfBattle();
        Assert.Equal(stacks, c.S(c.h, BuffGuide.speed));
    }

    /// <summary>
    /// The table rows call the start methods by hand; here the affixes are in place before the
    /// battle is built, and the battle has to call those methods itself.
    /// </summary>
    [Fact]
    public void Battle_start_abilities_run_when_the_battle_begins()
    {
        var run = BattleFixture.Run(0, 1);
        run.heroDatas[0].buffs.Add(new AffixValue(80, 3));
        run.heroDatas[0].buffs.Add(new AffixValue(173, 1));
        // Enemy 2 hates the hero with the highest attack, which is hero 0 with 20 against 15, so
        // its hate goes from 1 to 6.
        var b = BattleFixture.Standing(run, [2], tweak: c => c.enemys[2].talent.Add(new AffixValue(113, 5)));
        var h = b.Hero(0);
        Assert.Equal(3, h.Stacks(BuffGuide.shield));
        Assert.Equal(1, h.Stacks(BuffGuide.earth));
        Assert.Equal(1 + 5, b.Enemy(0).hateDic[h]);
    }

    [Fact]
    public void Random_hate_swaps_values_by_coin_flips_tails_first()
    {
        // The queued draws are the two flips: 0.2 is heads and 0.7 is tails.
        var c = New(new ScriptedRandom(0.5f).Enqueue(0.2f, 0.7f));
        c.Give(c.e, 150, 1);
        c.e.SetHateValue(c.h, 10, true);
        c.e.SetHateValue(c.h1, 20, true);
        c.e.RandomHateValue(); // flips: heads for 10, tails for 20: tails first
        // The values stood as 10, 20. Tails first reorders them to 20, 10, and they are dealt back
        // to the heroes in the heroes' own order.
        Assert.Equal((20, 10), (c.e.hateDic[c.h], c.e.hateDic[c.h1]));
    }

    /// <summary>
    /// Both enemies stand here, unlike in table row 162, so the flips decide which one is chosen.
    /// </summary>
    [Fact]
    public void The_coin_flip_opponent_is_the_first_tails_in_list_order()
    {
        var c = New(new ScriptedRandom(0.5f).Enqueue(0.2f, 0.7f, 0.5f));
        c.Give(c.h, 162, 1);
        c.h.SetPoleDebuff(); // e heads, e1 tails: e1 first
        // The second enemy is chosen although the first comes earlier in the list, which shows
        // that tails outranks list order.
        Assert.Equal((0, 1), (c.S(c.e, BuffGuide.negative), c.S(c.e1, BuffGuide.negative)));
    }

    /// <summary>
    /// The burst uses at most 20 stacks and deals 1 + 2 + … + 20 = 210, so 25 stacks leave 5.
    /// </summary>
    [Fact]
    public void Boom_poison_on_25_stacks_removes_20_and_deals_210()
    {
        var c = New();
        c.Give(c.h, 143, 0.5f); // the draws are 0.5: at most the chance, so it fires
        c.e.AddBuff(BuffGuide.poison, 25);
        c.Hit(c.h, c.e);
        Assert.Equal(5, c.S(c.e, BuffGuide.poison));
        // The attack's own 20 is logged before the burst it sets off.
        Assert.Equal([20, 210], c.Dmg(c.e));
    }

    [Fact]
    public void A101_deals_a_tenth_on_the_fourth_hit_and_a_switch_restarts_the_count()
    {
        var c = New();
        c.Give(c.h, 101, 0.1f);
        c.Hit(c.h, c.e, times: 3);
        Assert.Equal(3, c.S(c.h, BuffGuide.count));
        // One hit of 1 damage on the other enemy is enough to restart the count, and it leaves
        // that enemy alive.
        c.Hit(c.h, c.e1, 1);
        c.Hit(c.h, c.e, times: 3);
        // Six hits on the same enemy, but no bonus: the switch split them into three and three.
        Assert.Equal([20, 20, 20, 20, 20, 20], c.Dmg(c.e));
        c.Hit(c.h, c.e);
        // The fourth hit in a row adds 100, a tenth of the full 1000 health and not of what is
        // left after the hits. The count then starts again from 0.
        Assert.Equal([20, 20, 20, 20, 20, 20, 20, 100], c.Dmg(c.e));
        Assert.Equal(0, c.S(c.h, BuffGuide.count));
    }

    [Fact]
    public void A106_grows_on_the_same_target_and_gives_it_back_on_another()
    {
        var c = New();
        c.Give(c.h, 106, 3);
        // Makes e1 the previous target, so that the first hit on e in the loop is a change of
        // target.
        c.Hit(c.h, c.e1, 1);
        var gains = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = c.S(c.h, BuffGuide.attack);
            c.Hit(c.h, c.e, 1);
            gains.Add(c.S(c.h, BuffGuide.attack) - before);
        }
        // The change of target gains nothing, and the two repeats gain 3 each.
        Assert.Equal([0, 3, 3], gains);
        // Changing back takes away the whole 6 that was built up, not just the last step.
        c.Hit(c.h, c.e1, 1);
        Assert.Equal(0, c.S(c.h, BuffGuide.attack));
    }

    /// <summary>
    /// Two hits of 150 make 300. Of these, 260 are used up for the four shields, and the remaining
    /// 40 stay in the counter for later damage.
    /// </summary>
    [Fact]
    public void A128_with_two_after_300_damage_gives_4_shield_and_keeps_40()
    {
        var c = New();
        c.Give(c.h, 128, 2);
        c.Hit(c.h, c.e, 150, 2);
        Assert.Equal(4, c.S(c.h, BuffGuide.shield));
        Assert.Equal(40f, c.h.counter[128]);
    }

    /// <summary>
    /// The 20 splits into 10 and 10. The target takes its half in full, and the substitute takes 10
    /// - 3 = 7.
    /// </summary>
    [Fact]
    public void A_substitute_takes_its_share_less_its_defence_points()
    {
        var c = New();
        c.Give(c.h1, 144, 0.5f);
        c.h1.defense = 3;
        c.Hit(c.e, c.h, 20);
        Assert.Equal([10], c.Dmg(c.h));
        Assert.Equal([7], c.Dmg(c.h1));
    }

    /// <summary>
    /// A value of 2 would ask for 40 of the 20 damage. The share is capped at the whole hit, so the
    /// target takes 0 and is not healed by the excess.
    /// </summary>
    [Fact]
    public void A_substitute_above_the_whole_hit_takes_it_all_and_gives_nothing_back()
    {
        var c = New();
        c.Give(c.h1, 144, 2f);
        c.h.AddBuff(BuffGuide.shield, 1);
        c.Hit(c.e, c.h, 20);
        // The emptied hit is still logged, as a 0, yet it uses up none of the target's shield.
        Assert.Equal([0], c.Dmg(c.h));
        Assert.Equal([20], c.Dmg(c.h1));
        Assert.Equal(1, c.S(c.h, BuffGuide.shield));
    }

    [Fact]
    public void A137_compares_and_deals_the_pending_injury_as_it_is()
    {
        var c = New();
        c.Give(c.h, 137, 0.1f); // threshold ⌈0.1 × 100⌉ = 10
        c.h.ReduceHP(9.5f, null, DmgType.Other); // takes 10, but the injury is 9.5
        Assert.Empty(c.Dmg(c.e));
        // Vulnerability makes the order of rounding visible: 10.5 × 1.5 = 15.75 gives 16, while 11
        // × 1.5 = 16.5 would give 17. Without it, both ways would end at 11.
        c.e.AddBuff(BuffGuide.vulnerability, 1);
        c.h.ReduceHP(10.5f, null, DmgType.Other);
        Assert.Equal([16], c.Dmg(c.e)); // ⌈10.5 × 1.5⌉, not ⌈11 × 1.5⌉
    }

    /// <summary>
    /// An ability must use the injury of the hit it belongs to, even when a second hit has run to
    /// its end in the meantime.
    /// </summary>
    [Fact]
    public void The_injury_abilities_read_their_own_hit_after_a_hit_set_off_in_between()
    {
        var c = New();
        c.Give(c.e, 143, 1f); // the attacker's poison burst hits the target again from inside the first hit
        c.Give(c.h, 63, 1f);
        c.h.AddBuff(BuffGuide.poison, 3);
        c.Hit(c.e, c.h, 20);
        // The nested burst uses the 3 poison stacks for 1 + 2 + 3 = 6 damage.
        Assert.Equal([20, 6], c.Dmg(c.h));
        // With a value of 1 each injury turns into equal attack, 26 in all. If the outer hit read
        // the latest injury instead of its own, the sum would be 6 + 6.
        Assert.Equal(6 + 20, c.S(c.h, BuffGuide.attack));
    }

    /// <summary>
    /// The unrounded injuries add up to 19, which is one stack with 9 left over. Rounded to 10
    /// each, they would give two stacks and leave nothing.
    /// </summary>
    [Fact]
    public void A147_counts_the_pending_injury_as_it_is()
    {
        var c = New();
        c.Give(c.h, 147, 0.1f); // one dizziness per 10
        c.h.ReduceHP(9.5f, null, DmgType.Other);
        c.h.ReduceHP(9.5f, null, DmgType.Other);
        Assert.Equal(1, c.S(c.h, BuffGuide.dizziness));
        Assert.Equal(9f, c.h.counter[147], 4);
    }

    /// <summary>
    /// Both thresholds come to 1 health, a hundredth of 100 and a thousandth of 1000, so each
    /// explosion is large enough to set off the other. The test needs the chain to end at all, and
    /// to end within two injuries for e.
    /// </summary>
    [Fact]
    public void Two_exploding_actors_do_not_answer_each_other_for_ever()
    {
        var c = New();
        c.Give(c.h, 137, 0.01f);
        c.Give(c.e, 137, 0.001f);
        c.Hit(c.e, c.h, 5);
        Assert.True(c.Dmg(c.e).Count <= 2);
    }

    /// <summary>
    /// The holder is the friend who survives. The killer is h1 and not the default hero, so the
    /// test shows that the hate follows whoever struck the blow.
    /// </summary>
    [Fact]
    public void A112_gives_hate_to_the_killer()
    {
        var c = New();
        c.Give(c.e, 112, 9);
        int before = c.e.hateDic[c.h1];
        c.Hit(c.h1, c.e1, 100);
        Assert.Equal(before + 9, c.e.hateDic[c.h1]);
    }

    /// <summary>
    /// The summon is due at the second turn end but finds no free place among the four enemies. It
    /// must stay due, so the third call succeeds as soon as a place is free and doesn't wait for
    /// another two turn ends.
    /// </summary>
    [Fact]
    public void A158_summons_a_skull_every_second_turn_end_and_tries_again_when_four_stand()
    {
        var c = new Ctx(BattleFixture.Standing(BattleFixture.Run(0, 1), [2, 0, 0, 0], tweak: Skulls));
        c.Give(c.e, 158, 2);
        c.e.AutoSummonSkull();
        c.e.AutoSummonSkull(); // second turn end: four stand
        Assert.Equal(4, c.b.manager.GetAllActors().Count(a => a.isEnemy));
        // Takes one enemy out of the battle to free a place.
        c.b.Enemy(3).Recover();
        c.e.AutoSummonSkull(); // third: tries again and succeeds
        var enemies = c.b.manager.GetAllActors().OfType<EnemyController>().ToList();
        Assert.Equal(4, enemies.Count);
        Assert.Contains(enemies[3].actorId, AbilitySkulls);
        Assert.True(enemies[3].hateDic.ContainsKey(c.h)); // its battle start ran
    }

    /// <summary>
    /// The actor ids a summoned skull may have.
    /// </summary>
    static readonly int[] AbilitySkulls = [83, 93];

    /// <summary>
    /// Pads the enemy table to 94 entries so that ids 83 and 93 exist. Entries are looked up by
    /// position, so each new one gets the index it lands on as its id; entries already there are
    /// kept.
    /// </summary>
    static void Skulls(ConfigManager c)
    {
        var list = c.enemys.ToList();
        while (list.Count < 94)
            list.Add(new EnemyInfo { id = list.Count, property = new ActorProperty { attack = 3, maxHP = 20, speed = 5, defense = 0 } });
        c.enemys = list;
    }

    /// <summary>
    /// Complements the table row, which sees only the total of 15 after nine calls, by showing at
    /// which calls the healing comes.
    /// </summary>
    [Fact]
    public void A107_heals_at_the_third_sixth_and_ninth_turn_start()
    {
        var c = New();
        c.Give(c.h, 107, 5);
        c.h.hpRate = 0.5f;
        var heals = new List<int>();
        for (int i = 1; i <= 9; i++)
        {
            // Cleared on each pass, so a heal found afterwards belongs to turn i.
            c.b.log.Clear();
            c.h.AutoResumeHP();
            if (c.b.log.Of(BattleEntryKind.Heal).Any()) heals.Add(i);
        }
        Assert.Equal([3, 6, 9], heals);
    }

    /// <summary>
    /// Affix 92 pays at either size. Affix 171 adds its 0.2 to the coins only with four in the
    /// party, and affix 170 gives its 0.3 experience only with one.
    /// </summary>
    [Fact]
    public void Coin_and_experience_bonuses_follow_the_party_size()
    {
        var c = New();
        c.Give(c.h, 92, 0.1f); c.Give(c.h, 171, 0.2f); c.Give(c.h, 170, 0.3f);
        c.b.manager.actorNums = 4;
        Assert.Equal((0.3f, 0f), (c.h.IncreaseCoin(), c.h.AddExpWhenTwoElement()));
        c.b.manager.actorNums = 1;
        Assert.Equal((0.1f, 0.3f), (c.h.IncreaseCoin(), c.h.AddExpWhenTwoElement()));
    }

    /// <summary>
    /// The 20 damage gives 10 attack and the same 10 in the counter. Both must be 0 after the turn
    /// end, or a later turn end would take the attack away twice.
    /// </summary>
    [Fact]
    public void Temporary_attack_of_A63_is_taken_back_at_the_holders_turn_end()
    {
        var c = New();
        c.Give(c.h, 63, 0.5f);
        c.h.ReduceHP(20, null, DmgType.Other);
        c.h.ActEnd(EndType.rest);
        // Stops the turn order that ActEnd moves along, so that no further turn changes the stacks
        // before they are checked.
        c.b.manager.StopTurnOrder();
        Assert.Equal(0, c.S(c.h, BuffGuide.attack));
        Assert.Equal(0f, c.h.counter[63]);
    }

    /// <summary>
    /// Drives a whole turn through the manager, to show that the turn calls the abilities which the
    /// table rows call by hand.
    /// </summary>
    [Fact]
    public void Turn_end_and_turn_start_abilities_run_in_a_real_turn()
    {
        var c = New();
        // Without a command from the fixture, the hero acts on its autoCMD value.
        c.b.command = null;
        c.Give(c.h, 58, 2);
        c.Give(c.h, 139, 1);
        c.h.currData.autoCMD = 4; // rests
        // The manager has to know whose turn it is before ReadyToAct starts it.
        c.b.manager.currActor = c.h;
        c.h.ReadyToAct();
        SkillTests.RunUntilTurnEnd(c.b, c.h);
        Assert.Equal((2, 1), (c.S(c.h, BuffGuide.shield), c.S(c.h, BuffGuide.jian)));
        c.h.ReadyToAct(); // the next turn start adds the jian stacks to attack
        c.b.manager.StopTurnOrder();
        // The single jian stack gained at the last turn end has become 1 attack.
        Assert.Equal(1, c.S(c.h, BuffGuide.attack));
    }
}

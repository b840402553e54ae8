/*
 * Checks a hero's commands, automatic modes, dress, affix sums and death in headless battles.
 * Battle builds a standing fight from Gear's small set of items and skills, after a test has
 * adjusted the run and the configuration. Waiting then brings a hero to the point of choosing, and
 * the test presses commands itself or lets an automatic mode act. Results are read from the hero,
 * the run record and the battle log.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Screens.Battle;
using Orvandel.State;
using Orvandel.Tools.Battle;

namespace Orvandel.Tests.Battle;

public class HeroTests
{
    /// <summary>Weapons 0 (sword, gear 105), 1 (shield, gear 200), 2 (bow, gear 312); equipment 0 (armour, gear 1107); a fetter and two masteries.</summary>
    static void Gear(ConfigManager c)
    {
        // The items carry affix 0 with value 0, so they add nothing until a test gives them a
        // value. Each list position equals the item's id.
        c.weapons =
        [
            new Weapon { id = 0, type = 0, gearId = 105, affix = new AffixValue(0, 0) , baseAffix = new AffixValue(0, 0) },
            new Weapon { id = 1, type = 1, gearId = 200, affix = new AffixValue(0, 0), baseAffix = new AffixValue(0, 0) },
            new Weapon { id = 2, type = 2, gearId = 312, affix = new AffixValue(0, 0), baseAffix = new AffixValue(0, 0) },
        ];
        c.equipments = [new Equipment { id = 0, type = 0, gearId = 1107, affix = new AffixValue(0, 0), baseAffix = new AffixValue(0, 0) }];
        c.fetters = [new Fetter { id = 0, affix = new AffixValue(24, 0.1f) }];
        // Mastery 0 gives 2 of affix 0 per level for weapon type 0, and mastery 1 gives 1 of affix
        // 4 for type 2.
        c.weaponMasterys =
        [
            new WeaponMastery { id = 0, weaponType = 0, affix = [new AffixValue(0, 2f)] },
            new WeaponMastery { id = 1, weaponType = 2, affix = [new AffixValue(4, 1f)] },
        ];
        // Each skill costs 2 points, may be used once and aims at enemies. The command tests rely
        // on these numbers.
        c.skills = Enumerable.Range(0, 30).Select(i => new SkillInfo { id = i, cost = 2, limit = 1, target = (int)SkillTarget.Enemy, values = [1f] }).ToList();
    }

    /// <summary>
    /// Without heroes listed, hero 0 fights alone against two enemies of id 2. Gear runs before the
    /// tweak, so a tweak can change Gear's items, and the run callback acts before the battle is
    /// built.
    /// </summary>
    static HeadlessBattle Battle(Action<MapData>? run = null, Action<ConfigManager>? tweak = null, params int[] heroes)
    {
        var r = BattleFixture.Run(heroes.Length == 0 ? [0] : heroes);
        run?.Invoke(r);
        var b = BattleFixture.Standing(r, [2, 2], tweak: c => { Gear(c); tweak?.Invoke(c); });
        b.command = null; // the tests give the commands
        return b;
    }

    static WeaponData W(int id, long guid, params GemData[] gems) => new() { id = id, guid = guid, gemIds = gems };

    /// <summary>Lets the hero reach its turn's choice (waiting for a command in mode 0).</summary>
    static HeroController Waiting(HeadlessBattle b, int index = 0)
    {
        var h = b.Hero(index);
        b.manager.currActor = h;
        h.ReadyToAct();
        // 0.3 s is enough for the command panel to appear. It must show in the automatic modes
        // too, as their tests also come through here.
        b.Advance(0.3);
        Assert.True(h.panelShown);
        return h;
    }

    /// <summary>
    /// Reminder numbers in the order they were logged, so a test can check which refusal came when.
    /// </summary>
    static List<int> Reminders(HeadlessBattle b) => b.log.Of(BattleEntryKind.Remind).Select(e => e.entry).ToList();

    [Fact]
    public void Health_lives_in_the_run_record_limited_to_one()
    {
        var b = Battle();
        var h = b.Hero(0);
        // The limit applies on writing: 1.5 is stored as 1. The hero and the run share one record,
        // so a change shows in run.heroDatas at once.
        h.hpRate = 1.5f;
        Assert.Equal(1f, h.currData.hpRate);
        h.hpRate = 0.25f;
        Assert.Equal(0.25f, b.run.heroDatas[0].hpRate);
    }

    [Fact]
    public void Attack_command_offers_every_enemy_and_a_second_press_cancels()
    {
        var b = Battle();
        var h = Waiting(b);
        h.AttackCommand();
        Assert.Equal(CMDType.attack, h.currCMD);
        // While an attack is being chosen the targets are the enemies, in the battle's own order.
        Assert.Equal(b.manager.GetAllActors().OfType<EnemyController>(), h.GetButtonTargets());
        h.SkillCommand(); // ignored while an attack target is chosen
        Assert.Equal(CMDType.attack, h.currCMD);
        h.RestCommand();  // ignored too
        Assert.Equal(0, h.restCount);
        h.AttackCommand();
        Assert.Equal(CMDType.empty, h.currCMD);
        Assert.Empty(h.GetButtonTargets());
        // actionLock stays true as long as the hero still accepts a command. Cancelling therefore
        // returns to the choice and does not spend the turn.
        Assert.True(h.actionLock);
    }

    [Fact]
    public void Attack_button_starts_the_attack_once()
    {
        var b = Battle();
        var h = Waiting(b);
        var enemy = b.Enemy(1);
        // A target press counts only after AttackCommand. The accepted press releases actionLock,
        // so the second one is refused and atkCount stays at 1.
        Assert.False(h.AttackButton(enemy)); // no attack chosen yet
        h.AttackCommand();
        Assert.True(h.AttackButton(enemy));
        Assert.False(h.actionLock);
        Assert.False(h.AttackButton(enemy));
        Assert.Equal(1, h.atkCount);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Command && e.actor == h && e.text == "hide");
    }

    [Fact]
    public void Skill_command_refusals_and_reminders()
    {
        var b = Battle();
        var h = Waiting(b);
        // Each step removes the previous obstacle before adding the next, so each press meets one
        // reason: 6 for too few points, 5 for the used-up limit, 13 for silence and 12 for disarm.
        h.ap = 1; // the skill costs 2
        h.SkillCommand();
        h.ap = 2;
        h.skillUsageCount = 1; // used up (limit 1)
        h.SkillCommand();
        h.skillUsageCount = 0;
        h.AddBuff(BuffGuide.silence, 1);
        h.SkillCommand();
        h.ClearBuff(BuffGuide.silence);
        h.AddBuff(BuffGuide.disarm, 1);
        h.AttackCommand();
        Assert.Equal([6, 5, 13, 12], Reminders(b));
        Assert.Equal(CMDType.empty, h.currCMD);

        // The hero is still disarmed, which blocks attacks but not skills. Its 2 points just cover
        // the cost.
        h.SkillCommand();
        Assert.Equal(CMDType.skill, h.currCMD);
        h.AttackCommand(); // ignored while a skill target is chosen
        Assert.Equal(CMDType.skill, h.currCMD);
        h.SkillCommand();  // cancels
        Assert.Equal(CMDType.empty, h.currCMD);
        h.SkillCommand();
        // Usage is counted when a target is accepted, not when the skill is chosen or cancelled.
        Assert.True(h.SkillButton(b.Enemy(0)));
        Assert.Equal(1, h.skillUsageCount);
    }

    [Fact]
    public void A_dizzy_or_idle_hero_ignores_commands()
    {
        var b = Battle();
        var h = b.Hero(0);
        h.AttackCommand(); // not waiting
        Assert.Equal(CMDType.empty, h.currCMD);
        Waiting(b);
        h.AddBuff(BuffGuide.dizziness, 1);
        h.AttackCommand();
        h.SkillCommand();
        Assert.Equal(CMDType.empty, h.currCMD);
        // Dizziness makes the commands do nothing silently, unlike silence or disarm, which log a
        // reminder.
        Assert.Empty(Reminders(b));
    }

    [Fact]
    public void Skill_targets_follow_the_skill_target_kind()
    {
        var b = Battle(tweak: c => c.skills[0].target = (int)SkillTarget.Friend, heroes: [0, 1]);
        var h = Waiting(b);
        h.ap = 5;
        h.SkillCommand();
        // Friend offers the heroes, the caster among them.
        Assert.Equal(b.manager.GetAllActors().OfType<HeroController>(), h.GetButtonTargets());
    }

    [Fact]
    public void Choosing_a_mode_while_waiting_acts_once_in_the_new_mode()
    {
        var b = Battle();
        var h = Waiting(b);
        h.SetAutoCMD(2);
        // After 0.5 s the attack of mode 2 is still pending, so switching to 3 must replace it.
        // One defend and no attack is the proof, and the chosen mode is kept in the hero's record.
        b.Advance(0.5);
        h.SetAutoCMD(3); // restarts the pending automatic action instead of adding one
        SkillTests.RunUntilTurnEnd(b, h);
        var ends = b.log.Of(BattleEntryKind.TurnEnd).Where(e => e.actor == h).Select(e => e.text).ToList();
        Assert.Equal(["defend"], ends);
        Assert.Equal(0, h.atkCount);
        Assert.Equal(3, h.currData.autoCMD);
    }

    /// <summary>
    /// Modes 1 to 4 end the turn with skill, attack, defend and rest. The 2 points set below pay
    /// for the skill, and the disarmed hero's rest raises them to 3.
    /// </summary>
    [Theory]
    [InlineData(2, false, "attack")]
    [InlineData(2, true, "rest")]     // disarmed: rests and gains a point
    [InlineData(3, false, "defend")]
    [InlineData(4, false, "rest")]
    [InlineData(1, false, "skill")]
    public void Automatic_modes(int mode, bool disarmed, string end)
    {
        var b = Battle();
        var h = b.Hero(0);
        h.currData.autoCMD = mode;
        h.ap = 2;
        if (disarmed) h.AddBuff(BuffGuide.disarm, 1);
        Waiting(b);
        SkillTests.RunUntilTurnEnd(b, h);
        Assert.Equal(end, b.log.Of(BattleEntryKind.TurnEnd).First(e => e.actor == h).text);
        if (disarmed) Assert.Equal(3, h.ap);
    }

    [Fact]
    public void Automatic_skill_mode_rests_when_the_skill_cannot_be_used()
    {
        var b = Battle();
        var h = b.Hero(0);
        h.currData.autoCMD = 1;
        h.ap = 1; // the skill costs 2
        Waiting(b);
        SkillTests.RunUntilTurnEnd(b, h);
        Assert.Equal("rest", b.log.Of(BattleEntryKind.TurnEnd).First(e => e.actor == h).text);
    }

    [Fact]
    public void Automatic_healing_goes_to_the_friend_with_the_lowest_health_itself_included()
    {
        var b = Battle(tweak: c =>
        {
            c.heros[0].skillId = 4;
            c.skills[4].target = (int)SkillTarget.Friend;
            c.skills[4].values = [0.5f];
        }, heroes: [0, 1]);
        var h = b.Hero(0);
        var other = b.Hero(1);
        // At 0.3 the caster is below its friend at 0.4, so it heals itself up to 40 points and the
        // friend's rate must not move.
        h.hpRate = 0.3f;
        other.hpRate = 0.4f;
        h.currData.autoCMD = 1;
        h.ap = 2;
        Waiting(b);
        SkillTests.RunUntilTurnEnd(b, h);
        Assert.Equal(40f, h.GetHP(), 3);
        Assert.Equal(0.4f, other.hpRate, 4);
    }

    /// <summary>
    /// Sprite numbers fit the last two digits of the gear id: 105 gives 5, 312 gives 12 and 1107
    /// gives 7. The job decides which slot the weapon fills: 0 for a warrior, 2 for an archer's
    /// bow, 4 for an elementalist's staff. A warrior's shield is shifted up by one, so that 0 can
    /// mean none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, new[] { 5, 1, 0, 0, 0, 0, 7 })] // warrior, sword, shield of real id 0: shield sprite 1
    [InlineData(0, 0, 0, new[] { 5, 0, 0, 0, 0, 0, 7 })]  // warrior without an off hand: shield sprite 0
    [InlineData(3, -1, 0, new[] { 3, 0, 0, 0, 0, 3, 7 })]  // duelist without weapons: its own main hand in both hands
    [InlineData(1, 2, 1, new[] { 0, 0, 12, 0, 0, 0, 7 })]  // archer: bow and quiver (real id 0)
    [InlineData(2, 2, 0, new[] { 0, 0, 0, 0, 12, 0, 7 })]  // elementalist: staff
    public void Dressing_by_job(int job, int mainWeapon, int offWeapon, int[] expected)
    {
        // offWeapon: -1 the shield (weapon 1), 1 the shield for an archer's quiver, 0 none.
        var b = Battle(run: r =>
        {
            var d = r.heroDatas[0];
            if (mainWeapon >= 0) d.mainHand = W(mainWeapon, 50);
            if (offWeapon != 0) d.offHand = W(1, 51);
            d.armor = new EquipmentData { id = 0, guid = 52 };
        }, tweak: c =>
        {
            c.heros[0].job = job;
            c.heros[0].mainHandId = 3;
            c.heros[0].hairId = 8;
            c.heros[0].faceId = 9;
        });
        var skin = b.Hero(0).ApplySkinChanges();
        Assert.Equal(expected, new[] { skin[0], skin[1], skin[2], skin[3], skin[4], skin[5], skin[6] });
        // Slots 11 and 12 hold the hero's hair and face, and the four before them stay 0 here.
        Assert.Equal((0, 0, 0, 0, 8, 9), (skin[7], skin[8], skin[9], skin[10], skin[11], skin[12]));
    }

    /// <summary>
    /// The count is held / 3 rounded down, with a ceiling of 2: five gems give 1 × 0.1, and nine
    /// would give 3 but stop at 2 × 0.1.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 0.1f)]
    [InlineData(5, 0.1f)]
    [InlineData(6, 0.2f)]
    [InlineData(9, 0.2f)]
    public void A_fetter_counts_once_per_three_held_and_at_most_twice(int held, float crit)
    {
        var b = Battle(run: r =>
        {
            // The gems share one id and fetter 0 but have their own guids, so they count as
            // separate pieces.
            var gems = Enumerable.Range(0, held).Select(i => new GemData { id = 0, guid = 60 + i, fetterIds = [0] }).ToArray();
            r.heroDatas[0].mainHand = W(2, 50, gems);
        });
        Assert.Equal(crit, b.Hero(0).GetAffixValue(24), 4);
    }

    [Fact]
    public void Weapon_mastery_counts_per_held_weapon_of_its_type_times_its_level()
    {
        var b = Battle(run: r =>
        {
            r.heroDatas[0].mainHand = W(0, 50);
            r.heroDatas[0].offHand = W(0, 51);
        }, tweak: c => c.heros[0].weaponMasteryData = [new WeaponMasteryData { id = 0, level = 3 }, new WeaponMasteryData { id = 1, level = 2 }]);
        var h = b.Hero(0);
        // Two swords × 2 per level × level 3 = 12. Mastery 1 adds nothing, as no weapon of type 2
        // is held.
        Assert.Equal(2 * 2f * 3, h.GetAffixValue(0), 4);
        Assert.Equal(0f, h.GetAffixValue(4));
    }

    [Fact]
    public void The_nine_sources_add_up()
    {
        // Sources feed affix 0 mostly with amounts of different size, so a missing one shows in
        // the total: without the weapon's 100 it would be 21017.
        var b = Battle(run: r =>
        {
            var d = r.heroDatas[0];
            d.mainHand = W(0, 50);
            d.buffs.Add(new AffixValue(0, 1));
            d.pops.Add(new UpgradeProperty { affix = new AffixValue(0, 10) });
            d.armor = new EquipmentData { id = 0, guid = 52 };
        }, tweak: c =>
        {
            c.weapons[0].affix = new AffixValue(0, 100);
            c.equipments[0].affix = new AffixValue(0, 1000);
            c.heros[0].talents = [new AffixValue(0, 0.5f)];
            c.heros[0].weaponMasteryData = [new WeaponMasteryData { id = 0, level = 1 }];
        });
        // Profile level, team affixes and difficulty are set after the battle is built and still
        // count, so the sum is not fixed at creation. Level 4 turns the talent's 0.5 into 2.
        b.manager.heroProfileLevel = _ => 4;
        b.manager.teamAffixs = () => [new AffixValue(0, 20000)];
        b.manager.mapData.difficulty = 8; // the fixture's scene gives affix 0 = 2 × (stage + 1)
        // equipment 1000, weapon 100, lasting 1, fetters 0, mastery 2, pops 10, talents 0.5 × 4, scene 2, team 20000
        Assert.Equal(21117f, b.Hero(0).GetAffixValue(0), 2);
    }

    [Fact]
    public void Job_presentation_cut_for_warriors_arrows_that_fly_for_archers()
    {
        var b = Battle(tweak: c => c.heros[1].job = 1, heroes: [0, 1]);
        var warrior = b.Hero(0);
        var archer = b.Hero(1);
        var target = b.Enemy(0);
        warrior.CreateHitEffect(target);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Sound && e.text == SoundPath.cut);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Effect && e.text == "CutHit");
        // The expected wait comes from the same distance formula the effects use, applied to the
        // actors' positions.
        float flight = EffectManager.CalProjectileDurTime(new(archer.position, 0), new(target.position, 0));
        var fly = archer.CreateProjectile(target);
        // The first MoveNext runs the projectile up to its wait, which must equal the flight time.
        // By then the arrow has been logged.
        Assert.True(fly.MoveNext());
        Assert.Equal(flight, fly.Current.seconds);
        Assert.Contains(b.log.entries, e => e.kind == BattleEntryKind.Effect && e.text == "Arrow");
    }

    [Fact]
    public void A_dead_hero_at_difficulty_3_goes_to_the_reserve_with_its_items_and_leaves_the_hate_tables()
    {
        var b = Battle(run: r => { r.difficulty = 3; r.heroDatas[0].mainHand = W(0, 50); }, heroes: [0, 1]);
        var h = b.Hero(0);
        // The record is held separately because it outlives the fighter: it moves from heroDatas
        // to heroBag with its weapon still in hand.
        var data = h.currData;
        h.ReduceHP(1000, null, ActorController.DmgType.Other);
        Assert.Contains(data, b.run.heroBag);
        Assert.DoesNotContain(data, b.run.heroDatas);
        Assert.NotNull(data.mainHand);
        Assert.False(b.Enemy(0).hateDic.ContainsKey(h));
    }
}

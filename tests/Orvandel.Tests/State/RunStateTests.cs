/*
 * Tests the state of a single run as BattleManager keeps it: starting, saving and continuing,
 * seeded draws, experience, the party and bags, and the death of a hero. mapData holds the lists
 * that are saved, while the manager keeps dictionaries of the same records by guid, and InStep
 * checks that the two agree. WithRun gives a test a started run; SaveMapData stores it with the
 * draw counts, and ContinueGame rebuilds the run and its generators from that stored text. Changes
 * made after the last save are therefore lost on continuing.
 */
using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Tests.State;

public class RunStateTests
{
    [Fact]
    public void A_new_run_takes_the_picked_heroes_indexes_them_and_is_shown()
    {
        var g = StateGame.Boot();
        g.prefs.SetInt(PPKey.fastMode, 1);
        g.battle.StartNewGame(0, 2, 7, 0);

        var run = g.battle.mapData;
        Assert.Equal(StateGame.StartMs, run.seed);                 // seed 0 takes the clock
        Assert.Equal((2, 7, 0), (run.difficulty, run.gold, run.slCount));
        Assert.Equal([4, 5], run.heroDatas.Select(h => h.id));
        Assert.Equal(run.heroDatas.Select(h => h.guid).Order(), g.battle.heroDatas.Keys.Order());
        Assert.Equal(["new"], g.screens.shown);
        Assert.False(g.prefs.HasKey(PPKey.mapData));               // saved only when a node is chosen
        Assert.Equal(0, g.battle.gemSeed.count);
        // Each generator has its own offset from the run seed, 29 for gems and 39 for heroes, so
        // they give different sequences from one seed. Changing an offset would change what a
        // given seed produces.
        Assert.Equal(new SeedRandom(StateGame.StartMs + 29).Rand(), g.battle.gemSeed.Rand());
        Assert.Equal(new SeedRandom(StateGame.StartMs + 39).Rand(), g.battle.heroSeed.Rand());

        g.battle.StartNewGame(0, 0, 0, 99);
        Assert.Equal(99, g.battle.mapData.seed);
        Assert.Equal(2, g.battle.heroDatas.Count);                 // the old run's instances are forgotten
    }

    [Fact]
    public void Continuing_twice_raises_the_count_by_two_and_replays_the_same_generator_states()
    {
        var g = StateGame.Boot().WithRun(seed: 424242);
        var b = g.battle;
        // Moves the generators off their start, so that a continue which wrongly began again at
        // draw 0 would be noticed.
        Draws(b);                                                   // draws before the save are not replayed
        b.SaveMapData();
        var firstAfterSave = Draws(b);                              // made, then lost by quitting

        Assert.True(b.ContinueGame());
        var once = Draws(b);
        Assert.True(b.ContinueGame());
        var twice = Draws(b);

        Assert.Equal(firstAfterSave, once);
        Assert.Equal(once, twice);
        Assert.Equal(2, b.mapData.slCount);
        // The raised count is written back to the stored run, which is why the second continue
        // reads 1 and makes it 2 without a save in between.
        Assert.Equal(2, StoredJson.Read<MapData>(g.prefs.GetString(PPKey.mapData)).slCount);
        Assert.Equal(["new", "continued", "continued"], g.screens.shown);
    }

    /// <summary>
    /// Takes one value from each of five generators and a second from seedRandom, joined into one
    /// text to compare. Each call moves the generators on, so two calls in a row are not expected
    /// to match.
    /// </summary>
    static string Draws(Orvandel.Battle.BattleManager b) => string.Join(",",
        b.seedRandom.Range(0, 1000), b.weaponSeed.Range(0, 1000), b.equipSeed.Range(1000),
        b.gemSeed.TrueOrFalse(0.5f), b.heroSeed.Range(0, 1000), b.seedRandom.Range(0, 1000));

    [Fact]
    public void Continuing_writes_the_raised_count_before_anything_else()
    {
        var g = StateGame.Boot().WithRun();
        g.battle.SaveMapData();
        // The check runs from inside ContinueGame, at the moment the screen is shown, and by then
        // the stored count must already be 1. Quitting from that screen thus still counts as a
        // continue.
        g.battle.runScreens = new ScreensThat(() => Assert.Equal(1, StoredJson.Read<MapData>(g.prefs.GetString(PPKey.mapData)).slCount));
        Assert.True(g.battle.ContinueGame());
    }

    [Fact]
    public void A_saved_run_with_unknown_heroes_items_and_numbers_out_of_range_continues_with_the_rest()
    {
        var g = StateGame.Boot().WithRun();
        var run = g.battle.mapData;
        // The guids are positive, so these records count as filled and can be rejected only for
        // their unknown ids.
        run.heroDatas.Add(new HeroData { guid = 77, id = 9999 });
        run.heroDatas[0].mainHand = new WeaponData { guid = 78, id = 9999 };
        run.weaponDatas.Add(new WeaponData { guid = 79, id = -1 });
        run.gemDatas.Add(new GemData { guid = 80, id = 5000 });
        run.difficulty = -4;
        run.stage = 40;
        run.heroDatas[0].hpRate = float.NaN;
        g.battle.SaveMapData();

        Assert.True(g.battle.ContinueGame());
        var again = g.battle.mapData;
        Assert.Equal([4, 5], again.heroDatas.Select(h => h.id));
        // The hero stays and the hand with the unknown weapon becomes a zero record, whereas
        // unknown records in the bags are removed from their lists.
        Assert.Equal(0, again.heroDatas[0].mainHand!.guid);
        Assert.Empty(again.weaponDatas);
        Assert.Empty(again.gemDatas);
        // Numbers out of range are brought to the nearest bound, -4 to 0 and 40 to MaxStage; a NaN
        // health rate becomes full health.
        Assert.Equal((0, RunRules.MaxStage, 1f), (again.difficulty, again.stage, again.heroDatas[0].hpRate));
        // Several problems in one stored run lead to one notice, whose text names the unknown
        // hero.
        var notice = Assert.Single(g.profile.records.unreadable);
        Assert.Equal(PPKey.mapData, notice.key);
        Assert.Contains("hero 9999", notice.problem);
    }

    [Fact]
    public void Nothing_to_continue_without_a_saved_run_and_an_unreadable_run_is_kept_aside()
    {
        var g = StateGame.Boot();
        Assert.False(g.battle.ContinueGame());

        g.prefs.SetString(PPKey.mapData, "{\"seed\":12,\"heroDatas\":[{\"guid\":");
        // HasSavedRun answers true for text that cannot be read. The failure shows when
        // ContinueGame parses it, copies it to the backup key and removes the run, so HasSavedRun
        // is false afterwards and no screen appears.
        Assert.True(g.battle.HasSavedRun());
        Assert.False(g.battle.ContinueGame());

        var notice = Assert.Single(g.profile.records.unreadable);
        Assert.Equal("{\"seed\":12,\"heroDatas\":[{\"guid\":", g.prefs.GetString(notice.backupKey));
        Assert.False(g.battle.HasSavedRun());
        Assert.Empty(g.screens.shown);
    }

    [Fact]
    public void An_edited_save_with_empty_or_repeated_records_is_indexed_in_step()
    {
        var g = StateGame.Boot();
        // Covers a record with guid 0, an object with no fields, a null entry and a repeated guid.
        // A repeated guid would fit the list but not a dictionary by guid, so loading must keep
        // one of the two gems.
        g.prefs.SetString(PPKey.mapData, """
            {"seed":5,"heroDatas":[{"guid":11,"id":4},{"guid":0}],
             "gemDatas":[{"guid":7,"id":1,"fetterIds":[2]},{"guid":7,"id":1,"fetterIds":[2]},{}],
             "equipDatas":[null],"heroBag":[{"guid":0}]}
            """);

        Assert.True(g.battle.ContinueGame());

        var run = g.battle.mapData;
        Assert.Equal([11L], run.heroDatas.Select(h => h.guid));
        Assert.Single(run.gemDatas);
        Assert.Empty(run.equipDatas);
        Assert.Empty(run.heroBag);
        InStep(g.battle);
    }

    [Fact]
    public void Saving_copies_the_draw_counts_and_the_largest_team()
    {
        var g = StateGame.Boot().WithRun();
        var b = g.battle;
        b.seedRandom.Range(3); b.weaponSeed.Range(3); b.weaponSeed.Range(3); b.equipSeed.Range(3);
        b.heroSeed.Range(3); b.heroSeed.Range(3); b.heroSeed.Range(3);
        _ = b.NewGemData(3);                                        // 20 keys + 3 slots
        b.AddNewHero(1);
        b.SaveMapData();
        // The first save saw three heroes and this one leaves two; maxTeamMember must stay 3, as
        // it records the largest team and not the present one.
        b.RemoveHero(g.Hero(2).guid);
        b.SaveMapData();

        var saved = StoredJson.Read<MapData>(g.prefs.GetString(PPKey.mapData));
        // The counts follow the calls above: 1, 2 and 1 for the first three generators, 20 + 3 for
        // gems, and 3 for heroes, to which AddNewHero adds none.
        Assert.Equal((1, 2, 1, 23, 3, 3), (saved.rndTimes, saved.wpTimes, saved.eqTimes, saved.gemTimes, saved.heroTimes, saved.maxTeamMember));
    }

    /// <summary>
    /// Level 0 needs 75 and level 1 needs 93.5. A gain of 168 pays the first and leaves 93, just
    /// short of the second; 169 pays both and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(74, 0, 74)]
    [InlineData(75, 1, 0)]
    [InlineData(168, 1, 93)]
    [InlineData(169, 2, 1)]     // 75 + 93.5 = 168.5, charged as 168
    [InlineData(0, 0, 0)]
    public void Experience_from_level_0_below_difficulty_5(int gain, int level, int left)
    {
        var g = StateGame.Boot().WithRun(difficulty: 4);
        var hero = g.Hero(0);

        // The return value is the number of levels gained, and the hero receives one propPoint for
        // each of them.
        Assert.Equal(level, g.battle.AddExp(gain, hero.guid));
        Assert.Equal((level, left, level), (hero.level, hero.exp, hero.propPoint));

        // The team follows the same curve as a hero but keeps its own level and exp in mapData.
        Assert.Equal(level, g.battle.AddTeamExp(gain));
        Assert.Equal((level, left), (g.battle.mapData.level, g.battle.mapData.exp));
    }

    [Fact]
    public void Experience_accumulates_and_needs_more_from_difficulty_5()
    {
        var g = StateGame.Boot().WithRun(difficulty: 5);
        var hero = g.Hero(0);
        Assert.Equal(95f, g.battle.GetExpOfUpgrade(hero.guid));
        Assert.Equal(140f, g.battle.GetExpOfUpgradeWithLevel(1));
        // A guid outside the party gives 99999 here and a gain of 0 levels in AddExp, not an
        // exception.
        Assert.Equal(99999f, g.battle.GetExpOfUpgrade(12345));

        Assert.Equal(0, g.battle.AddExp(60, hero.guid));
        Assert.Equal(1, g.battle.AddExp(40, hero.guid));
        // 60 + 40 = 100 passes the 95 of level 0 and leaves 5.
        Assert.Equal((1, 5), (hero.level, hero.exp));
        Assert.Equal(140f, g.battle.GetExpOfUpgrade(hero.guid));
        Assert.Equal(0, g.battle.AddExp(500, 12345));              // not a party hero
    }

    [Fact]
    public void A_near_miss_that_the_ceiling_lifts_to_1000_counts_as_a_level()
    {
        // Difficulty 5, level 20 needs 995; 994 solves to 999.004 and the ceiling makes it one level.
        var g = StateGame.Boot().WithRun(difficulty: 5);
        var hero = g.Hero(0);
        hero.level = 20;
        Assert.Equal(1, g.battle.AddExp(994, hero.guid));
        // The full price of 995 is charged against 994, so exp can fall below zero and its readers
        // have to allow for that.
        Assert.Equal((21, -1), (hero.level, hero.exp));
    }

    [Fact]
    public void No_level_above_29()
    {
        var g = StateGame.Boot().WithRun();
        var hero = g.Hero(0);
        hero.level = 29;
        // At level 29 the gain is dropped altogether, and exp stays 0.
        Assert.Equal(0, g.battle.AddExp(1_000_000, hero.guid));
        Assert.Equal((29, 0, 0), (hero.level, hero.exp, hero.propPoint));

        hero.level = 28;
        Assert.Equal(1, g.battle.AddExp(100_000, hero.guid));
        Assert.Equal((29, 1), (hero.level, hero.propPoint));
        // A gain that reaches 29 pays the 775 for that step, and what is left over stays in exp
        // although no level follows.
        Assert.Equal(100_000 - 775, hero.exp);

        g.battle.mapData.level = 29;
        Assert.Equal(0, g.battle.AddTeamExp(1_000_000));
        Assert.Equal(0, g.battle.mapData.exp);
    }

    [Fact]
    public void Bag_and_party_operations_keep_lists_and_dictionaries_in_step_and_ignore_empty_records()
    {
        var g = StateGame.Boot().WithRun();
        var b = g.battle;
        var run = b.mapData;

        // AddWeapon clears eq on the weapon it takes in, while AddEquipment leaves both flags of a
        // piece as they were.
        var worn = new WeaponData(Ids.Next(), 2, false, g.config) { eq = true };
        b.AddWeapon(worn);
        Assert.False(worn.eq);
        var piece = new EquipmentData(Ids.Next(), 1) { red = false, eq = true };
        b.AddEquipment(piece);
        Assert.False(piece.red);
        Assert.True(piece.eq);
        var gem = new GemData(Ids.Next(), 1, [2]);
        b.AddNewGem(gem);
        var fresh = b.AddNewEquipment(4);
        Assert.True(fresh.red && fresh.guid > 0);
        Assert.False(b.AddNewWeapon(0).temp);

        // Null, zero records, guids already in the bag and unknown guids are ignored without an
        // exception. The counts below are therefore those of the valid calls: worn and the new
        // weapon, piece and the new equipment, and one gem.
        b.AddWeapon(null); b.AddWeapon(new WeaponData()); b.AddWeapon(worn);
        b.AddEquipment(new EquipmentData()); b.AddEquipment(piece);
        b.AddNewGem(new GemData()); b.AddNewGem(null);
        b.AddHero(new HeroData()); b.AddHeroToBag(new HeroData()); b.AddHeroToBag(null);
        b.RemoveWeapon(777); b.RemoveEquipment(777); b.RemoveGem(777); b.RemoveHero(777);
        b.RemoveFromHeroBag(new HeroData(Ids.Next(), 3));

        Assert.Equal(2, run.weaponDatas.Count);
        Assert.Equal(2, run.equipDatas.Count);
        Assert.Single(run.gemDatas);
        Assert.Equal(2, run.heroDatas.Count);
        Assert.Empty(run.heroBag);
        InStep(b);

        b.RemoveWeapon(worn.guid);
        b.RemoveEquipment(piece.guid);
        b.RemoveGem(gem.guid);
        Assert.DoesNotContain(worn, run.weaponDatas);
        Assert.DoesNotContain(piece, run.equipDatas);
        Assert.Empty(run.gemDatas);
        InStep(b);
    }

    [Fact]
    public void A_full_party_takes_no_fifth_hero()
    {
        var g = StateGame.Boot().WithRun();
        var b = g.battle;
        b.AddNewHero(0);
        b.AddNewHero(1);
        // AddNewHero returns a hero even when the party of four is full. That hero is in neither
        // the list nor the dictionary, so a caller cannot take the return value as proof that it
        // joined.
        var fifth = b.AddNewHero(2);

        Assert.Equal(4, b.mapData.heroDatas.Count);
        Assert.Equal(4, b.heroDatas.Count);
        Assert.False(b.heroDatas.ContainsKey(fifth.guid));

        var reserve = new HeroData(Ids.Next(), 3);
        b.AddHeroToBag(reserve);
        b.AddHeroToBag(reserve);                                    // the reserve does not check for duplicates
        Assert.Equal(2, b.mapData.heroBag.Count);
        // Removes one of the two entries for the same hero, not both.
        b.RemoveFromHeroBag(reserve);
        Assert.Single(b.mapData.heroBag);
        InStep(b);
    }

    [Fact]
    public void Lasting_buffs_and_upgrades_go_to_party_heroes_only()
    {
        var g = StateGame.Boot().WithRun();
        var b = g.battle;
        var hero = g.Hero(1);
        var outsider = new HeroData(Ids.Next(), 2);
        b.AddHeroToBag(outsider);

        // Both methods find the hero by guid among the party, so the same calls for a hero in the
        // reserve have no effect.
        b.AddBuff(hero.guid, new AffixValue(2, 5));
        b.AddPops(hero.guid, new UpgradeProperty { affix = new AffixValue(0, 1), quality = 4 });
        b.AddBuff(outsider.guid, new AffixValue(2, 5));
        b.AddPops(outsider.guid, new UpgradeProperty());

        Assert.Equal(5f, Assert.Single(hero.buffs).value);
        Assert.Equal(4, Assert.Single(hero.pops).quality);
        Assert.Empty(outsider.buffs);
        Assert.Empty(outsider.pops);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Below_difficulty_4_a_dead_hero_goes_to_the_reserve_with_its_items(int difficulty)
    {
        var g = StateGame.Boot().WithRun(difficulty: difficulty);
        var hero = Geared(g.Hero(0), g.config);

        g.battle.RecoverEquipWhenHeroDeath(hero);

        // The same object moves from the party to the reserve and keeps what it wears. Nothing
        // enters the bags, since an item would otherwise exist twice.
        Assert.Same(hero, Assert.Single(g.battle.mapData.heroBag));
        Assert.False(g.battle.heroDatas.ContainsKey(hero.guid));
        Assert.Single(g.battle.mapData.heroDatas);
        Assert.True(hero.mainHand.IsFilled() && hero.offHand.IsFilled() && hero.armor.IsFilled() && hero.feet.IsFilled());
        Assert.Empty(g.battle.mapData.weaponDatas);
        Assert.Empty(g.battle.mapData.equipDatas);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void From_difficulty_4_a_dead_hero_is_lost_and_its_items_return_to_the_bags(int difficulty)
    {
        var g = StateGame.Boot().WithRun(difficulty: difficulty);
        var hero = Geared(g.Hero(0), g.config);
        // Taken before the call, so that the checks below do not depend on what the hero's slots
        // hold after it.
        var main = hero.mainHand!;
        var off = hero.offHand!;
        var armor = hero.armor!;
        var feet = hero.feet!;

        g.battle.RecoverEquipWhenHeroDeath(hero);

        Assert.Empty(g.battle.mapData.heroBag);
        Assert.Single(g.battle.mapData.heroDatas);
        // Main hand comes before off hand, and returning to the bag clears the eq flag that Geared
        // set.
        Assert.Equal([main, off], g.battle.mapData.weaponDatas);
        Assert.All(g.battle.mapData.weaponDatas, w => Assert.False(w.eq));
        Assert.Equal([armor, feet], g.battle.mapData.equipDatas);   // helmet, arm, armour, shoulder, feet; empty slots skipped
        Assert.Single(main.Gems());                                 // socketed gems stay in their weapon
        InStep(g.battle);

        g.battle.RecoverEquipWhenHeroDeath(hero);                   // no longer in the party: nothing happens again
        Assert.Equal(2, g.battle.mapData.weaponDatas.Count);
    }

    /// <summary>
    /// Gives the hero two weapons marked as worn, one of them with a gem, plus armor and feet. The
    /// helmet is a zero record, and arm and shoulder stay as the hero had them, so the death tests
    /// meet filled and empty slots together.
    /// </summary>
    static HeroData Geared(HeroData hero, ConfigManager config)
    {
        hero.mainHand = new WeaponData(Ids.Next(), 2, false, config) { eq = true };
        hero.mainHand.gemIds[0] = new GemData(Ids.Next(), 1, [4]);
        hero.offHand = new WeaponData(Ids.Next(), 4, false, config) { eq = true };
        hero.armor = new EquipmentData(Ids.Next(), 0);
        hero.helmet = new EquipmentData();                          // an empty slot as a zero record
        hero.feet = new EquipmentData(Ids.Next(), 4);
        return hero;
    }

    [Fact]
    public void Run_money_uses_the_profile_encoding()
    {
        var g = StateGame.Boot().WithRun();
        g.battle.money = -3;
        // mapData holds the fraction of the ceiling while the property gives the amount; -3 is
        // stored as 0, and a billion reads back as 9999999.
        Assert.Equal(0f, g.battle.mapData.money);
        g.battle.money = 1e9f;
        Assert.Equal(9999999f, g.battle.money);
    }

    /// <summary>
    /// Rebuilds each dictionary from its list and compares it with the one the manager keeps.
    /// ToDictionary throws on a repeated guid or a null record, so those fail here too. The hero
    /// reserve is not compared.
    /// </summary>
    static void InStep(Orvandel.Battle.BattleManager b)
    {
        var run = b.mapData;
        Assert.Equal(run.heroDatas.ToDictionary(x => x.guid), b.heroDatas);
        Assert.Equal(run.weaponDatas.ToDictionary(x => x.guid), b.weaponDatas);
        Assert.Equal(run.equipDatas.ToDictionary(x => x.guid), b.equipDatas);
        Assert.Equal(run.gemDatas.ToDictionary(x => x.guid), b.gemDatas);
    }

    /// <summary>
    /// Runs the given check in place of showing a screen, within the call that starts or continues
    /// the run, so a failed assertion is thrown at the point where the screen would have appeared.
    /// </summary>
    sealed class ScreensThat(Action check) : Orvandel.Tests.Run.Services.FakeRunUi
    {
        public override void ShowNewRun(Orvandel.Battle.BattleManager battle) => check();
        public override void ShowContinuedRun(Orvandel.Battle.BattleManager battle) => check();
    }
}

/*
 * Tests the player's lasting profile: money, hero unlocks and levels, team upgrades, fetter
 * re-rolls, difficulty, the daily quest and the stored records behind them. A test boots a
 * StateGame over preferences held by the test or the fixture, calls operations on its profile, and
 * checks the returned Result, the live playerData and often the JSON stored under a PPKey.
 * CountingPreferences adds a count of saves, which shows that loading and refused operations write
 * nothing. Writing straight to playerData sets up a state without going through the operation's
 * price or limit.
 */
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.State;
using Orvandel.Tests.Core;

namespace Orvandel.Tests.State;

public class PlayerDataManagerTests
{
    /// <summary>
    /// The amount goes through the money property, so it is clamped and stored as a fraction;
    /// reading it back can give slightly more than was passed in.
    /// </summary>
    static StateGame WithMoney(float money, CountingPreferences? prefs = null)
    {
        var g = StateGame.Boot(prefs);
        g.profile.money = money;
        return g;
    }

    [Fact]
    public void A_first_start_has_heroes_4_and_5_and_is_stored_only_by_the_first_saving_operation()
    {
        var prefs = new CountingPreferences();
        var g = StateGame.Boot(prefs);
        var p = g.profile;

        Assert.Equal([4, 5], p.playerData.heroDatas.Select(b => b.id));
        Assert.All(p.playerData.heroDatas, b =>
        {
            Assert.Equal(0, b.level);
            Assert.Equal(2, b.fetters.Count);
            Assert.Equal([0, 0], b.fetterLocks);
        });
        // The list in playerData and the dictionary by id share the same record objects, so a
        // change made through one is seen through the other.
        Assert.Same(p.playerData.heroDatas[1], p.heroDatas[5]);
        Assert.Equal([4, 5], p.playerData.pickHeros);
        Assert.Equal((4, 0f, 0, 16), (p.playerData.maxGold, p.money, p.difficulty, p.maxGoldLimit));
        // Booting draws random fetters for the two heroes but stores nothing. The first saving
        // operation must therefore write those same fetters, or the next start would draw others.
        Assert.False(prefs.HasKey(PPKey.playerData));
        Assert.Equal(0, prefs.saves);

        Assert.Equal(Result.success, p.RemovePickHero(5));
        Assert.True(prefs.HasKey(PPKey.playerData));
        var reloaded = StoredJson.Read<PlayerData>(prefs.GetString(PPKey.playerData));
        Assert.Equal(p.playerData.heroDatas[0].fetters, reloaded.heroDatas[0].fetters);
        Assert.Equal([4], reloaded.pickHeros);
    }

    /// <summary>
    /// The ceiling is 9999999 and the stored fraction stays within 0 to 1. NaN becomes 0 instead of
    /// spreading into later sums.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(20000000f, 1f, 9999999f)]
    [InlineData(9999999f, 1f, 9999999f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Money_is_a_clamped_fraction_of_the_ceiling(float written, float fraction, float read)
    {
        var g = WithMoney(written);
        Assert.Equal(fraction, g.profile.playerData.money);
        Assert.Equal(read, g.profile.money);
    }

    [Fact]
    public void Money_reads_back_as_a_whole_number_by_the_ceiling()
    {
        var g = WithMoney(12345.4f);
        // Repeats the encoding in float arithmetic, where dividing and multiplying again need not
        // return the same number; the ceiling then lifts any remainder to the next whole amount.
        Assert.Equal(MathF.Ceiling(12345.4f / 9999999f * 9999999f), g.profile.money);
        Assert.Equal(MathF.Floor(g.profile.money), g.profile.money);
        Assert.InRange(g.profile.money, 12345f, 12347f);
    }

    [Theory]
    [InlineData(4, 2500)]
    [InlineData(15, 30000)]
    public void The_team_budget_costs_more_each_step(int maxGold, int cost)
    {
        var g = WithMoney(40000);
        g.profile.playerData.maxGold = maxGold;
        // Read back rather than assumed to be 40000, because the payment is taken from the amount
        // as it reads.
        float before = g.profile.money;
        Assert.Equal(cost, g.profile.GetUpgradeMaxGoldCost());
        Assert.Equal(Result.success, g.profile.UpgradeMaxGold());
        Assert.Equal(maxGold + 1, g.profile.playerData.maxGold);
        Assert.InRange(before - g.profile.money, cost - 1, cost + 1); // the ceiling may add one back
    }

    [Fact]
    public void Refusals_change_nothing_and_write_nothing()
    {
        var prefs = new CountingPreferences();
        // One short of the 2500 that the step from a maxGold of 4 costs.
        var g = WithMoney(2499, prefs);
        var p = g.profile;
        int saves = prefs.saves;
        string stored = prefs.GetString(PPKey.playerData);

        Assert.Equal(Result.moneyNotEnough, p.UpgradeMaxGold());
        p.playerData.maxGold = 16;
        // At 16 the answer is levelLimit although the money is short as well, so the limit is
        // tested before the price.
        Assert.Equal(Result.levelLimit, p.UpgradeMaxGold());
        p.playerData.maxGold = 4;
        Assert.Equal(Result.moneyNotEnough, p.UnlockHero(0));
        Assert.Equal(Result.moneyNotEnough, p.UpgradeHeroLevel(4));
        Assert.Equal(Result.moneyNotEnough, p.ResetFetter(4));
        Assert.Equal(Result.moneyNotEnough, p.UpgradeTeamATK());
        // Hero 0 is not unlocked and gives notExist, while hero 4 is already picked and gives
        // other.
        Assert.Equal(Result.notExist, p.PickHero(0));
        Assert.Equal(Result.other, p.PickHero(4));
        Assert.Equal(Result.notExist, p.RemovePickHero(7));
        Assert.Equal(Result.notExist, p.SetFetterLock(0, [1, 1]));
        Assert.Equal(Result.notExist, p.ResetFetter(0));
        // A hero that is not unlocked is reported here as levelLimit, unlike the notExist that
        // ResetFetter and SetFetterLock return for it.
        Assert.Equal(Result.levelLimit, p.UpgradeHeroLevel(0));

        Assert.Equal(saves, prefs.saves);
        Assert.Equal(stored, prefs.GetString(PPKey.playerData));
        Assert.Equal(2499, p.money);
        Assert.False(p.IsUnlocked(0));
    }

    [Fact]
    public void Unlocking_and_levelling_a_hero_pay_their_price()
    {
        // Hero 2 has quality 2: unlock 9000, level 4 → 5 costs 5000 × 5.
        var g = WithMoney(60000);
        var p = g.profile;
        Assert.Equal(9000, p.GetHeroUnlockCost(2));
        Assert.Equal(Result.success, p.UnlockHero(2));
        Assert.Equal(51000, p.money);
        Assert.Equal(Result.notExist, p.UnlockHero(2)); // already unlocked: refused, not charged
        Assert.Equal(51000, p.money);
        var belief = p.heroDatas[2];
        // The new belief is appended to the list, and the dictionary points to that same object.
        Assert.Same(belief, p.playerData.heroDatas[^1]);
        Assert.Equal([0, 0], belief.fetterLocks);

        belief.level = 4;
        Assert.Equal(25000, p.GetHeroUpgradeCost(4, 2));
        Assert.Equal(Result.success, p.UpgradeHeroLevel(2));
        Assert.Equal(26000, p.money);
        // With money at the ceiling, the refusal at level 5 can come from the level alone.
        p.money = 9999999;
        Assert.Equal(Result.levelLimit, p.UpgradeHeroLevel(2));
        Assert.Equal(5, belief.level);
    }

    [Theory]
    [InlineData("atk")]
    [InlineData("def")]
    [InlineData("hp")]
    [InlineData("spd")]
    public void Team_upgrades_stop_at_ten_and_cost_5000(string which)
    {
        var g = WithMoney(6000);
        var p = g.profile;
        Func<Result> upgrade = which switch { "atk" => p.UpgradeTeamATK, "def" => p.UpgradeTeamDEF, "hp" => p.UpgradeTeamHP, _ => p.UpgradeTeamSPD };
        // The setters and getters below close over this one record, so level() sees what the
        // upgrade wrote to it.
        var d = p.playerData;
        Action<int> set = which switch { "atk" => v => d.atkLv = v, "def" => v => d.defLv = v, "hp" => v => d.hpLv = v, _ => v => d.spdLv = v };
        Func<int> level = which switch { "atk" => () => d.atkLv, "def" => () => d.defLv, "hp" => () => d.hpLv, _ => () => d.spdLv };

        set(10);
        // 6000 would pay for the step, so this refusal is due to the limit of 10.
        Assert.Equal(Result.levelLimit, upgrade());
        set(9);
        float before = p.money;
        Assert.Equal(Result.success, upgrade());
        Assert.Equal(10, level());
        // 6000 is stored as a fraction that reads back, by the ceiling, as 6001; the payment is taken from that.
        Assert.Equal(6001, before);
        Assert.Equal(1001, p.money);
        AffixValue affix = which switch
        {
            "atk" => p.GetTeamATKAffix(),
            "def" => p.GetTeamDEFAffix(),
            "hp" => p.GetTeamHPAffix(),
            _ => p.GetTeamSPDAffix(),
        };
        // The affix is the level itself for atk, def and spd, and three times the level for hp: 10
        // against 30.
        Assert.Equal(10 * (which == "hp" ? 3 : 1), affix.value);
    }

    [Fact]
    public void A_re_roll_with_both_fetters_locked_costs_30000_and_changes_nothing()
    {
        var g = WithMoney(40000);
        var p = g.profile;
        // The price is 99999 for a hero that is not unlocked, 3000 with no lock set, and 30000 as
        // soon as one or both positions are locked.
        Assert.Equal(99999, p.GetResetCost(0));
        Assert.Equal(3000, p.GetResetCost(4));
        Assert.Equal(Result.success, p.SetFetterLock(4, [1, 0]));
        Assert.Equal(30000, p.GetResetCost(4));
        Assert.Equal(Result.success, p.SetFetterLock(4, [1, 1]));
        Assert.Equal(30000, p.GetResetCost(4));
        var fetters = p.heroDatas[4].fetters.ToList();

        // The full price is taken even though no position is free to change: 40000 - 30000 leaves
        // 10000.
        Assert.Equal(Result.success, p.ResetFetter(4));

        Assert.Equal(fetters, p.heroDatas[4].fetters);
        Assert.Equal(10000, p.money);
    }

    [Fact]
    public void A_re_roll_replaces_only_the_free_position_with_the_draw_at_that_position()
    {
        // Draws: fresh profile 4 (fetters 1, 2) and 5 (3, 4); the re-roll draws 10 then 11.
        var g = StateGame.Boot(random: new TestRandom(1, 2, 3, 4, 10, 11));
        var p = g.profile;
        p.money = 30000;
        p.SetFetterLock(4, [0, 1]);

        Assert.Equal(Result.success, p.ResetFetter(4));

        Assert.Equal([10, 2], p.heroDatas[4].fetters);
        Assert.Equal(0, p.money);
    }

    [Fact]
    public void Achievements_are_kept_once_and_difficulty_only_rises_up_to_eleven()
    {
        var prefs = new CountingPreferences();
        var p = StateGame.Boot(prefs).profile;
        p.UnlockAchievement(3);
        int saves = prefs.saves;
        p.UnlockAchievement(3);
        Assert.Equal([3], p.playerData.achievements);
        // A repeated achievement returns before saving, so the count of saves stays the same.
        Assert.Equal(saves, prefs.saves);

        // The setter keeps the highest value and caps it at 11. The getter caps too, so a stored
        // 40 reads as 11 although the record still holds 40.
        p.difficulty = 5;
        p.difficulty = 3;
        Assert.Equal(5, p.difficulty);
        p.difficulty = 20;
        Assert.Equal(11, p.playerData.difficulty);
        p.playerData.difficulty = 40;                 // an edited save
        Assert.Equal(11, p.difficulty);
    }

    [Fact]
    public void Loading_repairs_heroes_without_fetters_or_locks_and_keeps_one_record_per_id()
    {
        var prefs = new MemoryPreferences();
        // Hero 1 is whole and comes through unchanged, and the later record with the same id is
        // dropped in favour of the first. Hero 2 has no fetters, so it gets two new ones and its
        // locks are cleared. Hero 3 has fetters but no locks; it gets cleared locks and new
        // fetters as well.
        prefs.SetString(PPKey.playerData, """
            {"maxGold":9,"money":0.5,"heroDatas":[
              {"id":1,"level":5,"fetters":[7,8],"fetterLocks":[1,0]},
              {"id":2,"level":1,"fetters":[],"fetterLocks":[1,1]},
              {"id":3,"level":2,"fetters":[5,5]},
              {"id":1,"level":0,"fetters":[1,1],"fetterLocks":[0,0]}],
             "pickHeros":[1]}
            """);
        var p = StateGame.Boot(prefs).profile;

        Assert.Equal(9, p.playerData.maxGold);
        // Half the ceiling is 4999999.5, which the ceiling function lifts to 5000000.
        Assert.Equal(5000000, p.money);
        Assert.Equal([7, 8], p.heroDatas[1].fetters);
        Assert.Equal(5, p.heroDatas[1].level);
        Assert.Equal(2, p.heroDatas[2].fetters.Count);
        Assert.Equal([0, 0], p.heroDatas[2].fetterLocks);
        Assert.Equal([0, 0], p.heroDatas[3].fetterLocks);
        Assert.NotEqual([5, 5], p.heroDatas[3].fetters.ToArray()); // re-drawn (XorShift(7) does not give 5, 5)
        Assert.Equal(16, p.maxGoldLimit);
    }

    [Fact]
    public void Reset_data_replaces_the_profile_repairs_it_and_saves()
    {
        var prefs = new CountingPreferences();
        var p = StateGame.Boot(prefs).profile;
        var cloud = new PlayerData { maxGold = 12, heroDatas = [new BeliefData { id = 6, level = 3 }], pickHeros = [6] };

        p.ResetData(cloud);

        // The profile adopts the passed object itself and repairs it in place, so the caller's
        // cloud record gains the drawn fetters too. Heroes 4 and 5 of the old profile disappear
        // from the dictionary.
        Assert.Same(cloud, p.playerData);
        Assert.Equal([6], p.heroDatas.Keys);
        Assert.Equal(2, p.heroDatas[6].fetters.Count);
        Assert.Equal(12, StoredJson.Read<PlayerData>(prefs.GetString(PPKey.playerData)).maxGold);
    }

    [Fact]
    public void The_daily_quest_resets_on_a_new_day_of_the_month_and_is_written_back_at_once()
    {
        var clock = new ManualClock(StateGame.StartMs);                 // the 23rd
        var g = StateGame.Boot(clock: clock);
        var p = g.profile;

        var quest = p.LoadQuest();
        Assert.Equal((23, 0, false, 50000, 10), (quest.day, quest.numberOfAds, quest.claim, quest.reward, quest.finishCdt));
        Assert.True(g.prefs.HasKey(PPKey.quest));
        // The quest is stored under the text "privacy", so PPKey.quest has to keep that text for
        // stored quests to be found.
        Assert.Equal(23, StoredJson.Read<QuestData>(g.prefs.GetString("privacy")).day);

        quest.numberOfAds = 10;
        quest.claim = true;
        p.SaveQuest(quest);
        Assert.Equal((10, true), (p.LoadQuest().numberOfAds, p.LoadQuest().claim));

        // The quest remembers just the day of the month, so 31 days after the 23rd it still counts
        // as the same day and keeps its progress.
        clock.UtcMilliseconds += 31L * 24 * 3600 * 1000;               // January 23rd: same day of another month
        Assert.Equal(10, p.LoadQuest().numberOfAds);

        clock.UtcMilliseconds += 24L * 3600 * 1000;                    // the 24th
        var next = p.LoadQuest();
        Assert.Equal((24, 0, false), (next.day, next.numberOfAds, next.claim));
        // LoadQuest itself stored the reset quest; SaveQuest was not called after the day changed.
        Assert.Equal(0, StoredJson.Read<QuestData>(g.prefs.GetString(PPKey.quest)).numberOfAds);
    }

    [Fact]
    public void A_saved_run_of_another_version_is_deleted_and_not_offered()
    {
        var g = StateGame.Boot().WithRun();
        var p = g.profile;
        g.battle.SaveMapData();

        // Returns true when the stored version equals the given one and a run is stored. On
        // another version it deletes the run and stores the new version, so the same call made
        // after a new save returns true.
        Assert.False(p.KeepSavedRunOfVersion("1.0.0"));            // nothing stored yet: another version
        Assert.False(g.prefs.HasKey(PPKey.mapData));
        Assert.Equal("1.0.0", g.prefs.GetString(PPKey.gameVersion));

        g.battle.SaveMapData();
        Assert.True(p.KeepSavedRunOfVersion("1.0.0"));
        Assert.True(g.prefs.HasKey(PPKey.mapData));

        g.prefs.DeleteKey(PPKey.mapData);
        Assert.False(p.KeepSavedRunOfVersion("1.0.0"));
        // The new version is recorded even when there is no run to delete.
        Assert.False(p.KeepSavedRunOfVersion("1.1.0"));
        Assert.Equal("1.1.0", g.prefs.GetString(PPKey.gameVersion));
    }

    [Fact]
    public void The_stored_keys_have_their_texts()
    {
        // Stored values are looked up by these texts, so changing one would orphan what players
        // already have under it. The comparison also fixes the order of PPKey.All.
        Assert.Equal(
            ["gameLang", "playerData", "gameMusic", "gameSoundEffect", "mapData", "userName", "gameDifficulty", "gamerID",
             "startTime", "gameVersion", "tutorialIds", "fastMode", "privacy", "progressBarMode"],
            PPKey.All);
        var p = StateGame.Boot().profile;
        Assert.Empty(p.LoadTutorialData().tutorialIds);
        p.SaveTutorialData(new GameTutorialData { tutorialIds = [0, 6] });
        Assert.Equal([0, 6], p.LoadTutorialData().tutorialIds);
    }

    /// <summary>
    /// The cases are a text cut off in the middle, an array where an object is expected, plain
    /// garbage, and a JSON null, which parses but yields no record.
    /// </summary>
    [Theory]
    [InlineData(PPKey.playerData, "{\"money\":0.5,\"heroDatas\":[")]
    [InlineData(PPKey.playerData, "[]")]
    [InlineData(PPKey.quest, "]]")]
    [InlineData(PPKey.tutorialIds, "null")]
    public void An_unreadable_stored_record_is_kept_aside_announced_and_replaced_by_a_fresh_one(string key, string text)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(key, text);
        var g = StateGame.Boot(prefs);
        var seen = new List<UnreadableSave>();

        var p = g.profile;
        // Attached after booting, so it misses what was announced while the profile loaded. The
        // player record is read then, which gives 0 calls; the quest and tutorial records are read
        // by the two loads below, which gives 1. The unreadable list holds the notice in both
        // cases.
        p.records.SaveUnreadable += seen.Add;
        _ = p.LoadQuest();
        _ = p.LoadTutorialData();

        var notice = Assert.Single(p.records.unreadable);
        Assert.Equal(key, notice.key);
        Assert.Equal(key + ".corrupt-20251223-100000", notice.backupKey);
        Assert.Equal(text, prefs.GetString(notice.backupKey));
        Assert.Equal([4, 5], p.playerData.heroDatas.Select(b => b.id));
        // Found once: the next start does not announce the same text again.
        Assert.NotEqual(text, prefs.GetString(key, ""));
        Assert.Equal(key == PPKey.playerData ? 0 : 1, seen.Count);
    }
}

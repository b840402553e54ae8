/*
 * Checks the team menu, where heroes, budget, seed and difficulty are chosen before a run, by
 * pressing its buttons in a booted game and reading back both the window and the profile. A test
 * boots its own RunGame, makes the profile changes it needs, and then reaches the menu through
 * Open. Slots and picks are two separate views: idDic and objDic are keyed by slot index, while
 * the profile's pickHeros is a list in order of picking, so the same hero can stand at different
 * positions in them. A refused start is recognised by the menu still being on top and the battle
 * having no mapData.
 */
using Orvandel.Screens.Shell;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Tests.Run;

namespace Orvandel.Tests.Team;

[Collection(WholeGameCollection.Name)]
public class TeamMenuTests
{
    /// <summary>
    /// The main menu has to be the top window here, as it is right after Boot.
    /// </summary>
    static TeamMenu Open(RunGame g)
    {
        RunGame.Press(g.Top<GameMenu>().gameObject, "NewGame");
        return g.Top<TeamMenu>();
    }

    static void PickInChooser(RunGame g, int heroId)
    {
        // The chooser's icons are matched by avatar sprite, so the lookup does not depend on their
        // order. First throws when the hero is not offered, which fails the test at this point.
        var pick = g.Top<TempHeros>();
        pick.objDic.Values.First(icon => icon.Get<ImageNode>("Icon").sprite == IconPath.avatar + heroId).Click();
        RunGame.Press(pick.gameObject, "DtBt");
    }

    /// <summary>
    /// Lifts the money to the maximum so that the price cannot stop the unlock, then puts the old
    /// amount back so that later money checks are unaffected.
    /// </summary>
    static void Unlock(RunGame g, int heroId)
    {
        float money = g.profile.money;
        g.profile.money = PlayerDataManager.maxMoney;
        Assert.Equal(Result.success, g.profile.UnlockHero(heroId));
        g.profile.money = money;
    }

    [Fact]
    public void A_fresh_profile_shows_heroes_4_and_5_spending_the_whole_budget_and_starts_with_no_gold()
    {
        var g = RunGame.Boot();
        var menu = Open(g);
        // Sorted by slot key because a dictionary promises no enumeration order.
        Assert.Equal([4, 5], menu.idDic.OrderBy(p => p.Key).Select(p => p.Value.id));
        // Slot 0 costs 2, as checked below, so the other default hero accounts for the remaining 2
        // of 4.
        Assert.Equal("4 / 4", menu.gameObject.Get<TextNode>("BudgetTx").text);
        Assert.True(menu.objDic[2].Get<Node>("AddSign").activeSelf);
        Assert.Equal("2", menu.objDic[0].Get<Node>("Gold").Get<TextNode>("Text").text);
        Assert.Equal(g.Lang(l => l.teamMenu, 5), menu.inputSeed.placeholder);

        RunGame.Press(menu.gameObject, "StartBt");
        g.Top<GameMap>();
        Assert.Equal(0, g.run.gold);
        Assert.Equal([4, 5], g.run.heroDatas.Select(h => h.id));
        // An empty seed lets the clock choose.
        Assert.Equal(g.stage.clock.UtcMilliseconds, g.run.seed);
    }

    [Theory]
    [InlineData("12345", 12345L)]
    [InlineData(" 42 ", 42L)]
    [InlineData("991653804628742", 991653804628742L)]
    [InlineData("991653804628743", null)]  // past the largest seed that replays exactly
    [InlineData("99999999999999999999", null)] // not a 64-bit integer
    [InlineData("0", 1_766_484_000_000L)] // a typed 0 lets the clock choose, like an empty field
    [InlineData("-7", null)]
    [InlineData("12a", null)]
    [InlineData("1.5", null)]
    public void The_seed_field_takes_decimal_seeds_that_replay_exactly_and_refuses_the_rest(string text, long? seed)
    {
        var g = RunGame.Boot();
        var menu = Open(g);
        menu.inputSeed.text = text;
        RunGame.Press(menu.gameObject, "StartBt");
        // A null expectation means refusal: the same menu stays on top, no map is made, and the
        // reminder names the largest seed, formatted culture-independently.
        if (seed is long s)
        {
            g.Top<GameMap>();
            Assert.Equal(s, g.run.seed);
        }
        else
        {
            Assert.Same(menu, g.ui.TopWindow);
            Assert.Null(g.battle.mapData);
            Assert.Equal(OtherTexts.Get(g.ui.languages, OtherTexts.BadSeed, TeamMenu.MaxSeed.ToString(System.Globalization.CultureInfo.InvariantCulture)), g.Remind);
        }
    }

    [Fact]
    public void Picking_and_removing_heroes_keep_at_least_one_and_an_overspent_budget_blocks_the_start()
    {
        var g = RunGame.Boot();
        Unlock(g, 20);
        // Without money the later pick still succeeds, because picking counts against the gold
        // budget and not against the profile's money.
        g.profile.money = 0;
        var menu = Open(g);

        RunGame.Press(menu.objDic[1], "Remove");
        Assert.Equal([4], g.profile.playerData.pickHeros);
        // Hero 4 is now the last one, so the removal is refused with a reminder and the list stays
        // as it was.
        RunGame.Press(menu.objDic[0], "Remove");
        Assert.Equal(g.Lang(l => l.remind, TeamMenu.RemindLastHero), g.Remind);
        Assert.Equal([4], g.profile.playerData.pickHeros);

        // The chooser offers unlocked heroes not yet picked; the pick goes to the slot and to the end of the list.
        RunGame.Press(menu.objDic[1], "AddSign");
        PickInChooser(g, 20);
        Assert.Equal([4, 20], g.profile.playerData.pickHeros);
        Assert.Equal(20, menu.idDic[1].id);
        int price = g.profile.GetHeroGoldPrice(20);
        // Hero 4 costs 2 and hero 20 costs 8, so this reads "10 / 4". Overspending is allowed
        // while picking; the start button is what refuses it.
        Assert.Equal($"{2 + price} / 4", menu.gameObject.Get<TextNode>("BudgetTx").text);

        Assert.Equal(8, price);
        RunGame.Press(menu.gameObject, "StartBt");
        Assert.Equal(g.Lang(l => l.remind, TeamMenu.RemindOverBudget), g.Remind);
        Assert.Null(g.battle.mapData);
        Assert.Same(menu, g.ui.TopWindow);
    }

    [Fact]
    public void After_removing_slot_0_the_new_pick_is_last_in_the_run_order()
    {
        var g = RunGame.Boot();
        Unlock(g, 0);
        var menu = Open(g);
        // Slot 0 held hero 4, so the list shrinks to [5]. Hero 0 then fills the free slot 0 but is
        // appended to the list, giving [5, 0].
        RunGame.Press(menu.objDic[0], "Remove");
        RunGame.Press(menu.objDic[0], "AddSign");
        PickInChooser(g, 0);
        Assert.Equal([5, 0], g.profile.playerData.pickHeros);
        Assert.Equal(0, menu.idDic[0].id);
    }

    [Fact]
    public void The_chooser_never_offers_picked_or_withheld_heroes()
    {
        var g = RunGame.Boot();
        // Adds hero 16 straight to the owned heroes without going through UnlockHero, so being
        // owned is not what keeps it out of the candidates. Hero 4 is missing because a fresh
        // profile has already picked it.
        g.profile.playerData.heroDatas.Add(new BeliefData { id = 16 });
        Unlock(g, 7);
        var menu = Open(g);
        var ids = menu.Candidates().Select(h => h.id).ToList();
        Assert.DoesNotContain(4, ids);
        Assert.DoesNotContain(16, ids);
    }

    [Fact]
    public void Difficulty_steps_stay_between_the_base_game_and_the_unlocked_ceiling_and_are_remembered()
    {
        var g = RunGame.Boot();
        // The stored difficulty counts from 0 and the label from 1, so a ceiling of 2 is shown as
        // "3". Five presses are more than the range holds, which exercises the stop at both ends.
        g.profile.difficulty = 2;
        var menu = Open(g);
        for (int i = 0; i < 5; i++) RunGame.Press(menu.gameObject, "DiffUp");
        Assert.Equal("3", menu.gameObject.Get<TextNode>("DiffTx").text);
        Assert.Equal(2, g.prefs.GetInt(PPKey.gameDifficulty));
        RunGame.Press(menu.gameObject, "DiffDown");
        menu.Close();
        // One step down from 2 stored 1, and the new window has to pick that up from the
        // preferences.
        menu = g.ui.CreateTeamMenu();
        Assert.Equal(1, menu.currDifficulty);
        for (int i = 0; i < 5; i++) RunGame.Press(menu.gameObject, "DiffDown");
        Assert.Equal("1", menu.gameObject.Get<TextNode>("DiffTx").text);

        RunGame.Press(menu.gameObject, "DiffHelp");
        g.Top<DifficultDes>();
    }

    [Fact]
    public void Purchases_refused_by_the_profile_show_reminder_0_and_spent_up_rows_hide_their_buttons()
    {
        var g = RunGame.Boot();
        g.profile.money = 0;
        var menu = Open(g);
        RunGame.Press(menu.gameObject, "UpgradeGoldBt");
        Assert.Equal(g.Lang(l => l.remind, 0), g.Remind);
        Assert.Equal(4, g.profile.playerData.maxGold);

        g.profile.money = 100000;
        RunGame.Press(menu.gameObject, "UpgradeGoldBt");
        Assert.Equal(5, g.profile.playerData.maxGold);
        Assert.Equal("4 / 5", menu.gameObject.Get<TextNode>("BudgetTx").text);
        Assert.Equal(g.profile.money.ToString("0"), menu.gameObject.Get<TextNode>("MoneyTx").text);

        // These values are written directly to the profile, so the menu is closed and created
        // again to show them. A maximum of 16 gold hides its upgrade button at once.
        g.profile.playerData.maxGold = 16;
        g.profile.playerData.atkLv = 9;
        menu.Close();
        menu = g.ui.CreateTeamMenu();
        Assert.False(menu.gameObject.Get<Node>("UpgradeGoldBt").activeSelf);
        var atk = menu.gameObject.Get<Node>("Attr0");
        RunGame.Press(atk, "Bt");
        // The purchase from 9 to 10 hides this row's button in the open window, while the
        // neighbouring row, not yet at its end, keeps its own.
        Assert.Equal(10, g.profile.playerData.atkLv);
        Assert.False(atk.Get<Node>("Bt").activeSelf);
        Assert.True(menu.gameObject.Get<Node>("Attr1").Get<Node>("Bt").activeSelf);
    }

    [Fact]
    public void Back_returns_to_the_main_menu_without_a_run()
    {
        var g = RunGame.Boot();
        var menu = Open(g);
        RunGame.Press(menu.gameObject, "Close");
        g.Top<GameMenu>();
        Assert.Null(g.battle.mapData);
    }
}


/*
 * Tests the inventory bag, the catalogues, the hero roster and the smaller windows of a booted
 * game, along with the selling rules behind the bag. A test typically puts items into the run or
 * the profile, opens a window through g.ui, acts through a button or a public method, and then
 * compares the window with the data behind it. The run (g.battle.mapData) holds gold, bags and
 * heroes; the profile (g.game.profile) holds money, unlocks and levels. Several tests edit config
 * rows or language texts, and do so before the item or window that reads them is made.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Details;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Testing;

namespace Orvandel.Tests.Team;

public class RosterAndBagTests
{
    static T Top<T>(LootGame g) where T : Window => Assert.IsType<T>(g.ui.TopWindow);

    /// <summary>
    /// Text of the reminder now showing, or null when there is no reminder board on its layer.
    /// </summary>
    static string? Remind(LootGame g) => g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent)?.content.text;

    /// <summary>
    /// Finds the first row of a quality; its index serves as the item id. Failing here with a
    /// message beats passing on -1 as an id when the fixture lacks that quality.
    /// </summary>
    static int RowOfQuality(IReadOnlyList<int> qualities, int q)
    {
        int i = qualities.ToList().IndexOf(q);
        Assert.True(i >= 0, $"the test content has no row of quality {q}");
        return i;
    }

    // ---- the inventory bag ----

    [Fact]
    public void Sell_prices_are_half_the_base_rounded_up()
    {
        var g = new LootGame();
        var c = g.config;
        // The price follows from kind and quality. Looking rows up by quality keeps the cases
        // valid when the fixture's rows move; the two gem cases differ in quality alone, 1 against
        // 0.
        var cases = new (object item, int price)[]
        {
            (new WeaponData(Ids.Next(), RowOfQuality(c.weapons.Select(w => w.quality).ToList(), 3), false, c), 5),
            (new EquipmentData(Ids.Next(), RowOfQuality(c.equipments.Select(e => e.quality).ToList(), 0)), 2),
            (new GemData(Ids.Next(), RowOfQuality(c.gems.Select(x => x.quality).ToList(), 1), []), 2),
            (new GemData(Ids.Next(), RowOfQuality(c.gems.Select(x => x.quality).ToList(), 0), []), 1),
            (new HeroData(Ids.Next(), RowOfQuality(c.heros.Select(h => h.quality).ToList(), 0)), 3),
        };
        foreach (var (item, price) in cases) Assert.Equal(price, BagRules.SellPrice(c, item));
    }

    [Fact]
    public void Selling_a_weapon_frees_its_gems_and_the_selection_moves_to_the_first_remaining_item()
    {
        var g = new LootGame(gold: 10);
        // Three holes, fixed before the weapon is made, with gems in the first and last; the empty
        // one between them must not end up in the bag.
        g.config.weapons[8].holeCount = 3;
        var run = g.battle.mapData;
        var first = g.battle.AddNewWeapon(1);
        var socketed = new WeaponData(Ids.Next(), 8, false, g.config);
        var a = new GemData(Ids.Next(), 1, [1]);
        var b = new GemData(Ids.Next(), 2, [2]);
        socketed.gemIds[0] = a;
        socketed.gemIds[2] = b;
        g.battle.AddWeapon(socketed);
        var last = g.battle.AddNewWeapon(2);

        var bag = g.ui.CreateKnapsack(OptionType.weapon, null);
        bag.OnSelectItem(1);
        int price = BagRules.SellPrice(g.config, socketed);
        Assert.Equal(price.ToString(), bag.priceTx.text);
        RunGame_Press(bag, "SellBt");

        Assert.Equal(10 + price, run.gold);
        // Position 1 was sold, so the weapons at 0 and 2 are left, and the gems come out in hole
        // order.
        Assert.Equal([first, last], run.weaponDatas);
        Assert.Equal([a, b], run.gemDatas);
        Assert.All(socketed.gemIds, x => Assert.Null(x));
        Assert.Equal(g.game.languages.GetRemind(Knapsack.RemindSold), Remind(g));
        Assert.Equal((10 + price).ToString(), bag.goldTx.text);
        // The remaining positions keep their numbers until the bag opens again.
        Assert.Equal(0, bag.currIdx);
        Assert.Equal([0, 2], bag.dataDic.Keys.Order());
        Assert.Same(first, bag.selected);
    }

    [Fact]
    public void Selling_a_reserve_hero_puts_its_gear_into_the_bag_with_the_gems_still_socketed()
    {
        var g = new LootGame();
        var run = g.battle.mapData;
        var hero = new HeroData(Ids.Next(), 4);
        var helmet = new EquipmentData(Ids.Next(), 3) { eq = true };
        var sword = new WeaponData(Ids.Next(), 8, false, g.config) { eq = true };
        var gem = new GemData(Ids.Next(), 1, [1]);
        // The guard covers a weapon row without holes, where index 0 would throw.
        if (sword.gemIds.Length > 0) sword.gemIds[0] = gem;
        hero.helmet = helmet;
        hero.mainHand = sword;
        g.battle.AddHeroToBag(hero);

        var bag = g.ui.CreateKnapsack(OptionType.hero, null);
        bag.SellItem();

        Assert.Empty(run.heroBag);
        Assert.Equal([helmet], run.equipDatas.Where(e => e == helmet));
        Assert.Contains(sword, run.weaponDatas);
        Assert.False(sword.eq || helmet.eq);
        // Unlike the sale of a weapon, the gem stays in the sword, so it must not show up among
        // the loose gems too.
        Assert.DoesNotContain(gem, run.gemDatas);
        Assert.Null(hero.helmet);
        Assert.Equal(BagRules.SellPrice(g.config, hero), run.gold);
    }

    [Fact]
    public void Selling_the_last_item_leaves_an_empty_list_and_a_further_sell_or_detail_does_nothing()
    {
        var g = new LootGame();
        var gem = new GemData(Ids.Next(), 1, [1]);
        g.battle.AddNewGem(gem);
        var bag = g.ui.CreateKnapsack(OptionType.gem, null);
        bag.SellItem();
        // Taken after the first sale, so it shows whether the second one pays out again.
        int gold = g.battle.mapData.gold;
        Assert.Empty(g.battle.mapData.gemDatas);
        Assert.Null(bag.selected);
        bag.SellItem();
        bag.OpenDetail();
        Assert.Equal(gold, g.battle.mapData.gold);
        Assert.Same(bag, g.ui.TopWindow);
    }

    [Fact]
    public void Bag_detail_pages_the_whole_list_and_the_item_shown_last_becomes_the_selection()
    {
        var g = new LootGame();
        var pieces = Enumerable.Range(0, 3).Select(i => g.battle.AddNewEquipment(i)).ToList();
        bool closed = false;
        var bag = g.ui.CreateKnapsack(OptionType.equipment, () => closed = true);
        Assert.Equal(g.game.languages.Text("optionType", 1), bag.gameObject.Get<TextNode>("Title").text);
        Assert.All(bag.objDic.Values, icon => Assert.True(icon.Get<Node>("New").activeSelf));
        bag.OpenDetail();
        var d = Top<EquipDetail>(g);
        // From index 0 a step of 2 reaches the third piece, which Close hands back as the bag's
        // selection.
        d.ReplaceEquipData(2);
        d.Close();
        Assert.Same(pieces[2], bag.selected);
        bag.Close();
        Assert.True(closed);
    }

    // ---- the catalogues ----

    [Fact]
    public void Catalogues_list_one_type_per_tab_by_quality_and_the_tab_shown_is_not_redrawn()
    {
        var g = new LootGame();
        var weapons = g.ui.CreateWeaponBag();
        var c = g.config;
        Assert.Equal(g.game.languages.Text("weaponBag", 0), weapons.gameObject.Get<TextNode>("Title").text);
        Assert.Equal(c.weapons.Count, weapons.weaponList!.Count);
        Assert.All(weapons.weaponList, w => Assert.True(w.temp));
        Assert.All(weapons.elementList, w => Assert.Equal(0, c.weapons[w.id].type));
        var qualities = weapons.elementList.Select(w => c.weapons[w.id].quality).ToList();
        Assert.Equal(qualities.Order(), qualities);

        // Choosing the tab already shown must cost no redraw, while a different tab costs one;
        // drawCount makes that visible.
        int draws = weapons.drawCount;
        weapons.ReplaceList(0);
        Assert.Equal(draws, weapons.drawCount);
        weapons.ReplaceList(2);
        Assert.Equal(draws + 1, weapons.drawCount);
        Assert.All(weapons.elementList, w => Assert.Equal(2, c.weapons[w.id].type));

        // Index 1 needs a second weapon of type 2, and the fixture may have fewer; being second,
        // it has the left arrow.
        if (weapons.elementList.Count > 1)
        {
            weapons.OnSelectItem(1);
            var d = Top<WeaponDetail>(g);
            Assert.Same(weapons.elementList[1], d.weaponData);
            Assert.True(d.left.activeSelf);
            d.Close();
        }

        weapons.Close();
        var equips = g.ui.CreateEquipBag();
        Assert.Equal(c.equipments.Count, equips.equipList!.Count);
        Assert.All(equips.elementList, e => Assert.Equal(0, c.equipments[e.id].type));
    }

    // ---- the hero detail ----

    [Fact]
    public void Owned_fetters_are_grouped_three_copies_in_colour_two_grey_and_profile_fetters_count_only_at_level_5()
    {
        var g = new LootGame();
        g.config.weapons[8].holeCount = 4;
        var hero = g.battle.mapData.heroDatas.First(h => h.id == 4);
        // Bare apart from the main hand, so that the fetters counted come from its four gems and,
        // from level 5, the profile.
        hero.armor = hero.helmet = hero.shoulder = hero.arm = hero.feet = null;
        hero.offHand = null;
        var w = new WeaponData(Ids.Next(), 8, false, g.config) { eq = true };
        // Three copies of 7 and one of 9 give the groups (7, 3) and (9, 1).
        int[] fids = [7, 7, 7, 9];
        for (int i = 0; i < fids.Length; i++) w.gemIds[i] = new GemData(Ids.Next(), 1, [fids[i]]);
        hero.mainHand = w;
        var belief = g.game.profile.heroDatas[4];
        belief.fetters = [9, 11];
        // One level short: 9 and 11 from the profile are not counted yet.
        belief.level = 4;

        var d = g.ui.CreateHeroDetail(hero, null, null);
        Assert.Equal([(7, 3), (9, 1)], d.fetterGroups);
        Assert.Equal(ImageMaterial.Normal, d.fetterIcons[0].Get<ImageNode>("Image").material);
        Assert.Equal(ImageMaterial.Grey, d.fetterIcons[1].Get<ImageNode>("Image").material);
        Assert.Equal(3, d.fetterIcons[0].Get<Node>("Marks").Children.Count(m => m.activeSelf));
        d.Close();

        // At level 5 the profile adds one 9 and one 11: 9 rises from 1 to 2, still grey since
        // colour takes three copies, and 11 appears with 1. The window is opened again so that it
        // groups anew.
        belief.level = 5;
        d = g.ui.CreateHeroDetail(hero, null, null);
        Assert.Equal([(7, 3), (9, 2), (11, 1)], d.fetterGroups);
        Assert.Equal(ImageMaterial.Grey, d.fetterIcons[1].Get<ImageNode>("Image").material);
        Assert.Equal(2, d.fetterIcons[1].Get<Node>("Marks").Children.Count(m => m.activeSelf));
        // The marks take the fetter's configured colour even while the icon itself is grey.
        var tint = Color32.Parse(g.config.fetters[9].color);
        Assert.Equal(tint, ((ImageNode)d.fetterIcons[1].Get<Node>("Marks").GetChild(0)).color);
    }

    [Fact]
    public void The_new_mark_of_a_slot_goes_only_when_every_new_fitting_item_has_been_equipped()
    {
        var g = new LootGame();
        var hero = g.battle.mapData.heroDatas[0];
        int type = g.config.equipments[3].type;
        var one = g.battle.AddNewEquipment(3);
        var two = g.battle.AddNewEquipment(3);
        var d = g.ui.CreateHeroDetail(hero, null, null);
        var mark = d.equipSlots[type].Get<Node>("New");
        Assert.True(mark.activeSelf);
        // Slots for which the bag holds a fitting piece are left out, since they may rightly show
        // the mark; the others must not.
        Assert.All(Enumerable.Range(0, HeroDetail.EquipSlots).Where(t => t != type && !g.battle.mapData.equipDatas.Any(e => g.config.equipments[e.id].type == t)),
            t => Assert.False(d.equipSlots[t].Get<Node>("New").activeSelf));

        // Opening and closing the chooser clears nothing.
        d.OpenReplaceEquip(type);
        Top<TempEquips>(g).Close();
        Assert.True(mark.activeSelf);

        // Choosing two sends one back to the bag with red already cleared, so the mark is gone
        // once both have had a turn.
        foreach (var piece in new[] { one, two })
        {
            d.OpenReplaceEquip(type);
            var chooser = Top<TempEquips>(g);
            chooser.SelectItem(chooser.datas.IndexOf(piece));
            chooser.Determine();
        }
        // The piece taken off in between went back unmarked; both new ones have been worn once.
        Assert.False(mark.activeSelf);
        Assert.False(one.red || two.red);
    }

    [Fact]
    public void Paging_stops_at_the_ends_where_the_arrow_is_hidden_and_the_skill_icon_opens_the_skill()
    {
        var g = new LootGame();
        var list = g.battle.mapData.heroDatas.ToList();
        Assert.True(list.Count >= 2);
        HeroData? shown = null;
        var d = g.ui.CreateHeroDetail(list[0], list, h => shown = h);
        Assert.False(d.left.activeSelf);
        Assert.True(d.right.activeSelf);
        // Steps past either end are clamped: -1 from index 0 stays there, and count + 3 lands on
        // the last index.
        d.ReplaceEquipData(-1);
        Assert.Same(list[0], d.currData);
        d.ReplaceEquipData(list.Count + 3);
        Assert.Same(list[^1], d.currData);
        Assert.False(d.right.activeSelf);
        Assert.True(d.left.activeSelf);
        d.ReplaceEquipData(1);
        Assert.Same(list[^1], d.currData);

        d.OpenSkillDetail();
        var skill = Top<SkillDetail>(g);
        Assert.Equal(g.config.heros[list[^1].id].skillId, skill.skillId);
        skill.Close();
        d.Close();
        Assert.Same(list[^1], shown);
    }

    // ---- the roster ----

    [Fact]
    public void A_fresh_roster_lists_heroes_by_quality_all_locked_but_4_and_5()
    {
        var g = new LootGame();
        var menu = g.ui.CreateHeroMenu(null);
        var ids = menu.heroList.Select(h => h.id).ToList();
        // The order comes from HeroMenu.ListedHeroes; the checks below hold it to rising quality
        // with the heroes in NeverOffered left out.
        Assert.Equal(HeroMenu.ListedHeroes(g.config), ids);
        Assert.DoesNotContain(ids, TeamMenu.NeverOffered.Contains);
        var q = ids.Select(i => g.config.heros[i].quality).ToList();
        Assert.Equal(q.Order(), q);
        // Heroes 4 and 5 are the ones a fresh profile has unlocked, so the rest carry the lock.
        for (int i = 0; i < ids.Count; i++)
            Assert.Equal(ids[i] is not (4 or 5), menu.objDic[i].Get<Node>("Lock").activeSelf);
        Assert.Equal(0, menu.currIdx);
        Assert.True(BagGrid.Mark(menu.objDic[0]).activeSelf);
    }

    [Fact]
    public void Roster_unlocks_levels_and_rerolls_through_the_profile_and_refusals_show_reminder_0()
    {
        var g = new LootGame();
        var profile = g.game.profile;
        var menu = g.ui.CreateHeroMenu(null);
        int idx = menu.heroList.FindIndex(h => !profile.IsUnlocked(h.id));
        int id = menu.heroList[idx].id;
        menu.OnSelectItem(idx);
        // Before the first level the talents read as what that level brings, muted, never as "+0" lines.
        var talents = menu.gameObject.Get<TextNode>("Talents");
        var row = g.config.heros[id];
        Assert.Equal("<color=#9AA3B5>" + g.game.GetAffixsDes(row.talents, 1) + "</color>", talents.text);
        var unlock = menu.gameObject.Get<ButtonNode>("UnlockBt");
        Assert.True(unlock.activeSelf);
        Assert.False(menu.gameObject.Get<Node>("UpgradeBt").activeSelf);
        Assert.Equal(profile.GetHeroUnlockCost(id).ToString(), unlock.Get<TextNode>("Price").text);

        // With no money the click brings up the reminder and unlocks nothing; the balance is then
        // raised to the maximum to pay for the unlock and the upgrades after it.
        profile.money = 0;
        unlock.Click();
        Assert.Equal(g.game.languages.GetRemind(0), Remind(g));
        Assert.False(profile.IsUnlocked(id));

        profile.money = PlayerDataManager.maxMoney;
        unlock.Click();
        Assert.True(profile.IsUnlocked(id));
        Assert.False(menu.objDic[idx].Get<Node>("Lock").activeSelf);
        Assert.False(unlock.activeSelf);
        Assert.Equal(profile.money.ToString("0"), menu.gameObject.Get<TextNode>("MoneyTx").text);

        var stars = menu.gameObject.Get<Node>("Stars");
        // One pass per level: lv stars are lit before the upgrade, and FetterDes stands in for the
        // fetters until the top level brings FetterArea. The talents in plain colour are compared
        // from level 1 on, since level 0 has no talents of its own yet.
        for (int lv = 0; lv < PlayerDataManager.GetHeroLvMaxLimit(); lv++)
        {
            Assert.True(menu.gameObject.Get<Node>("FetterDes").activeSelf);
            Assert.Equal(lv, stars.Children.Count(s => s.activeSelf));
            if (lv > 0) Assert.Equal(g.game.GetAffixsDes(row.talents, lv), talents.text);
            menu.UpgradeHero();
        }
        Assert.False(menu.gameObject.Get<Node>("UpgradeBt").activeSelf);
        Assert.True(menu.gameObject.Get<Node>("FetterArea").activeSelf);
        Assert.False(menu.gameObject.Get<Node>("FetterDes").activeSelf);
        var reset = menu.gameObject.Get<ButtonNode>("ResetBt");
        Assert.Equal("3000", reset.Get<TextNode>("Price").text);

        // Locking one of the two fetters raises the price of a reroll from 3000 to 30000. The
        // locked one must survive; the other is free to change and is not compared.
        menu.fetterLocks[0].Click();
        Assert.Equal([1, 0], profile.heroDatas[id].fetterLocks);
        Assert.Equal("30000", reset.Get<TextNode>("Price").text);
        var kept = profile.heroDatas[id].fetters[0];
        reset.Click();
        Assert.Equal(kept, profile.heroDatas[id].fetters[0]);

        // The refusal of a reroll uses the same reminder as the refusal of an unlock.
        profile.money = 0;
        reset.Click();
        Assert.Equal(g.game.languages.GetRemind(0), Remind(g));
    }

    [Fact]
    public void Roster_detail_pages_the_roster_and_the_hero_shown_last_is_selected()
    {
        var g = new LootGame();
        bool closed = false;
        var menu = g.ui.CreateHeroMenu(() => closed = true);
        menu.OpenDetail();
        var d = Top<HeroDetail>(g);
        d.ReplaceEquipData(3);
        d.Close();
        Assert.Equal(3, menu.currIdx);
        menu.Close();
        Assert.True(closed);
    }

    // ---- the offers' leave button ----

    [Fact]
    public void Closing_an_offer_keeps_it_and_leaving_drops_it_after_the_question()
    {
        var g = new LootGame();
        var offer = g.ui.CreateSelectWeapon(-1, -1, null);
        var items = offer.items.ToList();
        // Close leaves the offer stored in the run, so the next window shows the same items though
        // its arguments differ.
        offer.Close();
        offer = g.ui.CreateSelectWeapon(2, 0, null);
        Assert.Equal(items, offer.items);

        // ExitBt asks first. Cancel returns to the same offer with its items; Determine closes the
        // window and clears the stored offer.
        RunGame_Press(offer, "ExitBt");
        var question = Top<GameWarning>(g);
        Assert.Equal(OfferScreen.ExitWarning, question.warningContIdx);
        question.Cancel();
        Assert.Same(offer, g.ui.TopWindow);
        Assert.Equal(items, offer.items);

        RunGame_Press(offer, "ExitBt");
        Top<GameWarning>(g).Determine();
        Assert.False(offer.isOpen);
        Assert.False(LootOffers.Of(g.battle)[OfferKind.weapon].hasOffer);
    }

    // ---- the smaller windows ----

    [Fact]
    public void Skill_detail_fills_in_the_values_the_cost_and_the_uses()
    {
        var g = new LootGame();
        var lang = g.game.languages.GetLanguageText();
        var skills = g.config.skills;
        // The window fills {0} with 3 and {1} with 0.5, and puts numbers in place of "?". Rows and
        // texts are changed before it is created, so that it is filled from the new ones.
        skills[0].values = [3f, 0.5f];
        skills[0].cost = 2;
        skills[0].limit = SkillDetail.Unlimited;
        skills[1].limit = 4;
        lang.skillDes[0] = "deal {0} and heal {1}";
        lang.skillDes[1] = "needs {5}";
        lang.skillDetail[0] = "cost ?";
        lang.skillDetail[3] = "? per battle";

        var d = g.ui.CreateSkillDetail(0);
        Assert.Equal("deal 3 and heal 0.5", d.desTx.text);
        Assert.Equal("cost 2", d.costTx.text);
        Assert.Equal(lang.skillDetail[2], d.limitTx.text);
        d.Close();
        d = g.ui.CreateSkillDetail(1);
        // {5} points past the skill's values and is left as written; string.Format would throw
        // here.
        Assert.Equal("needs {5}", d.desTx.text);
        Assert.Equal("4 per battle", d.limitTx.text);
    }

    [Fact]
    public void Property_record_shows_the_chosen_upgrades_in_order()
    {
        var g = new LootGame();
        var hero = g.battle.mapData.heroDatas[0];
        // The guid ties an upgrade to its hero, and the records come out in the order added, not
        // by affix number: 4 stays ahead of 2.
        g.battle.AddPops(hero.guid, new UpgradeProperty { affix = new AffixValue(4, 1), quality = 0 });
        g.battle.AddPops(hero.guid, new UpgradeProperty { affix = new AffixValue(2, 3), quality = 2 });
        var r = g.ui.CreatePropertyRecard(hero.guid);
        Assert.Equal(g.game.languages.Text("propertyRecard", 0), r.gameObject.Get<TextNode>("Title").text);
        Assert.Equal([g.game.GetAffixDes(4, 1), g.game.GetAffixDes(2, 3)], r.boards.Select(b => b.Get<TextNode>("Des").text));
        r.Close();
        // A guid that no hero has gives an empty window and no failure.
        Assert.Empty(g.ui.CreatePropertyRecard(-5).boards);
    }

    [Fact]
    public void The_main_affix_line_names_its_property_and_adds_the_green_bonus_above_level_0()
    {
        var g = new LootGame();
        var lang = g.game.languages;
        // The colon is the literal "：", rendered in the game's language.
        string colon = Orvandel.Core.LiteralTexts.For(lang, Orvandel.Core.LiteralTexts.Colon);
        // Affix 2 maps to property text 3, and at level 0 the bonus part is left off.
        Assert.Equal(lang.Text("property", 3) + colon + "12", g.ui.GetEquipMainAffixDes(new AffixValue(2, 12), 0));
        // An affix number without a property of its own falls back to property text 0.
        Assert.Equal(lang.Text("property", 0) + colon + "5", g.ui.GetEquipMainAffixDes(new AffixValue(99, 5), 0));
        // At level 3 the value 4 is still shown unchanged; the bonus, from GetEquipStrengthenValue
        // with level 3 and value 4, follows in green.
        Assert.Equal(lang.Text("property", 2) + colon + "4   <color=#2EFF06>+" + EquipmentData.GetEquipStrengthenValue(3, 4) + "</color>",
            g.ui.GetEquipMainAffixDes(new AffixValue(4, 4), 3));
    }

    /// <summary>
    /// Presses a button found by name, so the wiring from the button to its handler is tested too,
    /// which a direct call such as SellItem would skip.
    /// </summary>
    static void RunGame_Press(Window w, string button) => w.gameObject.Get<ButtonNode>(button).Click();
}

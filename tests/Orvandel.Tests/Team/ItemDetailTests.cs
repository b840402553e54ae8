/*
 * Checks the detail windows of weapons, equipment, gems and heroes by opening them in a booted
 * LootGame and reading their nodes. Each test builds its own game, opens a window through g.ui,
 * directly or by way of a picker's DisplayDetail, and calls handlers in place of real input.
 * Results are read in three places: the window's nodes, the list of open windows, and the run in
 * g.battle.mapData. A detail closed on top of a picker reports back the item it showed last, so
 * the order open, page, close matters.
 */
using Orvandel.Testing;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Details;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Tests.Team;

public class ItemDetailTests
{
    /// <summary>
    /// Takes the last open window as the topmost one; IsType demands the exact class, so a window
    /// of a derived class would fail here.
    /// </summary>
    static T Top<T>(LootGame g) where T : Window => Assert.IsType<T>(g.ui.OpenWindows().Last());

    [Fact]
    public void Weapon_detail_from_the_picker_pages_the_list_and_hands_back_the_weapon_shown_last()
    {
        var g = new LootGame();
        var a = new WeaponData(Ids.Next(), 2, false, g.config) { level = 0 };
        var b = new WeaponData(Ids.Next(), 4, false, g.config) { level = 3 };
        var picker = g.ui.CreateTempWeapons([a, b], null);
        picker.DisplayDetail();
        var d = Top<WeaponDetail>(g);
        Assert.Same(a, d.weaponData);
        Assert.Contains("weapon 2 L0", d.gameObject.Get<TextNode>("Title").text);
        Assert.Equal("weaponDetail 2 L0weaponType 2 L0", d.typeTx.text);
        Assert.Equal("weaponDetail 0 L0", d.extraTitle.text);
        // A level-0 weapon: no badge, no green bonus.
        Assert.False(d.lvTx.activeSelf);
        Assert.DoesNotContain("#2EFF06", d.baseTx.text);
        Assert.False(d.left.activeSelf);
        Assert.True(d.right.activeSelf);
        Assert.Equal(2, d.holeDic.Values.Count(h => h.activeSelf));

        // The list has two weapons, so a step of 5 from index 0 overshoots and stops at index 1;
        // there the arrows swap.
        d.ReplaceEquipData(5);
        Assert.Same(b, d.weaponData);
        Assert.True(d.lvTx.activeSelf);
        Assert.Equal("+3", d.lvTx.text);
        Assert.Contains("<color=#2EFF06>+", d.baseTx.text);
        Assert.True(d.left.activeSelf);
        Assert.False(d.right.activeSelf);

        // Closing hands b to the picker, whose selection moves from a to b although the picker
        // itself was not touched.
        d.Close();
        Assert.Same(b, picker.selected);
        Assert.Same(picker, g.ui.OpenWindows().Last());
    }

    [Fact]
    public void The_text_blocks_of_a_weapon_detail_hold_their_lines_and_follow_each_other_without_overlap()
    {
        var g = new LootGame();
        var m = g.ui.stage.textMeasurer;
        // One weapon with an exclusive affix and one without, so that the layout is checked with
        // exclusiveTx shown and with it hidden.
        var withExclusive = g.config.weapons.First(w => w.exclusiveAffix.Count > 0).id;
        foreach (var id in new[] { withExclusive, g.config.weapons.First(w => w.exclusiveAffix.Count == 0).id })
        {
            var d = g.ui.CreateWeaponDetail(new WeaponData(Ids.Next(), id, false, g.config), null, null);
            // Listed from top to bottom. Hidden blocks are left out, so a block below a gap is
            // compared with the nearest one shown above it.
            var blocks = new[] { d.extraTitle, d.extraTx, d.exclusiveTx, d.fetterTitle }.Where(t => t.activeSelf).ToList();
            Assert.Equal(id == withExclusive, d.exclusiveTx.activeSelf);
            for (int i = 0; i < blocks.Count; i++)
            {
                var t = blocks[i];
                // Lays the text out again with the block's own font size and width; the height may
                // pass the block's by half a unit to allow for rounding.
                Assert.True(RichText.Layout(t.text, t.fontSize, t.size.X, t.color, m).height <= t.size.Y + 0.5f, t.name);
                if (i > 0) Assert.True(t.WorldRect.y >= blocks[i - 1].WorldRect.yMax, t.name);
            }
            d.Close();
        }
    }

    [Fact]
    public void Equipment_and_gem_details_open_from_their_pickers_with_name_type_and_fetters()
    {
        var g = new LootGame();
        var e = new EquipmentData(Ids.Next(), 3) { level = 1 };
        EquipmentData? closedWith = null;
        // Without a list there is nothing to page, so both arrows stay hidden; the callback
        // receives the piece shown when the window closes.
        var equip = g.ui.CreateEquipDetail(e, null, x => closedWith = x);
        Assert.Contains("equipment 3 L0", equip.gameObject.Get<TextNode>("Title").text);
        Assert.Equal($"equipType {g.config.equipments[3].type} L0", equip.typeTx.text);
        Assert.Equal("equipDetail 1 L0", equip.fetterTitle.text);
        Assert.Equal(g.config.equipments[3].fetterIds.Length, equip.fetterIcons.Count);
        Assert.False(equip.left.activeSelf || equip.right.activeSelf);
        equip.Close();
        Assert.Same(e, closedWith);

        var gem = new GemData(Ids.Next(), 1, [2, 2]);
        g.battle.AddNewGem(gem);
        var gems = g.ui.CreateTempGems(null);
        gems.DisplayDetail();
        var gd = Top<GemDetail>(g);
        Assert.Same(gem, gd.currId);
        Assert.Contains("gem 1 L0", gd.gameObject.Get<TextNode>("Title").text);
        Assert.Equal("gemDetail 0 L0", gd.fetterTitle.text);
        Assert.Equal(2, gd.fetterIcons.Count);

        // Pressing a fetter opens its box; releasing removes it.
        gd.fetterIcons[0].onDown.Invoke(new(400, 400));
        Assert.NotNull(g.ui.FindOnLayer<FetterDetail>(g.ui.remindParent));
        gd.fetterIcons[0].onUp.Invoke(new(400, 400));
        Assert.Null(g.ui.FindOnLayer<FetterDetail>(g.ui.remindParent));
    }

    [Fact]
    public void Socketing_moves_gems_between_the_bag_and_the_holes()
    {
        var g = new LootGame();
        var run = g.battle.mapData;
        // Marked as equipped, because the holes of an unequipped weapon ask for it to be equipped
        // and open no chooser.
        var w = new WeaponData(Ids.Next(), 2, false, g.config) { eq = true };
        var first = new GemData(Ids.Next(), 1, [1]);
        var second = new GemData(Ids.Next(), 2, [3]);
        g.battle.AddNewGem(first);
        g.battle.AddNewGem(second);
        var d = g.ui.CreateWeaponDetail(w, null, null);
        Assert.False(d.holeDic[0].Get<ButtonNode>("Remove").activeSelf);

        d.OnSelectItem(0);
        var chooser = Top<TempGems>(g);
        chooser.SelectItem(chooser.datas.IndexOf(first));
        chooser.Determine();
        Assert.Same(first, w.gemIds[0]);
        // A socketed gem leaves two stores, the run's list and the battle's dictionary keyed by
        // guid; the two have to stay in step.
        Assert.DoesNotContain(first, run.gemDatas);
        Assert.False(g.battle.gemDatas.ContainsKey(first.guid));
        Assert.True(d.holeDic[0].Get<ButtonNode>("Remove").activeSelf);
        Assert.Single(d.fetterIcons);

        // A second gem in the same hole sends the first back to the bag.
        WeaponDetail.Socket(g.battle, w, 0, second);
        Assert.Same(second, w.gemIds[0]);
        Assert.Contains(first, run.gemDatas);

        // The window works on the same weapon object, so it takes out second, which the static
        // Socket call put there. Two gems went in and both stores hold two at the end: none lost,
        // none doubled.
        d.RemoveGem(0);
        Assert.Null(w.gemIds[0]);
        Assert.Contains(second, run.gemDatas);
        Assert.Equal(2, run.gemDatas.Count);
        Assert.Equal(2, g.battle.gemDatas.Count);
    }

    [Fact]
    public void Holding_a_filled_hole_opens_its_gem_and_a_tap_cancels_the_hold()
    {
        var g = new LootGame();
        var run = g.battle.mapData;
        var w = new WeaponData(Ids.Next(), 2, false, g.config) { eq = true };
        var gem = new GemData(Ids.Next(), 1, [1]);
        g.battle.AddNewGem(gem);
        WeaponDetail.Socket(g.battle, w, 0, gem);
        g.battle.AddNewGem(new GemData(Ids.Next(), 2, [3]));
        var d = g.ui.CreateWeaponDetail(w, null, null);
        var hole = d.holeDic[0];
        // Calls the pointer-down handler through its interface, so the press goes in without a
        // release and the hold can run.
        void Press() => ((Orvandel.Engine.Input.IPointerDownHandler)hole).OnPointerDown(new(hole.position));

        // Released after 0.3 s (18 frames), this counts as a tap. A further 0.5 s makes 0.8 s,
        // longer than the hold that succeeds below, so a hold left running would have put the gem
        // detail on top.
        Press();
        g.Run(0.3);
        hole.Click();
        Assert.IsType<TempGems>(g.ui.OpenWindows().Last());
        g.Run(0.5);
        Assert.IsType<TempGems>(g.ui.OpenWindows().Last());
        g.ui.OpenWindows().Last().Close();

        Press();
        g.Run(0.6);
        var gd = Assert.IsType<GemDetail>(g.ui.OpenWindows().Last());
        Assert.Same(gem, gd.currId);
        // The release that ends the hold opens no chooser.
        hole.Click();
        Assert.Same(gd, g.ui.OpenWindows().Last());
    }

    [Fact]
    public void Holes_of_an_offered_weapon_ignore_taps_and_of_a_bag_weapon_ask_to_equip_it_first()
    {
        var g = new LootGame();
        // A gem in the bag rules out an empty bag as the reason why no chooser opens.
        g.battle.AddNewGem(new GemData(Ids.Next(), 1, [1]));
        // The third argument, true here and false for the bag weapon below, is what separates a
        // silent tap from a reminder.
        var offered = g.ui.CreateWeaponDetail(new WeaponData(Ids.Next(), 2, true, g.config), null, null);
        offered.OnSelectItem(0);
        Assert.Same(offered, g.ui.OpenWindows().Last());
        Assert.Null(g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent));
        offered.Close();

        var loose = g.ui.CreateWeaponDetail(new WeaponData(Ids.Next(), 2, false, g.config), null, null);
        loose.OnSelectItem(0);
        Assert.Same(loose, g.ui.OpenWindows().Last());
        Assert.NotNull(g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent));
    }
}

public class HeroDetailTests
{
    [Fact]
    public void Hero_detail_from_the_hero_picker_shows_the_hero_pages_and_opens_its_gear()
    {
        var g = new LootGame();
        var first = g.battle.AddNewHero(1);
        var second = g.battle.AddNewHero(2);
        // Levels count from 0 and are shown one higher, so level 2 reads as "Lv3" below.
        second.level = 2;
        var helmet = new EquipmentData(Ids.Next(), 3);
        second.helmet = helmet;
        // The picker sorts by quality. Heroes 1 and 2 have qualities 1 and 2 in the fixture, so
        // first keeps index 0 and a step of 1 reaches second.
        var picker = g.ui.CreateTempHeros([first, second], null);
        picker.DisplayDetail();
        var d = Assert.IsType<HeroDetail>(g.ui.OpenWindows().Last());
        Assert.Same(first, d.currData);
        Assert.Contains("hero 1 L0", d.nameTx.text);
        Assert.Equal("heroDetail 1 L0", d.propTitle.text);
        Assert.Contains("skill ", d.skillTx.text);

        d.ReplaceEquipData(1);
        Assert.Same(second, d.currData);
        Assert.Equal("Lv3", d.lvTx.text);
        d.OpenEquipDetail(1);
        var e = Assert.IsType<EquipDetail>(g.ui.OpenWindows().Last());
        Assert.Same(helmet, e.equipData);
        e.Close();
        // An empty slot opens nothing.
        d.OpenWeaponDetail(1);
        Assert.Same(d, g.ui.OpenWindows().Last());

        d.Close();
        Assert.Same(second, picker.selected);
    }

    [Fact]
    public void A_hero_outside_the_run_opens_without_a_list_or_arrows()
    {
        var g = new LootGame();
        var d = g.ui.CreateHeroDetail(new HeroData(Ids.Next(), 4), null, null);
        Assert.Contains("hero 4 L0", d.nameTx.text);
        Assert.False(d.left.activeSelf || d.right.activeSelf);
        // With no list the step has no effect, and the window keeps hero 4.
        d.ReplaceEquipData(1);
        Assert.Equal(4, d.currData.id);
        Assert.All(d.weaponSlots, s => Assert.False(s.Get<Node>("Icon").activeSelf));
    }

    [Fact]
    public void Equipping_from_the_slots_swaps_with_the_bag_and_taking_off_puts_back()
    {
        var g = new LootGame();
        var hero = g.battle.mapData.heroDatas[0];
        int type = g.config.equipments[3].type;
        var worn = new EquipmentData(Ids.Next(), 3);
        HeroDetail.SetEquip(hero, type, worn);
        var piece = g.battle.AddNewEquipment(3);
        var d = g.ui.CreateHeroDetail(hero, null, null);

        d.OpenReplaceEquip(type);
        var chooser = Assert.IsType<TempEquips>(g.ui.OpenWindows().Last());
        // Both pieces come from row 3, yet the chooser lists the one in the bag and leaves out the
        // one worn.
        Assert.Equal([piece], chooser.datas);
        // Nothing is selected by hand: Determine takes the entry selected at opening.
        chooser.Determine();
        Assert.Same(piece, d.Equip(type));
        Assert.False(piece.red);
        Assert.Equal([worn], g.battle.mapData.equipDatas);

        d.RemoveEquipment(type);
        Assert.Null(d.Equip(type));
        Assert.Contains(piece, g.battle.mapData.equipDatas);
        Assert.False(d.equipSlots[type].Get<Node>("Remove").activeSelf);
    }

    [Fact]
    public void A_new_weapon_takes_the_hand_s_gems_and_a_both_hands_one_also_the_off_hand_s()
    {
        var g = new LootGame();
        var hero = g.battle.mapData.heroDatas[0];
        // Set before the weapon is made from this row: the hole count fixes the size of its
        // gemIds.
        g.config.weapons[32].handCount = 1;
        g.config.weapons[32].holeCount = 2;
        var main = new WeaponData(Ids.Next(), 8, false, g.config) { eq = true };
        var off = new WeaponData(Ids.Next(), 8, false, g.config) { eq = true };
        var a = new GemData(Ids.Next(), 1, [1]);
        var b = new GemData(Ids.Next(), 2, [2]);
        var c = new GemData(Ids.Next(), 3, [3]);
        // Main hand holds [empty, a] and off hand [b, c]. Read main hand first and skipping the
        // empty hole, that gives a, b, c; the two holes of the new weapon take a and b, and c goes
        // to the bag.
        main.gemIds[1] = a;
        off.gemIds[0] = b;
        off.gemIds[1] = c;
        hero.mainHand = main;
        hero.offHand = off;
        var big = g.battle.AddNewWeapon(32);
        g.battle.AddNewWeapon(1);
        var d = g.ui.CreateHeroDetail(hero, null, null);

        d.OpenReplaceWeapon(0);
        var chooser = Assert.IsType<TempWeapons>(g.ui.OpenWindows().Last());
        Assert.Equal([big], chooser.datas);
        chooser.Determine();

        Assert.Same(big, hero.mainHand);
        Assert.Null(hero.offHand);
        Assert.True(big.eq);
        Assert.Equal([a, b], big.gemIds);
        Assert.Equal([c], g.battle.mapData.gemDatas);
        Assert.Contains(main, g.battle.mapData.weaponDatas);
        Assert.Contains(off, g.battle.mapData.weaponDatas);
        // The gems moved, so the old weapons go back into the bag with empty holes; a reference
        // left behind would put one gem in two places.
        Assert.All(main.gemIds.Concat(off.gemIds), x => Assert.Null(x));
        Assert.False(off.eq);

        // The off hand under a both-hands weapon takes nothing.
        d.OpenReplaceWeapon(1);
        Assert.Same(d, g.ui.OpenWindows().Last());
        // Taking a weapon off is different from replacing it: the gems stay in its holes.
        d.RemoveWeapon(0);
        Assert.Null(hero.mainHand);
        Assert.Equal([a, b], big.gemIds);
    }
}

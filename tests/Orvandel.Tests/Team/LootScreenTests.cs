/*
 * Tests the loot windows over a booted LootGame: offer screens, where an item is won, and pickers,
 * where one is chosen from a list. An offer belongs to the run and not to its window, so closing
 * keeps it, while taking or Exit clears it. A picker passes its choice to the callback through
 * Determine and then closes.
 */
using Orvandel.Testing;
using Orvandel.Screens.Loot;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Tests.Team;

public class OfferScreenTests
{
    [Fact]
    public void A_weapon_offer_closed_untaken_comes_back_whatever_the_arguments()
    {
        var g = new LootGame();
        var first = g.ui.CreateSelectWeapon(-1, -1, null);
        var ids = first.items.ToList();
        Assert.Equal(3, ids.Count);
        Assert.All(first.cards, c => Assert.True(c.activeSelf));
        first.Close();
        var again = g.ui.CreateSelectWeapon(3, 2, null);
        Assert.Equal(ids, again.items);
        again.SelectItem(2);
        again.TakeOutEquip();
        Assert.False(again.isOpen);
        var w = Assert.Single(g.battle.mapData.weaponDatas);
        Assert.Equal(ids[2], w.id);
        Assert.False(w.temp);
        // The earlier offer was taken, so this one is drawn anew and the arguments count: the
        // second, 2, is the weapon type.
        var next = g.ui.CreateSelectWeapon(3, 2, null);
        Assert.All(next.items, id => Assert.Equal(2, g.config.weapons[id].type));
    }

    [Fact]
    public void Redraw_without_gold_reminds_and_keeps_the_offer()
    {
        var g = new LootGame(gold: 2);
        var s = g.ui.CreateSelectGem(-1, null);
        Assert.Equal("2", s.refreshTx.text);
        // The first redraw spends the 2 gold and raises the price to 3; the second finds 0 gold
        // and is refused.
        s.RefreshEquip();
        Assert.Equal(0, g.battle.mapData.gold);
        Assert.Equal("3", s.refreshTx.text);
        var ids = s.items.ToList();
        s.RefreshEquip();
        Assert.Equal(ids, s.items);
        Assert.NotNull(g.ui.FindOnLayer<RemindBoard>(g.ui.remindParent));
    }

    [Fact]
    public void The_close_action_runs_and_exit_drops_the_offer()
    {
        var g = new LootGame();
        int closed = 0;
        var s = g.ui.CreateSelectEquip(0, -1, () => closed++);
        var ids = s.items.ToList();
        // Exit clears the stored offer as well as closing, and the close action runs once.
        s.Exit();
        Assert.Equal(1, closed);
        Assert.False(LootOffers.Of(g.battle).equipment.hasOffer);
        g.battle.AddNewEquipment(2);
        var again = g.ui.CreateSelectEquip(0, -1, null);
        Assert.Single(again.ownedParent.Children, c => c.activeSelf);
    }
}

public class PickerTests
{
    [Fact]
    public void Equipment_picker_marks_new_items_moves_the_mark_and_hands_over_the_choice()
    {
        var g = new LootGame();
        var a = new EquipmentData(Ids.Next(), 1);
        // red marks a piece as new and is on by default, so a shows the mark and b does not.
        var b = new EquipmentData(Ids.Next(), 3) { red = false };
        EquipmentData? chosen = null;
        var p = g.ui.CreateTempEquips([a, b], e => chosen = e);
        Assert.True(p.objDic[0].Get<Node>("New").activeSelf);
        Assert.False(p.objDic[1].Get<Node>("New").activeSelf);
        Assert.Equal("equipment 1 L0", p.title.text);
        p.SelectItem(1);
        Assert.False(p.objDic[0].Get<Node>("Frame2").activeSelf);
        Assert.True(p.objDic[1].Get<Node>("Frame2").activeSelf);
        Assert.Equal("equipment 3 L0", p.title.text);
        p.Determine();
        Assert.Same(b, chosen);
        Assert.False(p.isOpen);
    }

    [Fact]
    public void Gem_picker_without_gems_is_empty_and_choosing_does_nothing()
    {
        var g = new LootGame();
        bool called = false;
        var p = g.ui.CreateTempGems(_ => called = true);
        Assert.Empty(p.objDic);
        // With nothing selected there is no choice to hand over, so the callback is skipped and
        // the window stays open.
        p.Determine();
        Assert.False(called);
        Assert.True(p.isOpen);
        p.Close();
        Assert.False(called);
    }

    [Fact]
    public void Hero_picker_orders_by_quality_and_shows_health()
    {
        var g = new LootGame();
        // Heroes 0 to 7 of the fixture have qualities 0, 1, 2, 3, 4, 0, 1, 2.
        var list = new[] { 2, 6, 5, 0 }.Select(id => new HeroData(Ids.Next(), id) { hpRate = 0.5f }).ToList();
        var p = g.ui.CreateTempHeros(list, null);
        // The qualities of 2, 6, 5, 0 are 2, 1, 0, 0. Sorted upwards, the tie between 5 and 0
        // keeps the order given.
        Assert.Equal([5, 0, 6, 2], p.datas.Select(h => h.id));
        // hpRate is a fraction of full health: 0.5 of 30 is 15.
        Assert.Equal("15 / 30", p.objDic[0].Get<TextNode>("HP").text);
        Assert.Equal("tempHeros 0 L0hero 5 L0", p.title.text);
    }
}

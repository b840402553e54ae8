/*
 * Tests the rules behind loot offers without opening a window: the quality tables, the draws of
 * weapons, gems and equipment, and the offers themselves. Draws go through a booted game with a
 * run, because they use the run's seeded generator and what the player owns. An offer goes from
 * Open through paid redraws to Take, which empties it.
 */
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Team;

public class LootRulesTests
{
    /// <summary>
    /// The counts in each row add up to the 15 entries of a table, for instance 4 + 7 + 3 + 1 + 0.
    /// Stage 4 gives the same counts as stage 0.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 5, 1, 0, 0)]
    [InlineData(1, 4, 7, 3, 1, 0)]
    [InlineData(2, 2, 3, 7, 2, 1)]
    [InlineData(3, 2, 3, 4, 4, 2)]
    [InlineData(4, 9, 5, 1, 0, 0)]
    public void Treasure_quality_tables(int stage, int q0, int q1, int q2, int q3, int q4)
    {
        var t = TreasureQuality.Table(stage);
        Assert.Equal(15, t.Count);
        Assert.Equal([q0, q1, q2, q3, q4], Enumerable.Range(0, 5).Select(q => t.Count(x => x == q)));
    }

    [Fact]
    public void Treasure_quality_is_one_draw_of_the_main_generator()
    {
        var g = StateGame.Boot().WithRun(seed: 777);
        // A second generator with the run's seed runs in step with the battle's; a single extra
        // draw on either side would shift the later results and the count.
        var copy = new SeedRandom(777);
        for (int i = 0; i < 30; i++)
            Assert.Equal(TreasureQuality.Table(0)[copy.Range(0, 15)], g.battle.GetRandomTreasureQuality());
        Assert.Equal(30, g.battle.seedRandom.count);
    }

    [Fact]
    public void Weapon_offer_caps_quality_at_3_never_repeats_and_never_shows_weapon_73()
    {
        var g = StateGame.Boot().WithRun();
        // Of type 1 only weapons 33 and 73 have quality 3; 73 is never offered, so the other picks come from all of type 1.
        var items = LootDraws.GetWeaponItems(g.battle, g.config, 3, 1, 5);
        Assert.Equal(33, items[0]);
        Assert.Equal(3, items.Distinct().Count());
        Assert.All(items, id => Assert.True(id % 8 == 1 && id != 73));
        // With -1 for the type the draw spans the types, and quality 9 is lowered to 3.
        var any = LootDraws.GetWeaponItems(g.battle, g.config, 3, -1, 9);
        Assert.All(any, id => Assert.Equal(3, g.config.weapons[id].quality));
    }

    [Fact]
    public void Gem_offer_caps_quality_at_4_and_may_repeat()
    {
        var g = StateGame.Boot().WithRun();
        // Quality 5 is lowered to 4, and the three picks are the same gem.
        Assert.Equal([4, 4, 4], LootDraws.GetGemItems(g.battle, g.config, 3, 5));
    }

    [Fact]
    public void Equipment_offer_puts_owned_sets_first_and_picks_from_the_first_half()
    {
        var config = StateGame.Config();
        config.equipments = Enumerable.Range(0, 10).Select(i => new Equipment
        {
            id = i, type = 0, gearId = 410, fetterIds = [], quality = i is 0 or 5 ? 1 : 0, baseAffix = new AffixValue(6, 3), affix = new AffixValue(2, 1),
        }).ToList();
        var g = StateGame.Boot(config: config).WithRun();
        g.battle.AddNewEquipment(7); // owns set 1 (ids 5 to 9)
        // Rows 5 and 0 alone have quality 1; owning 7 puts 5 first. Half of two is one, so 5 is
        // picked first and 0 is left. Repeated, since one run could match by luck.
        for (int run = 0; run < 5; run++)
            Assert.Equal([5, 0], LootDraws.GetEquipItems(g.battle, config, 2, -1, 1));
    }

    [Fact]
    public void Redraws_cost_2_3_4_and_the_next_opening_starts_at_2()
    {
        var g = StateGame.Boot().WithRun(gold: 10);
        var offer = LootOffers.Of(g.battle).weapon;
        offer.Open(g.battle, -1, -1);
        Assert.Equal(3, offer.items.Count);
        Assert.True(offer.Refresh(g.battle));
        Assert.True(offer.Refresh(g.battle));
        // 2 + 3 + 4 leaves 1 of the 10 gold, too little for a fourth redraw, which then changes
        // neither items nor gold.
        Assert.True(offer.Refresh(g.battle));
        Assert.Equal(1, g.battle.mapData.gold);
        var before = offer.items.ToList();
        Assert.False(offer.Refresh(g.battle));
        Assert.Equal(before, offer.items);
        Assert.Equal(1, g.battle.mapData.gold);
        // Reopening resets the price; the untaken items stay, though the arguments differ.
        offer.Open(g.battle, 2, 3);
        Assert.Equal(2, offer.refreshPrice);
        Assert.Equal(before, offer.items);
    }

    [Fact]
    public void An_offer_stays_until_taken_and_the_taken_weapon_is_owned()
    {
        var g = StateGame.Boot().WithRun();
        var offers = LootOffers.Of(g.battle);
        offers.weapon.Open(g.battle, -1, -1);
        var first = offers.weapon.items.ToList();
        LootOffers.Of(g.battle).weapon.Open(g.battle, 3, 2);
        Assert.Equal(first, offers.weapon.items);
        var taken = (WeaponData)offers.weapon.Take(g.battle, 1)!;
        Assert.False(taken.temp);
        Assert.Equal(first[1], taken.id);
        Assert.Contains(taken, g.battle.mapData.weaponDatas);
        Assert.False(offers.weapon.hasOffer);
        Assert.Null(offers.weapon.Take(g.battle, 0));
        offers.equipment.Open(g.battle, 0, -1);
        var eq = (EquipmentData)offers.equipment.Take(g.battle, 0)!;
        Assert.True(eq.red);
        Assert.Contains(eq, g.battle.mapData.equipDatas);
        // A new run has no stored offers.
        g.battle.StartNewGame(0, 0, 10, 99);
        Assert.False(LootOffers.Of(g.battle).weapon.hasOffer);
    }
}

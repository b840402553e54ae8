/*
 * Checks the store's stock against widened tables: what each good costs, what buying and
 * refreshing do to the stock, the run and its gold, and which random draws decide the qualities.
 * Open starts a run with gold and fills the stock through GetItemlist before a test asks for
 * prices or buys. Goods and Owned take snapshots of a tab and of the run's matching list, so a
 * test can follow the same objects from one to the other. NextQualities foretells a whole stock by
 * replaying the main generator on a copy.
 */
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.Run.Services;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Run;

/// <summary>
/// Tables wide enough that no quality runs out during one stock: forty pieces of equipment and thirty heroes,
/// of qualities id mod 5 like the weapons and gems of the state fixture.
/// </summary>
static class WideTables
{
    public static ConfigManager Config()
    {
        var c = StateGame.Config();
        var piece = c.equipments[0];
        // Each id equals its index, because Quality looks a good up by position. With i % 5 over
        // forty pieces, each quality has eight, as many as one stock offers, so even eight equal
        // draws can be met without a repeat.
        c.equipments = Enumerable.Range(0, 40).Select(i => new Equipment
        {
            id = i, type = i % 5, gearId = piece.gearId, fetterIds = [i % 20, 19], quality = i % 5,
            baseAffix = piece.baseAffix, affix = piece.affix,
        }).ToList();
        var hero = c.heros[0];
        // Thirty heroes give six of each quality, more than the four a stock holds.
        c.heros = Enumerable.Range(0, 30).Select(i => new HeroInfo
        {
            id = i, job = i % 4, skillId = hero.skillId, quality = i % 5, beginHate = hero.beginHate,
            weaponMasteryData = hero.weaponMasteryData, property = hero.property,
        }).ToList();
        return c;
    }

    /// <summary>The first stage's fifteen treasure qualities: nine of 0, five of 1, one of 2.</summary>
    static readonly int[] FirstStage = [0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2];

    /// <summary>The next <paramref name="n"/> treasure qualities the run's main generator gives at the first stage, without drawing them.</summary>
    public static List<int> NextQualities(SeedRandom main, int n)
    {
        // Drawing from a second generator built on main.seed leaves main and its count untouched,
        // so the real stock gets the same numbers afterwards. A draw of 8 gives quality 0, 9 gives
        // 1 and 14 gives 2; a draw of 15 would fall outside FirstStage.
        var copy = new SeedRandom(main.seed);
        return Enumerable.Range(0, n).Select(_ => FirstStage[copy.Range(0, 15)]).ToList();
    }
}

public class StoreStockRulesTests
{
    static (ServiceRun s, StoreStock stock) Open(int gold = 1000)
    {
        var s = ServiceRun.Start(gold: gold, config: WideTables.Config(), items: false);
        var stock = new StoreStock(s.battle, s.g.config);
        stock.GetItemlist();
        return (s, stock);
    }

    /// <summary>
    /// The good's id serves as an index into its table, so the answer is right only while ids and
    /// positions agree.
    /// </summary>
    static int Quality(ConfigManager c, int tab, object good) => tab switch
    {
        StoreStock.Weapons => c.weapons[((WeaponData)good).id].quality,
        StoreStock.Equipment => c.equipments[((EquipmentData)good).id].quality,
        StoreStock.Gems => c.gems[((GemData)good).id].quality,
        _ => c.heros[((HeroData)good).id].quality,
    };

    /// <summary>
    /// ToList copies the list but not the goods, so the result keeps its length and order while Buy
    /// shortens the stock.
    /// </summary>
    static IList<object> Goods(StoreStock stock, int tab) => tab switch
    {
        StoreStock.Weapons => stock.weaponList.Cast<object>().ToList(),
        StoreStock.Equipment => stock.equipList.Cast<object>().ToList(),
        StoreStock.Gems => stock.gemList.Cast<object>().ToList(),
        _ => stock.heroList.Cast<object>().ToList(),
    };

    static IList<object> Owned(MapData run, int tab) => tab switch
    {
        StoreStock.Weapons => run.weaponDatas.Cast<object>().ToList(),
        StoreStock.Equipment => run.equipDatas.Cast<object>().ToList(),
        StoreStock.Gems => run.gemDatas.Cast<object>().ToList(),
        _ => run.heroBag.Cast<object>().ToList(),
    };

    // The price table: weapons and equipment 2q + 4, gems q + 2, heroes 2q + 6.
    static int Price(int tab, int q) => tab switch
    {
        StoreStock.Weapons or StoreStock.Equipment => 2 * q + 4,
        StoreStock.Gems => q + 2,
        _ => 2 * q + 6,
    };

    // tab, index of the good bought
    public static TheoryData<int, int> Purchases => new()
    {
        { StoreStock.Weapons, 0 }, { StoreStock.Weapons, 3 }, { StoreStock.Weapons, 7 },
        { StoreStock.Equipment, 1 }, { StoreStock.Equipment, 7 },
        { StoreStock.Gems, 2 }, { StoreStock.Gems, 7 },
        { StoreStock.Heroes, 1 }, { StoreStock.Heroes, 3 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Every_good_of_every_tab_is_priced_by_its_quality_and_leaves_the_stock_when_bought(int tab, int idx)
    {
        var (s, stock) = Open();
        var before = Goods(stock, tab);
        var good = before[idx];
        int price = Price(tab, Quality(s.g.config, tab, good));
        Assert.Equal(price, stock.GetBuyCost(tab, idx));
        // Valid indexes run from 0 to Count - 1; one past the end and -1 both give NoPrice instead
        // of throwing.
        Assert.Equal(StoreStock.NoPrice, stock.GetBuyCost(tab, before.Count));
        Assert.Equal(StoreStock.NoPrice, stock.GetBuyCost(tab, -1));

        // Buy answers 14 when the purchase goes through, and -1 when the index holds no good, as
        // the emptied tab in the next test shows.
        Assert.Equal(14, stock.Buy(tab, idx));

        Assert.Equal(1000 - price, s.run.gold);
        // Both sides are typed object, so != compares references: the bought good alone is gone
        // and the rest keep their order.
        Assert.Equal(before.Where(g => g != good), Goods(stock, tab));
        Assert.Contains(good, Owned(s.run, tab));
        if (good is WeaponData w) Assert.False(w.temp);
        // The other tabs are untouched.
        foreach (int other in new[] { StoreStock.Weapons, StoreStock.Equipment, StoreStock.Gems, StoreStock.Heroes }.Where(t => t != tab))
            Assert.Equal(other == StoreStock.Heroes ? 4 : 8, stock.Count(other));
    }

    [Theory]
    [InlineData(StoreStock.Equipment)]
    [InlineData(StoreStock.Gems)]
    [InlineData(StoreStock.Heroes)]
    [InlineData(StoreStock.Weapons)]
    public void Buying_a_whole_tab_one_by_one_owns_each_good_once_and_leaves_it_empty(int tab)
    {
        var (s, stock) = Open();
        var goods = Goods(stock, tab);
        // Index 0 works each time because the list closes up after a purchase. The bound is the
        // snapshot's and does not shrink with the stock. Gold cannot run out: first-stage quality
        // is at most 2, so eight weapons cost at most 8 * 8 = 64.
        for (int i = 0; i < goods.Count; i++)
            Assert.Equal(14, stock.Buy(tab, 0));
        Assert.Equal(0, stock.Count(tab));
        // Only the newest entries are compared, so whatever the run owned beforehand does not
        // matter. Buying from the front keeps them in stock order.
        Assert.Equal(goods, Owned(s.run, tab).TakeLast(goods.Count));
        Assert.Equal(StoreStock.NoPrice, stock.GetBuyCost(tab, 0));
        Assert.Equal(-1, stock.Buy(tab, 0));
    }

    [Fact]
    public void Each_good_has_the_quality_drawn_for_it_and_a_refresh_draws_a_new_full_stock()
    {
        var s = ServiceRun.Start(gold: 1000, config: WideTables.Config(), items: false, seed: 20261225);
        var stock = new StoreStock(s.battle, s.g.config);
        var c = s.g.config;
        for (int visit = 0; visit < 3; visit++)
        {
            // Qualities are drawn in stock order: eight pieces of equipment, eight weapons, eight gems, four heroes.
            var q = WideTables.NextQualities(s.battle.seedRandom, 28);
            int count = s.battle.seedRandom.count;
            if (visit == 0) stock.GetItemlist();
            else Assert.True(stock.Refresh());

            // One main draw per good, 8 + 8 + 8 + 4 = 28. Any further draw from this generator
            // while stocking would shift the qualities foretold for the next visit.
            Assert.Equal(count + 28, s.battle.seedRandom.count);
            Assert.Equal(q[0..8], stock.equipList.Select(e => c.equipments[e.id].quality));
            Assert.Equal(q[8..16], stock.weaponList.Select(w => c.weapons[w.id].quality));
            Assert.Equal(q[16..24], stock.gemList.Select(g => c.gems[g.id].quality));
            Assert.Equal(q[24..28], stock.heroList.Select(h => c.heros[h.id].quality));
            Assert.Contains(0, q); // the seed gives more than one quality
            Assert.Contains(1, q);
        }
        // The first fill is free; the two refreshes cost 3 and then 4, leaving 993.
        Assert.Equal(1000 - 3 - 4, s.run.gold);
    }

    [Fact]
    public void A_refresh_replaces_every_tab_after_purchases()
    {
        var (s, stock) = Open();
        stock.Buy(StoreStock.Equipment, 2);
        stock.Buy(StoreStock.Gems, 5);
        stock.Buy(StoreStock.Heroes, 0);
        // Taken after the three purchases, so it holds the 7 + 7 + 8 + 3 = 25 goods still on sale.
        var old = new[] { StoreStock.Weapons, StoreStock.Equipment, StoreStock.Gems, StoreStock.Heroes }.SelectMany(t => Goods(stock, t)).ToList();
        Assert.True(stock.Refresh());
        Assert.Equal((8, 8, 8, 4), (stock.Count(StoreStock.Weapons), stock.Count(StoreStock.Equipment), stock.Count(StoreStock.Gems), stock.Count(StoreStock.Heroes)));
        var fresh = new[] { StoreStock.Weapons, StoreStock.Equipment, StoreStock.Gems, StoreStock.Heroes }.SelectMany(t => Goods(stock, t));
        Assert.Empty(fresh.Intersect(old));
        // One refresh has raised the price from 3 to 4; the purchases did not move it.
        Assert.Equal(4, stock.RefreshCost);
    }
}

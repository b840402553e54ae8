/*
 * Checks the rules of the store, rest station, blacksmith, tavern and gem merge without opening a
 * window. Each test starts a ServiceRun, calls ServiceRules or a rule object, and compares the
 * answer with the gold, bags and heroes of the run. Answers are reminder numbers, true or false,
 * or a text that is null on success. StoreStock, TavernOffer and GemMerge keep state from call to
 * call, so the steps within a test depend on their order.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.Screens.Services;
using Orvandel.State;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Run.Services;

public class StoreRuleTests
{
    [Theory]
    [InlineData(StoreStock.Heroes, 0, 6)]   // hero quality 0
    [InlineData(StoreStock.Gems, 4, 6)]     // gem quality 4
    [InlineData(StoreStock.Weapons, 3, 10)] // weapon quality 3
    [InlineData(StoreStock.Equipment, 2, 8)]
    public void Prices_by_kind_and_quality(int tab, int id, int price)
    {
        // In the fixture row ids of heroes, gems and equipment equal their quality; weapon 3 has quality 3.
        var s = ServiceRun.Start();
        var stock = new StoreStock(s.battle, s.g.config);
        // Each list gets one good, so index 0 exists in whichever tab is asked and index 1 lies
        // just past the end, where GetBuyCost answers NoPrice instead of throwing.
        stock.weaponList.Add(new WeaponData(Ids.Next(), id, true, s.g.config));
        stock.equipList.Add(new EquipmentData(Ids.Next(), id));
        stock.gemList.Add(new GemData(Ids.Next(), id, []));
        stock.heroList.Add(new HeroData(Ids.Next(), id));
        Assert.Equal(price, stock.GetBuyCost(tab, 0));
        Assert.Equal(StoreStock.NoPrice, stock.GetBuyCost(tab, 1));
    }

    [Fact]
    public void Stock_is_drawn_in_order_and_each_good_goes_to_its_place()
    {
        var s = ServiceRun.Start(gold: 100, items: false);
        var stock = new StoreStock(s.battle, s.g.config);
        stock.GetItemlist();
        Assert.Equal(8, stock.weaponList.Count);
        Assert.Equal(5, stock.equipList.Count); // only five pieces exist
        Assert.Equal(8, stock.gemList.Count);
        Assert.Equal(4, stock.heroList.Count);
        // Weapons on offer carry the temp mark until they are bought; Buy clears it on the same
        // object that goes into the bag.
        Assert.All(stock.weaponList, w => Assert.True(w.temp));
        Assert.DoesNotContain(stock.weaponList, w => w.id == LootDraws.excludedWeapon);

        var weapon = stock.weaponList[0];
        // Read before buying: Buy removes the good, and index 0 then names the next weapon with
        // its own price.
        int cost = stock.GetBuyCost(StoreStock.Weapons, 0);
        // 14 is the reminder number of a completed purchase.
        Assert.Equal(14, stock.Buy(StoreStock.Weapons, 0));
        Assert.False(weapon.temp);
        Assert.Contains(weapon, s.run.weaponDatas);
        Assert.Equal(100 - cost, s.run.gold);
        // The gap is not refilled; the goods behind it move up one index.
        Assert.Equal(7, stock.weaponList.Count);

        var hero = stock.heroList[0];
        Assert.Equal(14, stock.Buy(StoreStock.Heroes, 0));
        Assert.Contains(hero, s.run.heroBag);
        var gem = stock.gemList[0];
        stock.Buy(StoreStock.Gems, 0);
        Assert.Contains(gem, s.run.gemDatas);
        var piece = stock.equipList[0];
        stock.Buy(StoreStock.Equipment, 0);
        Assert.Contains(piece, s.run.equipDatas);
    }

    [Fact]
    public void Without_gold_nothing_changes_and_an_empty_tab_does_nothing()
    {
        var s = ServiceRun.Start(gold: 3);
        var stock = new StoreStock(s.battle, s.g.config);
        stock.heroList.Add(new HeroData(Ids.Next(), 0));
        // A hero of quality 0 costs 6, so 3 gold is too little. Reminder 4 comes back before
        // anything is moved or paid.
        Assert.Equal(4, stock.Buy(StoreStock.Heroes, 0));
        Assert.Single(stock.heroList);
        Assert.Equal(3, s.run.gold);
        // -1 means there was no good at that index, which is no reminder number.
        Assert.Equal(-1, stock.Buy(StoreStock.Gems, 0));
    }

    [Fact]
    public void Refreshes_cost_three_four_five()
    {
        var s = ServiceRun.Start(gold: 13);
        var stock = new StoreStock(s.battle, s.g.config);
        stock.GetItemlist();
        // The price rises by one each time: 3 + 4 + 5 = 12 of the 13 gold. The fourth refresh
        // would cost 6, so it is refused and leaves both gold and stock alone.
        Assert.True(stock.Refresh());
        Assert.True(stock.Refresh());
        Assert.True(stock.Refresh());
        Assert.Equal(1, s.run.gold);
        Assert.False(stock.Refresh());
        Assert.Equal(1, s.run.gold);
        Assert.Equal(8, stock.weaponList.Count);
    }

    [Fact]
    public void Continuing_a_run_saved_at_a_store_draws_the_same_stock()
    {
        var s = ServiceRun.Start(items: false);
        // Saved before the first draw, so that continuing puts the random state back to where that
        // draw began. Saving after GetItemlist would make the second store go on from later
        // numbers.
        s.battle.SaveMapData();
        var first = new StoreStock(s.battle, s.g.config);
        first.GetItemlist();
        s.battle.ContinueGame();
        var again = new StoreStock(s.battle, s.g.config);
        again.GetItemlist();
        // Compares table rows and gem fetters in list order, not the objects, which are new in
        // each draw. Inside this test the local function hides the Ids class, so Ids.Next() can't
        // be used here.
        string Ids(StoreStock st) => string.Join(",", st.weaponList.Select(w => w.id)) + "|" + string.Join(",", st.equipList.Select(e => e.id))
            + "|" + string.Join(",", st.gemList.Select(g => g.id + ":" + string.Join("/", g.fetterIds))) + "|" + string.Join(",", st.heroList.Select(h => h.id));
        Assert.Equal(Ids(first), Ids(again));
    }

    [Fact]
    public void Owned_fetters_are_grouped_smallest_group_first()
    {
        var s = ServiceRun.Start(items: false);
        s.battle.AddNewGem(new GemData(Ids.Next(), 3, [7, 2, 7]));
        s.battle.AddNewGem(new GemData(Ids.Next(), 2, [2, 9, 2]));
        // Pairs of fetter and count, added up over both gems, with repeats inside one gem counted:
        // 9 appears once, 7 twice, and 2 once in the first gem and twice in the second.
        Assert.Equal([(9, 1), (7, 2), (2, 3)], ServiceRules.OwnFetterGroups(s.run, s.g.config, s.g.profile));
    }
}

public class RestAndBlacksmithRuleTests
{
    /// <summary>
    /// The rows fit (1 + level / 4) × (quality + 1), times 1.5 for a weapon. Level 8 with quality 3
    /// on equipment gives 3 × 4 = 12; level 1 with quality 1 gives 1.25 × 2 = 2.5, which goes to
    /// the even 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 2)]   // 1.5 rounds to even 2
    [InlineData(2, 0, true, 2)]   // 2.25
    [InlineData(8, 3, false, 12)]
    [InlineData(1, 0, true, 2)]   // 1.875
    [InlineData(2, 1, false, 3)]  // 3.0
    [InlineData(1, 1, false, 2)]  // 2.5 rounds to even 2
    public void GetCost_rounds_halves_to_even(int level, int quality, bool weapon, int cost) =>
        Assert.Equal(cost, ServiceRules.GetCost(level, quality, weapon));

    [Fact]
    public void Heal_restores_team_and_reserve_even_at_zero()
    {
        var s = ServiceRun.Start();
        s.A.hpRate = 0.3f;
        // Zero health does not shut a hero out of healing, whether in the team or, as here, in the
        // reserve.
        var fallen = new HeroData(Ids.Next(), 1) { hpRate = 0 };
        s.battle.AddHeroToBag(fallen);
        ServiceRules.HealAll(s.run);
        Assert.Equal(1f, s.A.hpRate);
        Assert.Equal(1f, fallen.hpRate);
    }

    [Fact]
    public void Raising_gives_a_point_per_level_and_reserve_comes_first()
    {
        var s = ServiceRun.Start();
        // The level heroes are raised to. The reserve hero goes from 2 to 5, and the 3 levels
        // gained add to the point already held: 1 + 3 = 4.
        s.run.level = 5;
        var reserve = new HeroData(Ids.Next(), 1) { level = 2, propPoint = 1 };
        s.battle.AddHeroToBag(reserve);
        Assert.Equal([reserve, s.A, s.B], ServiceRules.RaiseCandidates(s.run));
        ServiceRules.RaiseToTeamLevel(s.run, reserve);
        Assert.Equal(5, reserve.level);
        Assert.Equal(4, reserve.propPoint);
    }

    [Fact]
    public void Strengthen_lists_take_bag_then_worn_pieces_below_nine()
    {
        var s = ServiceRun.Start();
        var bagEquip = s.run.equipDatas[0];
        var helmet = new EquipmentData(Ids.Next(), 1) { level = 8 };
        var arm = new EquipmentData(Ids.Next(), 3) { level = 9 };
        var armor = new EquipmentData(Ids.Next(), 2);
        // Worn pieces are set on B before A, yet the list follows team order: the bag first, then
        // A's armor, then B's helmet. The arm piece at level 9 is left out.
        s.B.helmet = helmet;
        s.B.arm = arm;
        s.A.armor = armor;
        Assert.Equal([bagEquip, armor, helmet], ServiceRules.StrengthenEquipList(s.run));
        // The helmet goes from 8 to 9 and drops out, because the list is built from the current
        // levels at each call.
        helmet.level++;
        Assert.DoesNotContain(helmet, ServiceRules.StrengthenEquipList(s.run));
    }

    [Fact]
    public void Blacksmith_reminders_and_payment()
    {
        var s = ServiceRun.Start(gold: 3);
        Assert.Equal(8, ServiceRules.Strengthen(s.run, s.g.config, null));
        // An EquipmentData made without a row stands for an empty slot and gets the same answer as
        // null: 8, nothing chosen.
        Assert.Equal(8, ServiceRules.Strengthen(s.run, s.g.config, new EquipmentData()));
        var weapon = new WeaponData(Ids.Next(), 3, false, s.g.config); // quality 3: 1.5 × 4 = 6 gold
        // 4 is the answer for too little gold. Neither level nor gold may change with it, as the
        // caller only shows the reminder.
        Assert.Equal(4, ServiceRules.Strengthen(s.run, s.g.config, weapon));
        Assert.Equal(0, weapon.level);
        s.run.gold = 20;
        Assert.Equal(7, ServiceRules.Strengthen(s.run, s.g.config, weapon));
        Assert.Equal(1, weapon.level);
        Assert.Equal(14, s.run.gold);
        // By the cost rule level 9 would take 3.25 × 4 × 1.5 = 19.5 gold, more than the 14 left.
        // The answer is still 1 and not 4, so the level limit is checked before the gold.
        weapon.level = 9;
        Assert.Equal(1, ServiceRules.Strengthen(s.run, s.g.config, weapon));
        Assert.Equal(14, s.run.gold);
    }
}

public class TavernRuleTests
{
    /// <summary>
    /// Builds a hero table with one row per given quality. Ids equal list positions, since rows are
    /// looked up by index, and everything but id and quality comes from row 0, so only those two
    /// can sway a draw.
    /// </summary>
    static ConfigManager Heroes(params int[] qualities)
    {
        var c = StateGame.Config();
        var template = c.heros[0];
        c.heros = qualities.Select((q, i) => new HeroInfo
        {
            id = i, job = template.job, skillId = template.skillId, quality = q, beginHate = 10,
            weaponMasteryData = template.weaponMasteryData, property = template.property,
        }).ToList();
        return c;
    }

    [Fact]
    public void Quality_three_with_one_eligible_hero_offers_it_first()
    {
        // Hero 16 has quality 3 too but is never offered; hero 17 is the one eligible.
        var q = Enumerable.Repeat(0, 20).ToArray();
        q[16] = 3;
        q[17] = 3;
        var s = ServiceRun.Start(config: Heroes(q), items: false);
        // Three heroes of quality 3 are asked for but one is eligible. It takes the first place,
        // and the other two places are filled from the heroes of quality 0 without repeating any.
        var ids = ServiceRules.GetHeroIds(s.battle, s.g.config, 3, 3);
        Assert.Equal(17, ids[0]);
        Assert.Equal(3, ids.Distinct().Count());
        Assert.DoesNotContain(16, ids);
    }

    [Fact]
    public void The_draw_stops_when_the_candidates_run_out()
    {
        var s = ServiceRun.Start(config: Heroes(0, 1), items: false);
        // Two heroes exist for three places. The draw returns a shorter list instead of repeating
        // a hero or looping on.
        Assert.Equal(2, ServiceRules.GetHeroIds(s.battle, s.g.config, 3, -1).Count);
    }

    [Fact]
    public void The_offer_stays_until_taken_or_left_and_refreshes_cost_two_three_four()
    {
        var s = ServiceRun.Start(gold: 9, items: false);
        var offer = new TavernOffer();
        offer.Open(s.battle, s.g.config, -1);
        // A copy, because the later comparison has to notice a redraw even if the offer reuses its
        // list.
        var shown = offer.items.ToList();
        // The offer still stands, so Open keeps it and ignores the new quality.
        offer.Open(s.battle, s.g.config, 2);
        Assert.Equal(shown, offer.items);
        // 2 + 3 + 4 uses up exactly the 9 gold, so the fourth refresh is refused.
        Assert.True(offer.Refresh(s.battle, s.g.config));
        Assert.True(offer.Refresh(s.battle, s.g.config));
        Assert.True(offer.Refresh(s.battle, s.g.config));
        Assert.Equal(0, s.run.gold);
        Assert.False(offer.Refresh(s.battle, s.g.config));
        // Opening again keeps the heroes but sets the refresh price back to 2.
        offer.Open(s.battle, s.g.config, -1);
        Assert.Equal(2, offer.RefreshCost);

        var hero = offer.heroList[1];
        // Taking one hero moves that same object to the reserve and clears the whole offer, so a
        // second Take finds nothing and returns null.
        Assert.Same(hero, offer.Take(s.battle, 1));
        Assert.Contains(hero, s.run.heroBag);
        Assert.Empty(offer.items);
        Assert.Null(offer.Take(s.battle, 0));
    }
}

/// <summary>
/// SetGem moves a gem from the bag into slot 0 or 1, and once both are filled the result is drawn
/// into gemData3. Pick marks fetters for it, Determine completes the merge, and Close hands
/// unmerged sources back.
/// </summary>
public class GemMergeTests
{
    static (ServiceRun s, GemMerge m) Start()
    {
        var s = ServiceRun.Start(items: false);
        return (s, new GemMerge(s.battle, s.g.config));
    }

    /// <summary>
    /// The rows fit the mean of both qualities plus one, held at 4: 1 and 3 give 3, while 4 and 4
    /// stay at 4.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(4, 4, 4)]
    public void Result_quality(int q1, int q2, int result)
    {
        var (s, m) = Start();
        var a = new GemData(Ids.Next(), q1, [1, 1, 1]); // fixture gem ids equal their quality
        var b = new GemData(Ids.Next(), q2, [2, 2, 2]);
        s.battle.AddNewGem(a);
        s.battle.AddNewGem(b);
        m.SetGem(0, a);
        // One source alone draws no result.
        Assert.Null(m.gemData3);
        m.SetGem(1, b);
        Assert.Equal(result, s.g.config.gems[m.gemData3!.id].quality);
        // Both sources left the bag when they were set, and the result is not in it before the
        // merge is confirmed.
        Assert.Empty(s.run.gemDatas);
    }

    [Fact]
    public void Picks_fill_the_result_and_merge_in_picking_order()
    {
        var (s, m) = Start();
        var a = new GemData(Ids.Next(), 1, [5]);   // quality 1, one fetter
        var b = new GemData(Ids.Next(), 1, [5, 8]);
        s.battle.AddNewGem(a);
        s.battle.AddNewGem(b);
        m.SetGem(0, a);
        m.SetGem(1, b);
        var result = m.gemData3!;
        // Slot 0's fetters come first, then slot 1's, with duplicates kept. Pick takes positions
        // in this list, not fetter ids, so the two 5s can be told apart.
        Assert.Equal([5, 5, 8], m.fetterIds);
        Assert.Equal(2, m.ResultCount); // quality 2 gem: two fetter slots
        Assert.Null(m.Pick(2));
        // One of two places is filled, so Determine answers with the text to show and merges
        // nothing.
        Assert.Equal(GemMerge.PickFetters, m.Determine(out bool merged));
        Assert.False(merged);
        Assert.Null(m.Pick(1));
        // Positions 2 and 1 already fill both places. Picking 2 again frees one, and only then is
        // position 0 accepted.
        Assert.Equal(GemMerge.TooMany, m.Pick(0));
        Assert.Null(m.Pick(2)); // unpick
        Assert.Null(m.Pick(0));
        Assert.Null(m.Determine(out merged));
        Assert.True(merged);
        Assert.Equal([5, 5], result.fetterIds);
        // The sources are used up: the bag holds the result alone.
        Assert.Equal([result], s.run.gemDatas);
    }

    [Fact]
    public void Replacing_a_source_returns_it_and_draws_again_and_closing_returns_both()
    {
        var (s, m) = Start();
        var a = new GemData(Ids.Next(), 2, [1, 2]);
        var b = new GemData(Ids.Next(), 2, [3, 4]);
        var c = new GemData(Ids.Next(), 2, [5, 6]);
        foreach (var g in new[] { a, b, c }) s.battle.AddNewGem(g);
        m.SetGem(0, a);
        m.SetGem(1, b);
        int draws = s.battle.gemSeed.count;
        // Slot 0 is taken, so a goes back to the bag before c replaces it, and the result is drawn
        // anew with exactly one step of gemSeed. The fetter list is rebuilt too, with c's 5 and 6
        // ahead of b's 3 and 4.
        m.SetGem(0, c);
        Assert.Equal(draws + 1, s.battle.gemSeed.count);
        Assert.Contains(a, s.run.gemDatas);
        Assert.Equal([5, 6, 3, 4], m.fetterIds);
        m.Close();
        // b and c come back from the slots to join a. The undecided result is dropped and does not
        // become a fourth gem.
        Assert.Equal(3, s.run.gemDatas.Count);
        Assert.Null(m.gemData3);
    }
}

/*
 * Tests freshly made heroes, equipment, weapons and gems, the rule for an empty record, the
 * strengthening bonus, and where owned fetters come from. The last tests follow NewGemData: they
 * replay its draws on a second generator with the same seed and compare the outcome with Expected,
 * a separate statement of the same algorithm. A change in the number or order of draws in
 * NewGemData therefore has to be made in Expected too.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Tests.State;

public class OwnedItemsTests
{
    [Fact]
    public void New_copies_start_as_the_tables_say()
    {
        var g = StateGame.Boot();

        var hero = new HeroData(Ids.Next(), 3);
        Assert.True(hero.guid > 0);
        Assert.Equal((3, 1f, 0, 0, 0), (hero.id, hero.hpRate, hero.level, hero.exp, hero.propPoint));
        Assert.Empty(hero.buffs);
        Assert.Empty(hero.pops);
        Assert.All(hero.EquipmentSlots(), s => Assert.True(s.IsEmpty()));
        Assert.True(hero.mainHand.IsEmpty() && hero.offHand.IsEmpty());

        var piece = new EquipmentData(Ids.Next(), 2);
        Assert.True(piece.guid > 0 && piece.red && !piece.eq && piece.level == 0);

        // Weapon rows 0, 1 and 2 of the fixture have 0, 1 and 2 holes.
        for (int wid = 0; wid < 3; wid++)
        {
            // Just one of the three weapons is temporary, so a flag that was ignored or fixed
            // would show.
            var weapon = new WeaponData(Ids.Next(), wid, isTemp: wid == 1, g.config);
            Assert.Equal(wid, weapon.gemIds.Length);
            Assert.All(weapon.gemIds, h => Assert.True(h.IsEmpty()));
            Assert.Equal(wid == 1, weapon.temp);
            Assert.True(weapon.red && !weapon.eq);
            Assert.Empty(weapon.GetFetters(g.config));
        }

        int[] picks = [7, 7, 0];
        var merged = new GemData(Ids.Next(), 4, picks);
        // The gem holds the caller's own array, not a copy, so a later change to picks would also
        // change the gem.
        Assert.Same(picks, merged.fetterIds);
        Assert.True(merged.guid > 0);
    }

    /// <summary>
    /// Emptiness hangs on the guid alone: zero, negative or a null record is empty, and guid 1 is
    /// filled even with no id or fetters set.
    /// </summary>
    [Fact]
    public void A_zero_record_and_a_missing_record_are_both_empty()
    {
        Assert.True(((EquipmentData?)null).IsEmpty());
        Assert.True(new EquipmentData().IsEmpty());
        Assert.True(new WeaponData { guid = -3 }.IsEmpty());
        Assert.True(new GemData().IsEmpty());
        Assert.True(new HeroData().IsEmpty());
        Assert.True(new GemData { guid = 1 }.IsFilled());
    }

    /// <summary>
    /// The geometric sum has ratio 1.08 and one term per level: level 2 gives 1 + 1.08 = 2.08, and
    /// level 0 has no terms, so the bonus is 0. A negative value gives a negative bonus.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 0)]
    [InlineData(1, 10f, 2)]     // ceil(2.0)
    [InlineData(2, 10f, 5)]     // ceil(2 × 2.08 = 4.16)
    [InlineData(5, 3f, 4)]      // ceil(0.6 × 5.8666 = 3.52)
    [InlineData(10, 4f, 12)]    // ceil(0.8 × 14.4866 = 11.59)
    [InlineData(1, -10f, -2)]
    [InlineData(3, 0f, 0)]
    public void Strengthening_bonus_is_the_ceiling_of_a_fifth_of_the_value_times_the_geometric_sum(int level, float value, int bonus)
    {
        Assert.Equal(bonus, EquipmentData.GetEquipStrengthenValue(level, value));
    }

    [Fact]
    public void Owned_fetters_come_from_rows_gems_and_a_full_level_belief_in_order_skipping_empty_slots()
    {
        var g = StateGame.Boot();
        var hero = new HeroData(Ids.Next(), 4)
        {
            // Equipment row i carries fetters [i, 19].
            feet = new EquipmentData(Ids.Next(), 4),
            armor = new EquipmentData(Ids.Next(), 0),
            helmet = new EquipmentData(),          // a zero record: empty
            mainHand = new WeaponData(Ids.Next(), 2, false, g.config),
            offHand = new WeaponData(Ids.Next(), 1, false, g.config) { guid = 0 }, // an empty hand, whatever it holds
        };
        hero.mainHand.gemIds[0] = new GemData(Ids.Next(), 3, [6, 6, 8]);
        hero.mainHand.gemIds[1] = new GemData { fetterIds = [9] }; // guid 0: an empty hole
        // This gem is filled but sits in a hand with guid 0, so its fetter 11 must stay out of the
        // result.
        hero.offHand.gemIds[0] = new GemData(Ids.Next(), 3, [11]);

        Assert.Equal([0, 19, 4, 19, 6, 6, 8], hero.GetOwnFetters(g.config, g.profile));

        // The belief is found by the hero's id, 4. At level 4 it adds nothing and the count stays
        // 7; at level 5 its fetters are appended after those of the items.
        var belief = g.profile.heroDatas[4];
        belief.level = 4;
        Assert.Equal(7, hero.GetOwnFetters(g.config, g.profile).Count);
        belief.level = 5;
        Assert.Equal([0, 19, 4, 19, 6, 6, 8, .. belief.fetters], hero.GetOwnFetters(g.config, g.profile));
    }

    [Fact]
    public void Without_a_run_a_new_gem_keeps_all_zero_fetters_and_draws_nothing()
    {
        var g = StateGame.Boot();
        var gem = g.battle.NewGemData(3);
        Assert.True(gem.guid > 0);
        Assert.Equal([0, 0, 0], gem.fetterIds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_new_gem_draws_one_key_per_fetter_row_then_one_pick_per_slot_from_the_gem_generator(int gemId)
    {
        var g = StateGame.Boot().WithRun();
        g.Hero(0).armor = new EquipmentData(Ids.Next(), 2);      // owns fetters 2 and 19
        g.Hero(1).mainHand = new WeaponData(Ids.Next(), 1, false, g.config);
        g.Hero(1).mainHand!.gemIds[0] = new GemData(Ids.Next(), 1, [13]);
        // Starts at draw 0, which matches gemSeed only while the run has not yet drawn from it.
        var replay = new SeedRandom(g.battle.gemSeed.seed, 0);
        int before = g.battle.gemSeed.count;

        var gem = g.battle.NewGemData(gemId);

        int slots = g.config.gems[gemId].fetterCount;
        Assert.Equal(before + g.config.fetters.Count + slots, g.battle.gemSeed.count);
        // The owned fetters come from the whole party: 2 and 19 from the first hero's armor, 13
        // from the gem in the second hero's weapon.
        Assert.Equal(Expected(replay, g.config, owned: [2, 19, 13], slots), gem.fetterIds);
    }

    // The draw as the game describes it: keys for every row first, a stable sort highest first, then the picks.
    static int[] Expected(SeedRandom gen, ConfigManager config, int[] owned, int slots)
    {
        // ToList draws the keys at once and once only; left lazy, they would be drawn later and
        // mix with the picks. An owned fetter gets 99 added to its key, which moves it towards the
        // front of the sort.
        var keys = config.fetters.Select(f => gen.Range(0, 99) + (owned.Contains(f.id) ? 99 : 0)).ToList();
        // Equal keys keep row order: keys 50, 120, 50 sort to rows 1, 0, 2.
        var sorted = config.fetters.Select((f, i) => (f.id, key: keys[i], i))
            .OrderByDescending(x => x.key).ThenBy(x => x.i).Select(x => x.id).ToList();
        // Each slot picks independently, so one gem can hold the same fetter twice.
        return Enumerable.Range(0, slots).Select(_ => sorted[gen.Range(0, 20)]).ToArray();
    }
}

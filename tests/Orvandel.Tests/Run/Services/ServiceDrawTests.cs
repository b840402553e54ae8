/*
 * Checks two rules that depend on quality: the gold one strengthening takes, and the qualities a
 * hero draw gives. Both tests start a ServiceRun with empty bags on prepared tables, call a static
 * ServiceRules method, and then compare the run's gold, the item's level or the random counter
 * with values worked out beforehand.
 */
using Orvandel.Testing;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Run.Services;

public class BlacksmithTableTests
{
    // weapon or equipment, row, level, gold paid; weapon rows 2 and 3 are given qualities their equipment rows lack
    [Theory]
    [InlineData(true, 2, 0, 8)]    // quality 4: 1.5 × 5 = 7.5, to even 8
    [InlineData(true, 2, 3, 13)]   // 1.75 × 1.5 × 5 = 13.125
    [InlineData(true, 3, 4, 3)]    // quality 0: 2 × 1.5 × 1
    [InlineData(false, 2, 0, 3)]   // quality 2: 1 × 3
    [InlineData(false, 3, 4, 8)]   // quality 3: 2 × 4
    public void The_price_reads_the_quality_from_the_items_own_table(bool weapon, int id, int level, int cost)
    {
        var config = StateGame.Config();
        // Weapon and equipment rows share ids, so row 2 must differ between the tables. A price
        // read from the equipment row would be 1.5 × 3 = 4.5 instead of 7.5.
        config.weapons[2].quality = 4;
        config.weapons[3].quality = 0;
        var s = ServiceRun.Start(gold: 100, config: config, items: false);
        EquipmentData item = weapon ? new WeaponData(Ids.Next(), id, false, s.g.config) { level = level } : new EquipmentData(Ids.Next(), id) { level = level };

        Assert.Equal(7, ServiceRules.Strengthen(s.run, s.g.config, item));

        Assert.Equal(100 - cost, s.run.gold);
        Assert.Equal(level + 1, item.level);
    }
}

public class HeroDrawQualityTests
{
    // the quality asked for, the number of heroes
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(-1, 1)]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(4, 2)]
    public void A_negative_quality_draws_a_treasure_quality_per_hero_and_a_given_one_is_kept(int qua, int nums)
    {
        var s = ServiceRun.Start(config: WideTables.Config(), items: false, seed: 777);
        var c = s.g.config;
        var treasure = WideTables.NextQualities(s.battle.seedRandom, nums);
        // Read after the expected qualities are worked out, so the last assertion counts only the
        // steps GetHeroIds takes: 4 for (-1, 4), none for (2, 3).
        int count = s.battle.seedRandom.count;

        var ids = ServiceRules.GetHeroIds(s.battle, c, nums, qua);

        Assert.Equal(nums, ids.Distinct().Count());
        Assert.Equal(qua < 0 ? treasure : Enumerable.Repeat(qua, nums), ids.Select(id => c.heros[id].quality));
        Assert.Equal(count + (qua < 0 ? nums : 0), s.battle.seedRandom.count);
    }
}

/*
 * Checks the shipped config.json for reach: every rule the game knows should be met by some row.
 * The document is loaded once into a static field, and the tests only query it, so they share it
 * and can run in any order. Tests over ids gather the unreached ones and compare them with an
 * empty array, so a failure prints the missing ids. The others assert an existence or a minimum
 * count, with a message naming the weapon type or stage where a message is given.
 */
using Orvandel.Testing;
using Orvandel.Core;

namespace Orvandel.Tests.Content;

// What the shipped content must hold so that every rule can be met in play: a part of the game that
// no row reaches is a part nobody can ever see.
public class ContentCoverageTests
{
    private static readonly ConfigManager cfg = ConfigManager.Load(Path.Combine(Repo.Content, "config.json"));

    [Fact]
    public void Every_event_option_with_an_effect_is_offered_by_some_event()
    {
        // Options are flattened over the events into a set, so it does not matter how many events
        // offer the same one. Range takes a start and a count: the ids checked are 1 to 84, and
        // the qualities below are 0 to 4.
        var offered = cfg.gameEvents.SelectMany(e => e.options).ToHashSet();
        Assert.Equal([], Enumerable.Range(1, 84).Where(o => !offered.Contains(o)).ToArray());
        Assert.Equal([], Enumerable.Range(0, 5).Where(q => !cfg.gameEvents.Any(e => e.quality == q)).ToArray());
    }

    [Fact]
    public void Every_skill_belongs_to_a_hero_an_enemy_or_a_summoned_ally()
    {
        // A skill has three possible owners; one held only by a summoned ally still counts as
        // used.
        var used = cfg.heros.Select(h => h.skillId)
            .Concat(cfg.enemys.Select(e => e.skillId))
            .Concat(cfg.summoneds.Select(s => s.skillId)).ToHashSet();
        Assert.Equal([], cfg.skills.Select(s => s.id).Where(id => !used.Contains(id)).ToArray());
    }

    [Fact]
    public void Every_weapon_type_has_a_mastery_and_heroes_who_master_it()
    {
        foreach (WeaponType type in Enum.GetValues<WeaponType>())
        {
            // Heroes hold mastery ids, not weapon types, so the ids of the masteries for this type
            // come first and the heroes are matched against them.
            var masteries = cfg.weaponMasterys.Where(m => m.weaponType == (int)type).Select(m => m.id).ToHashSet();
            Assert.True(masteries.Count > 0, $"no mastery for {type}");
            Assert.True(cfg.heros.Any(h => h.weaponMasteryData.Any(d => masteries.Contains(d.id))), $"no hero masters {type}");
            Assert.True(cfg.weapons.Any(w => w.type == (int)type), $"no weapon of type {type}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Full_stages_have_three_battles_of_every_ordinary_tier_three_elites_and_two_bosses(int stage)
    {
        // Stages 0 to 2 share these minimums; stage 3 has no ordinary battles to count and gets
        // its own test below.
        var here = cfg.battles.Where(b => b.level == stage).ToList();
        for (int tier = 0; tier < 3; tier++)
            Assert.True(here.Count(b => b.type == 0 && b.quality == tier) >= 3, $"stage {stage} tier {tier}");
        Assert.True(here.Count(b => b.type == 1) >= 3, $"stage {stage} elites");
        Assert.True(here.Count(b => b.type == 2) >= 2, $"stage {stage} bosses");
    }

    [Fact]
    public void The_final_stage_has_its_own_elites_and_boss_and_every_line_up_holds_one_to_four()
    {
        Assert.Contains(cfg.battles, b => b.level == 3 && b.type == 1);
        Assert.Contains(cfg.battles, b => b.level == 3 && b.type == 2);
        // The pattern catches both an empty line-up and one of five or more, and lists the battle
        // ids.
        Assert.Equal([], cfg.battles.Where(b => b.enemys.Length is < 1 or > 4).Select(b => b.id).ToArray());
    }
}

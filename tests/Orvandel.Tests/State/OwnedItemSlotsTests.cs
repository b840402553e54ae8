/*
 * Tests the order in which a hero's worn items hand over their fetters, and how empty slots and
 * holes are skipped. Fill puts a known item into a named slot, using Weapon for the hands, and the
 * tests compare GetOwnFetters, EquipmentSlots, Gems and GetFetters with fixed lists.
 * StateGame.Boot supplies the configuration those lists rest on.
 */
using Orvandel.Testing;
using Orvandel.State;

namespace Orvandel.Tests.State;

/// <summary>Which slots and holes a hero's fetters come from, on the state fixture (equipment row i carries [i, 19]).</summary>
public class OwnedItemSlotsTests
{
    // Weapon row 2 of the fixture has two holes.
    static WeaponData Weapon(params int[][] gems)
    {
        // At most two gem lists fit, because gemIds gets its length from row 2; a third would
        // index past its end.
        var w = new WeaponData(Ids.Next(), 2, false, StateGame.Config());
        for (int i = 0; i < gems.Length; i++) w.gemIds[i] = new GemData(Ids.Next(), 1, gems[i]);
        return w;
    }

    /// <summary>
    /// Armor to feet use equipment rows 0 to 4, so the first number of a [row, 19] pair in a result
    /// tells which slot it came from. An unknown slot name throws, so a mistyped case fails instead
    /// of testing nothing.
    /// </summary>
    static void Fill(HeroData hero, string slot)
    {
        switch (slot)
        {
            case "armor": hero.armor = new EquipmentData(Ids.Next(), 0); break;
            case "helmet": hero.helmet = new EquipmentData(Ids.Next(), 1); break;
            case "shoulder": hero.shoulder = new EquipmentData(Ids.Next(), 2); break;
            case "arm": hero.arm = new EquipmentData(Ids.Next(), 3); break;
            case "feet": hero.feet = new EquipmentData(Ids.Next(), 4); break;
            case "mainHand": hero.mainHand = Weapon([7, 8], [9]); break;
            case "offHand": hero.offHand = Weapon([11], [12, 12]); break;
            default: throw new ArgumentException(slot);
        }
    }

    // the slots filled, the fetters the hero owns in order
    public static TheoryData<string, int[]> FetterCases => new()
    {
        { "armor", [0, 19] },
        { "helmet", [1, 19] },
        { "shoulder", [2, 19] },
        { "arm", [3, 19] },
        { "feet", [4, 19] },
        { "mainHand", [7, 8, 9] },
        { "offHand", [11, 12, 12] },
        { "feet offHand shoulder", [2, 19, 4, 19, 11, 12, 12] },
        { "offHand mainHand arm helmet", [1, 19, 3, 19, 7, 8, 9, 11, 12, 12] },
        { "armor helmet shoulder arm feet mainHand offHand", [0, 19, 1, 19, 2, 19, 3, 19, 4, 19, 7, 8, 9, 11, 12, 12] },
    };

    [Theory]
    [MemberData(nameof(FetterCases))]
    public void Fetters_come_from_every_slot_in_slot_order(string slots, int[] fetters)
    {
        var g = StateGame.Boot();
        var hero = new HeroData(Ids.Next(), 0);
        foreach (var slot in slots.Split(' ')) Fill(hero, slot);
        // With null for the profile, the result holds item fetters and nothing from the hero's
        // belief.
        Assert.Equal(fetters, hero.GetOwnFetters(g.config, null));
    }

    [Fact]
    public void The_five_equipment_slots_in_type_order()
    {
        StateGame.Boot();
        var hero = new HeroData(Ids.Next(), 0);
        // Filled in reverse, so a result in order of assignment would fail.
        foreach (var slot in new[] { "feet", "arm", "shoulder", "helmet", "armor" }) Fill(hero, slot);
        Assert.Equal([hero.armor, hero.helmet, hero.shoulder, hero.arm, hero.feet], hero.EquipmentSlots());
        Assert.Equal(5, hero.EquipmentSlots().Distinct().Count());
    }

    // which of four holes hold a gem (G), nothing (-) or a zero record (0); the socketed gems by hole
    [Theory]
    [InlineData("GG--", new[] { 0, 1 })]
    [InlineData("G-0G", new[] { 0, 3 })]
    [InlineData("-0-0", new int[0])]
    [InlineData("0GGG", new[] { 1, 2, 3 })]
    public void Gems_and_weapon_fetters_skip_empty_holes_of_both_kinds(string holes, int[] socketed)
    {
        var g = StateGame.Boot();
        // Row 0 has no holes; the four-hole array replaces its gemIds, so both methods must go by
        // the array. In "G-0G" holes 0 and 3 give fetters 10 and 13, and a 99 in the result would
        // mean the zero record was read.
        var weapon = new WeaponData(Ids.Next(), 0, false, StateGame.Config())
        {
            gemIds = holes.Select((h, i) => h switch
            {
                'G' => new GemData(Ids.Next(), 1, [10 + i]),
                '0' => new GemData { fetterIds = [99] },
                _ => null,
            }).ToArray(),
        };
        Assert.Equal(socketed.Select(i => weapon.gemIds[i]), weapon.Gems());
        Assert.Equal(socketed.Select(i => 10 + i), weapon.GetFetters(g.config));
    }
}

/*
 * Exercises GameManager with in-memory content and with a store, clock and random source that the
 * test controls. Booted constructs a manager and runs Boot, and most tests then query the result
 * for ids, times, display texts or icon paths. The boot tests construct the manager themselves, to
 * listen to the steps through RecordingSteps or to catch the refusal of faulty content. A second
 * class runs two managers at once to show that they share no clock or version.
 */
using Orvandel.Engine.Platform;
using System.Text.RegularExpressions;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Each call makes a separate manager, so two calls with the same prefs act as two launches of
    /// the game over one store. Anything left out gets a fresh default.
    /// </summary>
    static GameManager Booted(TestPrefs? prefs = null, ManualClock? clock = null, TestRandom? random = null)
    {
        var gm = new GameManager(prefs ?? new TestPrefs(), clock ?? new ManualClock(1_700_000_000_000), random ?? new TestRandom(),
            TestContent.Json(TestContent.Config()), TestContent.Json(TestContent.Languages()));
        gm.Boot("1.0.3");
        return gm;
    }

    /// <summary>
    /// The event handler and the hooks write to one list, which is what reveals their relative
    /// order: "init battle" comes before "battleManager" because the hook runs inside the step and
    /// the step is reported once it is done.
    /// </summary>
    [Fact]
    public void Boot_runs_its_steps_in_order_with_the_hooks_inside_their_steps()
    {
        var seen = new List<string>();
        var gm = new GameManager(new TestPrefs(), new ManualClock(0), new TestRandom(),
            TestContent.Json(TestContent.Config()), TestContent.Json(TestContent.Languages()));
        gm.bootStepDone += s => seen.Add(s.ToString());
        // The lambda is evaluated when the battle hook runs, not here, so it tells whether the
        // tables were loaded by then. A second Boot on the same manager must throw, as the last
        // assertion shows.
        gm.Boot("2.4.1", new RecordingSteps(seen, () => gm.configManager is not null));

        Assert.Equal(
            ["version", "language", "configuration", "init battle", "battleManager", "init ui", "popUpManager",
             "init effects", "effects", "start adverts", "advertising"],
            seen);
        Assert.Equal("2.4.1", gm.version);
        Assert.Equal(94, gm.configManager.enemys.Count);
        Assert.Throws<InvalidOperationException>(() => gm.Boot("2.4.1"));
    }

    [Fact]
    public void Boot_refuses_faulty_content_with_the_document_problems()
    {
        var config = TestContent.Config();
        config.weapons[12].holeCount = -1;
        var gm = new GameManager(new TestPrefs(), new ManualClock(0), new TestRandom(),
            TestContent.Json(config), TestContent.Json(TestContent.Languages()));

        // The constructor accepts the faulty text; it is Boot that reads the content and throws,
        // with the problem list on the exception.
        var e = Assert.Throws<ContentException>(() => gm.Boot("1"));

        Assert.Equal(["config.json: weapons[12].holeCount is -1"], e.Problems);
    }

    [Fact]
    public void The_gamer_id_is_created_once_and_kept_until_its_entry_is_deleted()
    {
        var prefs = new TestPrefs();
        var first = Booted(prefs).GetGamerID();

        // The shape of a GUID in lower-case hex, 8-4-4-4-12 digits, with "p" where the hyphens
        // would be.
        Assert.Matches(new Regex("^[0-9a-f]{8}p[0-9a-f]{4}p[0-9a-f]{4}p[0-9a-f]{4}p[0-9a-f]{12}$"), first);
        Assert.Equal(first, Booted(prefs).GetGamerID());
        Assert.Equal(first, prefs.GetString("gamerID"));

        prefs.DeleteKey("gamerID");
        var second = Booted(prefs).GetGamerID();
        Assert.NotEqual(first, second);
        Assert.Equal(second, prefs.GetString("gamerID"));
    }

    [Fact]
    public void Time_and_instance_ids_come_from_the_injected_clock_and_random_source()
    {
        var random = new TestRandom(2147483646, 0);
        var gm = Booted(clock: new ManualClock(1_766_000_000_123), random: random);

        Assert.Equal(1_766_000_000_123, gm.GetTime());
        // An id is the clock's time plus one random draw. The clock stands still, so the second
        // draw of 0 gives the bare time.
        Assert.Equal(1_766_000_000_123 + 2147483646L, gm.CreateGuid());
        Assert.Equal(1_766_000_000_123, gm.CreateGuid());
        Assert.All(random.IntRanges, r => Assert.Equal((0, 2147483647), r));
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.125 is 12.5 percent and gives 12, while 0.375 is 37.5 and
    /// gives 38. A small negative such as -0.001 rounds to zero and must appear without a minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.05f, "5%")]
    [InlineData(1.15f, "115%")]
    [InlineData(-0.25f, "-25%")]
    [InlineData(-0.001f, "0%")]
    public void Percentages_round_half_to_even(float value, string text)
    {
        Assert.Equal(text, GameManager.ConvertToPercentage(value));
        Assert.Equal(text.TrimEnd('%'), GameManager.ConvertToPercentage2(value));
    }

    // Affix 0: "Attack ?" signed; 1: "Crit ?%" signed percentage; 2: "Speed ?" plain; 3: percentage, unsigned.
    [Theory]
    [InlineData(0, 3f, "Attack +3")]
    [InlineData(0, -2f, "Attack -2")]
    [InlineData(0, 0f, "Attack +0")]
    [InlineData(0, 1.5f, "Attack +1.5")]
    [InlineData(1, 0.05f, "Crit +5%")]
    [InlineData(1, -0.125f, "Crit -12%")]
    [InlineData(2, 3f, "Speed 3")]
    [InlineData(3, 0.1f, "Affix 3: 10")]
    public void Affix_lines_put_sign_and_percentage_as_the_flags_say(int id, float value, string line)
    {
        // For affix 1, -0.125 becomes -12.5 and rounds to -12, and the template supplies the
        // percent sign. Affix 3 turns 0.1 into 10 and shows no percent sign. Zero counts as
        // positive for a signed affix.
        Assert.Equal(line, Booted().GetAffixDes(id, value));
    }

    [Fact]
    public void Affix_lists_multiply_by_level_and_join_with_single_newlines()
    {
        var gm = Booted();
        // The value is multiplied by the level before formatting: 2 at level 3 gives 6. An empty
        // list gives an empty string.
        Assert.Equal("Attack +6", gm.GetAffixsDes([new AffixValue(0, 2)], 3));
        Assert.Equal("Attack +2\nCrit +5%", gm.GetAffixsDes([new AffixValue(0, 2), new AffixValue(1, 0.05f)], 1));
        Assert.Equal("Speed 0.3", gm.GetAffixsDes([new AffixValue(2, 0.1f)], 3));
        Assert.Equal("", gm.GetAffixsDes([], 5));
    }

    /// <summary>
    /// Each line shows the value once and doubled, so 0.05 as a percentage reads 5 / 10. Zero gets
    /// no plus here, unlike in GetAffixDes.
    /// </summary>
    [Fact]
    public void Fetter_lines_show_one_and_two_stacks_signed_only_above_zero()
    {
        var gm = Booted();
        // The fixture's fetter 0 carries affix 0 with value 0; fetter 1 carries affix 1 with 0.05.
        Assert.Equal("Attack [0 / 0]", gm.GetFetterAffixDes(0));
        Assert.Equal("Crit +[5 / 10]%", gm.GetFetterAffixDes(1));
        Assert.Equal("Speed [0.05 / 0.1]", gm.GetFetterAffixDes(2));
    }

    /// <summary>
    /// A gear id is category times 100 plus number: 412 is category 4 (Armor), number 12, and 1207
    /// is category 12 (DuelistOffhand), number 7. Ids below 100 belong to category 0.
    /// </summary>
    [Theory]
    [InlineData(412, "Icons/Equipment/Armor/ARMOR 12")]
    [InlineData(5, "Icons/Equipment/Melee/MELEE 5")]
    [InlineData(1207, "Icons/Equipment/DuelistOffhand/DUELISTOFFHAND 7")]
    [InlineData(1100, "Icons/Equipment/Staff/STAFF 0")]
    public void Equipment_icon_paths_come_from_category_and_number(int gearId, string path)
    {
        Assert.Equal(path, Booted().GetEquipIconPath(gearId));
    }

    [Fact]
    public void Real_ids_are_the_gear_number_within_its_category()
    {
        var gm = Booted();
        Assert.Equal(13, gm.GetEquipRealId(3, equipment: true));
        Assert.Equal(9, gm.GetEquipRealId(9, equipment: false));
        Assert.Equal(2.5f, GameManager.ConvertVariableToValue(0.5f, 5));
    }

    /// <summary>
    /// Edits a list element and a nested object of the copy, since a shallow copy would share both
    /// with the source.
    /// </summary>
    [Fact]
    public void Clone_is_a_deep_copy()
    {
        var hero = TestContent.Config().heros[1];
        var copy = GameManager.Clone(hero);
        copy.talents[0].value = 9;
        copy.property.attack = 99;

        Assert.NotSame(hero, copy);
        Assert.Equal(0.05f, hero.talents[0].value);
        Assert.Equal(5, hero.property.attack);
        Assert.Equal(hero.weaponMasteryData[0].level, copy.weaponMasteryData[0].level);
    }

    /// <summary>
    /// Pins the numbers and paths because other data relies on them: the category value, for one,
    /// is the hundreds part of a gear id.
    /// </summary>
    [Fact]
    public void Gear_categories_and_path_tables_keep_their_values()
    {
        Assert.Equal(12, (int)GearCategory.DuelistOffhand);
        Assert.Equal(4, (int)GearCategory.Armor);
        Assert.Equal("SoundEffects/Sword Stab (Flesh) 4", SoundPath.cut);
        Assert.Equal("Icons/SummonedAvatar/S_Avatar_", IconPath.summonedAvatar);
        Assert.Equal("Prefabs/Summoned/Summoned_", PrefabPath.summoned);
        Assert.Equal(48, (int)BuffGuide.time);
        Assert.Equal(16, (int)BuffGuide.dizziness);
        Assert.Equal(49, Enum.GetValues<BuffGuide>().Length);
    }
}

public class GameManagerInstanceTests
{
    [Fact]
    public void Games_side_by_side_keep_their_own_clock_and_version()
    {
        var mine = new GameManager(new TestPrefs(), new ManualClock(1), new TestRandom(), TestContent.Config(), TestLanguages());
        var other = new GameManager(new TestPrefs(), new ManualClock(2), new TestRandom(), TestContent.Config(), TestLanguages());
        mine.Boot("1.0.0");
        other.Boot("2.0.0");

        Assert.Equal((1L, "1.0.0"), (mine.GetTime(), mine.version));
        Assert.Equal((2L, "2.0.0"), (other.GetTime(), other.version));
    }

    /// <summary>
    /// Builds a new manager with its own store on each call, so the two games share no language
    /// state.
    /// </summary>
    static LanguageManager TestLanguages() => new(TestContent.Languages().datas, new TestPrefs());
}

sealed class RecordingSteps(List<string> seen, Func<bool> tablesLoaded) : IBootSteps
{
    /// <summary>
    /// Asks for the tables at the moment of the call, so a wrong boot order leaves a different
    /// entry in the list.
    /// </summary>
    public void InitBattleManager() => seen.Add(tablesLoaded() ? "init battle" : "battle without tables");
    public void InitPopUpManager() => seen.Add("init ui");
    public void InitEffects() => seen.Add("init effects");
    public void StartAdvertising() => seen.Add("start adverts");
}

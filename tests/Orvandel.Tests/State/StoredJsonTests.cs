/*
 * Pins down the JSON text that StoredJson writes for saved records and what it reads back from
 * such text. The first tests work on single records: member order, empty slots, exact floats,
 * missing members and rejected text. The last one fills a StateGame run, saves it, clears the run
 * dictionaries and continues it, then compares two Snapshot texts. Snapshot covers the heroes, the
 * bags and the manager's dictionaries, and takes the affix totals from AffixSums; the first must
 * be taken before the clearing.
 */
using Orvandel.Testing;
using System.Text.Json;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.State;

namespace Orvandel.Tests.State;

public class StoredJsonTests
{
    /// <summary>
    /// EnumerateObject yields properties in the order of the text, so the list shows the order in
    /// which they were written.
    /// </summary>
    static List<string> Members(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void Members_are_written_in_declaration_order_base_fields_first()
    {
        Assert.Equal(["guid", "id", "level", "red", "eq", "gemIds", "temp"], Members(StoredJson.Write(new WeaponData())));
        Assert.Equal(
            ["guid", "id", "hpRate", "level", "exp", "propPoint", "buffs", "pops", "helmet", "armor", "arm", "feet", "shoulder", "mainHand", "offHand", "autoCMD"],
            Members(StoredJson.Write(new HeroData())));
        // Names are stored keys, compared letter for letter. Renaming a field such as
        // tortalBattleAmount would leave the value of an existing save unread, because unknown
        // members are ignored.
        Assert.Equal(
            ["beliefId", "level", "exp", "seed", "rndTimes", "wpTimes", "eqTimes", "gemTimes", "heroTimes", "stage", "gold", "money",
             "difficulty", "eliteCount", "bossCount", "battleAmount", "tortalBattleAmount", "mapPos", "mapCount", "eventRecord",
             "battleRecord", "heroDatas", "weaponDatas", "equipDatas", "gemDatas", "heroBag", "slCount", "maxTeamMember", "storeAD"],
            Members(StoredJson.Write(new MapData())));
        Assert.Equal(
            ["difficulty", "money", "maxGold", "heroDatas", "pickHeros", "achievements", "vip", "atkLv", "defLv", "hpLv", "spdLv", "numberOfAds"],
            Members(StoredJson.Write(new PlayerData())));
        Assert.Equal(["claim", "numberOfAds", "day", "reward", "finishCdt"], Members(StoredJson.Write(new QuestData())));
    }

    [Fact]
    public void Empty_slots_and_holes_are_written_as_zero_records_and_read_back_as_them()
    {
        var g = StateGame.Boot();
        // One hero holds several kinds of emptiness: unset gear slots, a null list, a null affix
        // inside an upgrade and, with only hole 1 filled below, an empty hole 0.
        var hero = new HeroData(Ids.Next(), 1) { mainHand = new WeaponData(Ids.Next(), 2, false, g.config), buffs = null!, pops = [new UpgradeProperty { affix = null!, quality = 2 }] };
        hero.mainHand.gemIds[1] = new GemData(Ids.Next(), 0, [3]);

        string json = StoredJson.Write(hero);
        Assert.DoesNotContain("null", json);

        var back = StoredJson.Read<HeroData>(json);
        Assert.NotNull(back.helmet);
        Assert.Equal(0, back.helmet!.guid);
        // After a reload an empty slot is an object with guid 0, so code must ask IsEmpty and not
        // compare with null.
        Assert.True(back.helmet.IsEmpty());
        Assert.True(back.mainHand!.gemIds[0].IsEmpty());
        Assert.Equal([3], back.mainHand.gemIds[1]!.fetterIds);
        Assert.Empty(back.buffs);
        Assert.Equal(0, back.pops[0].affix.id);
        // Writing the read-back record again gives the same text: zero records are stable.
        Assert.Equal(json, StoredJson.Write(back));
    }

    /// <summary>
    /// 0.1 and 1/3 have no exact binary form; the extremes are the smallest normal, the smallest
    /// subnormal and the largest float.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(2500f / 9999999f)]
    [InlineData(1.17549435E-38f)]
    [InlineData(1.401298E-45f)]
    [InlineData(3.4028235E+38f)]
    [InlineData(-0.7777777f)]
    public void Floats_read_back_to_the_same_single_precision_value(float value)
    {
        var back = StoredJson.Read<PlayerData>(StoredJson.Write(new PlayerData { money = value }));
        // Comparing bits leaves no tolerance, so a value that is off in its last digit fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.money));
    }

    [Fact]
    public void Missing_members_keep_initial_values_and_unknown_members_are_ignored()
    {
        // Names are case-sensitive: "Day":9 counts as unknown and day stays 0. The nested bogus
        // object is skipped whole.
        var quest = StoredJson.Read<QuestData>("""{"claim":true,"bogus":{"deep":[1,2]},"Day":9}""");
        Assert.True(quest.claim);
        Assert.Equal((0, 50000, 10), (quest.day, quest.reward, quest.finishCdt));

        var run = StoredJson.Read<MapData>("{}");
        Assert.Empty(run.heroDatas);
        Assert.Equal(0, run.seed);
    }

    [Theory]
    [InlineData("{\"money\":")]
    [InlineData("not json")]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"heroDatas\":{\"id\":4}}")]
    public void A_text_that_is_not_the_record_is_reported_not_half_read(string text)
    {
        // Assert.Throws accepts only this exact type, so a JsonException escaping from the parser
        // would fail too.
        Assert.Throws<StoredTextException>(() => StoredJson.Read<PlayerData>(text));
    }

    [Fact]
    public void A_reloaded_run_has_the_same_fetters_bags_and_affix_sums()
    {
        var g = StateGame.Boot().WithRun();
        var b = g.battle;
        var h0 = g.Hero(0);
        h0.armor = new EquipmentData(Ids.Next(), 0) { level = 3 };
        h0.helmet = new EquipmentData();                       // a zero record already
        h0.mainHand = new WeaponData(Ids.Next(), 2, false, g.config) { eq = true, level = 1 };
        h0.mainHand.gemIds[0] = b.NewGemData(3);
        h0.buffs.Add(new AffixValue(2, 1.5f));
        h0.pops.Add(new UpgradeProperty { affix = new AffixValue(0, 0.1f), quality = 3 });
        g.profile.heroDatas[5].level = 5;
        b.AddNewWeapon(1);
        b.AddNewEquipment(3);
        b.AddNewGem(b.NewGemData(2));
        b.AddHeroToBag(new HeroData(Ids.Next(), 6));
        b.SaveMapData();
        var before = Snapshot(g);

        b.ClearRunDictionaries();
        Assert.True(b.ContinueGame());

        Assert.Equal(before, Snapshot(g));
        Assert.NotNull(g.Hero(1).feet);                       // empty slots are zero records now
        Assert.True(g.Hero(1).feet.IsEmpty());
    }

    /// <summary>
    /// Reads mapData afresh at each call, so the second call sees the run that ContinueGame put in
    /// place. The lists are joined in their own order, so a reordered bag counts as a difference.
    /// </summary>
    static string Snapshot(StateGame g)
    {
        var run = g.battle.mapData;
        var lines = new List<string>();
        foreach (var hero in run.heroDatas.Concat(run.heroBag))
            lines.Add($"hero {hero.guid} fetters [{string.Join(",", hero.GetOwnFetters(g.config, g.profile))}] sums {AffixSums(hero, g.config)}");
        lines.Add("weapons " + string.Join(",", run.weaponDatas.Select(w => $"{w.guid}:{w.id}:{w.eq}")));
        lines.Add("equips " + string.Join(",", run.equipDatas.Select(e => $"{e.guid}:{e.id}:{e.red}")));
        lines.Add("gems " + string.Join(",", run.gemDatas.Select(x => $"{x.guid}:[{string.Join(",", x.fetterIds)}]")));
        // Lists the dictionary keys in enumeration order, so ContinueGame must restore the same
        // guids in the same sequence.
        lines.Add("index " + string.Join(",", g.battle.heroDatas.Keys.Concat(g.battle.weaponDatas.Keys).Concat(g.battle.equipDatas.Keys).Concat(g.battle.gemDatas.Keys)));
        return string.Join("\n", lines);
    }

    // The hero's own affixes by id: lasting buffs, chosen upgrades and what its gear gives.
    static string AffixSums(HeroData hero, ConfigManager config)
    {
        // Sorted by id, so the text does not depend on which source first supplied an affix.
        var sums = new SortedDictionary<int, float>();
        // Sums per id, starting from 0: buff (2, 1.5) and upgrade (0, 0.1) alone give
        // "0=0.1;2=1.5".
        void Add(AffixValue a, float extra = 0) => sums[a.id] = sums.GetValueOrDefault(a.id) + a.value + extra;
        foreach (var a in hero.buffs) Add(a);
        foreach (var p in hero.pops) Add(p.affix);
        // Empty slots must drop out here: a zero record let through would be looked up as row 0
        // and add that row's affixes.
        foreach (var piece in hero.EquipmentSlots().Where(s => s.IsFilled()))
        {
            var row = config.equipments[piece!.id];
            // Only the base affix grows with the piece's level; the row's second affix is added
            // unchanged.
            Add(row.baseAffix, EquipmentData.GetEquipStrengthenValue(piece.level, row.baseAffix.value));
            Add(row.affix);
        }
        foreach (var weapon in new[] { hero.mainHand, hero.offHand }.Where(w => w.IsFilled()))
        {
            var row = config.weapons[weapon!.id];
            Add(row.baseAffix, EquipmentData.GetEquipStrengthenValue(weapon.level, row.baseAffix.value));
            Add(row.affix);
        }
        return string.Join(";", sums.Select(kv => $"{kv.Key}={kv.Value:R}"));
    }
}

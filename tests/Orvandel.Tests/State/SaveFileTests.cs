using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.State;
using Orvandel.Tests.Core;

namespace Orvandel.Tests.State;

/// <summary>The preferences file as a player's machine keeps it, after a short run of a few nodes.</summary>
public sealed class SaveFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-save").FullName;
    string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    static string GoldenPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "saved-run.json");

    /// <summary>Three nodes of a seeded run, saved after each choice as the map does.</summary>
    static StateGame PlayFewNodes(IPreferences prefs)
    {
        var g = StateGame.Boot(prefs, new ManualClock(StateGame.StartMs), new XorShiftRandom(7));
        g.profile.money = 20000;
        var b = g.battle;
        b.StartNewGame(0, 1, 6, 20251223);
        var run = b.mapData;

        void ChooseNode(int x, int y)
        {
            run.mapPos.Add(new GamePos(x, y));
            run.mapCount++;
            b.SaveMapData();
        }

        // Node 1: a battle won; a weapon with a gem in its first hole goes to the first hero's hand.
        ChooseNode(2, 0);
        run.battleRecord.Add(0);
        run.gold += 12;
        run.tortalBattleAmount++; run.battleAmount++;
        b.AddExp(80, run.heroDatas[0].guid);
        b.AddTeamExp(40);
        var weapon = b.AddNewWeapon(2);
        b.RemoveWeapon(weapon.guid);
        weapon.red = false; weapon.eq = true;
        weapon.gemIds[0] = b.NewGemData(3);
        run.heroDatas[0].mainHand = weapon;
        run.heroDatas[1].hpRate = 0.37f;

        // Node 2: the store: armour worn, a loose gem and a lasting buff.
        ChooseNode(1, 1);
        var armour = b.AddNewEquipment(0);
        b.RemoveEquipment(armour.guid);
        armour.red = false;
        run.heroDatas[1].armor = armour;
        b.AddNewEquipment(3);
        b.AddNewGem(b.NewGemData(2));
        b.AddBuff(run.heroDatas[1].guid, new Orvandel.Core.AffixValue(2, 1.5f));
        run.gold -= 5;

        // Node 3: an event that costs the second hero (to the reserve at this difficulty) and a recruit.
        ChooseNode(1, 2);
        run.eventRecord.Add(4);
        b.RecoverEquipWhenHeroDeath(run.heroDatas[1]);
        b.AddHeroToBag(b.NewHeroData(6));
        b.SaveMapData();
        return g;
    }

    [Fact]
    public void The_save_of_a_short_run_is_readable_json_in_record_order_and_does_not_drift()
    {
        var g = PlayFewNodes(new FilePreferences(PrefsPath, Clock));

        // The file itself is JSON, and the run inside it is a JSON object a person can read.
        using var file = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        string stored = file.RootElement.GetProperty("strings").GetProperty(PPKey.mapData).GetString()!;
        var members = JsonDocument.Parse(stored).RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(typeof(MapData).GetFields().Select(f => f.Name), members);

        string pretty = JsonNode.Parse(stored)!.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        string golden = GoldenPath();
        if (Environment.GetEnvironmentVariable("ORVANDEL_UPDATE_GOLDEN") == "1" || !File.Exists(golden))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(golden)!);
            File.WriteAllText(golden, pretty);
        }
        Assert.Equal(File.ReadAllText(golden), pretty);

        // A fresh start reads the same run back.
        var again = StateGame.Boot(new FilePreferences(PrefsPath, Clock), new ManualClock(StateGame.StartMs));
        Assert.True(again.battle.ContinueGame());
        Assert.Equal(g.battle.mapData.heroBag[0].armor!.guid, again.battle.mapData.heroBag[0].armor!.guid);
        Assert.Equal(20000, again.profile.money);
    }

    static readonly ManualClock Clock = new(StateGame.StartMs);

    [Theory]
    [InlineData("{\"ints\":{},\"strings\":{\"playerData\":\"{\\\"maxGold\\\":")]
    [InlineData("")]
    [InlineData("{")]
    public void A_write_cut_short_before_the_rename_loses_nothing(string partialTemp)
    {
        var g = PlayFewNodes(new FilePreferences(PrefsPath, Clock));
        // The process dies while writing: the temporary file is half written and never renamed.
        File.WriteAllText(PrefsPath + ".tmp", partialTemp);

        var prefs = new FilePreferences(PrefsPath, Clock);
        var again = StateGame.Boot(prefs);

        Assert.Null(prefs.LoadProblem);
        Assert.Empty(again.profile.records.unreadable);
        Assert.Equal(20000, again.profile.money);
        Assert.True(again.battle.ContinueGame());
        Assert.Equal(g.battle.mapData.mapCount, again.battle.mapData.mapCount);
    }
}

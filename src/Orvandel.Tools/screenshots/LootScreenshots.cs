using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.State;

namespace Orvandel.Tools.Screenshots;

/// <summary>
/// Screenshot scenes of the loot screens, each on a sample run of a fixed seed: the victory screen after an elite
/// (bars running), an equipment offer in stage 1, and the property choice of a hero with points.
/// </summary>
public static class LootScreenshots
{
    public const long SampleSeed = 20251223;

    public static IEnumerable<(string name, Action<Stage> build, float settleSeconds)> Scenes =>
    [
        ("victory", Victory, 4.5f),
        ("offer", Offer, 0.5f),
        ("property", Property, 0.5f),
        ("picker", Picker, 0.5f),
    ];

    /// <summary>The game booted on the stage with a sample run in stage 1: three heroes, some gold and loot.</summary>
    public static GameApp SampleRun(Stage stage)
    {
        // Shown as to a player who has seen every hint; the tutorial has scenes of its own.
        Orvandel.Meta.TutorialManager.MarkAllShown(stage.preferences);
        var scene = GameApp.Boot(stage);
        var ui = scene.uIManager;
        // The start-up notices come and go first.
        for (int i = 0; i < 4 * 60; i++) stage.Advance(1f / 60f);
        foreach (var w in ui.OpenWindows().ToList()) w.Close();
        var battle = scene.game.battle;
        battle.StartNewGame(0, 0, 0, SampleSeed);
        var run = battle.mapData;
        var config = scene.game.configManager;
        run.stage = 1;
        run.gold = 14;
        run.level = 5;
        run.exp = 60;
        if (config.heros.Count > 10) battle.AddNewHero(10);
        foreach (var (h, i) in run.heroDatas.Select((h, i) => (h, i)))
        {
            h.level = 4 + i;
            h.exp = 40 + 30 * i;
            h.hpRate = 0.8f - 0.2f * i;
        }
        battle.AddNewEquipment(Math.Min(7, config.equipments.Count - 1));
        battle.AddNewEquipment(Math.Min(12, config.equipments.Count - 1));
        return scene;
    }

    static void Victory(Stage stage)
    {
        var scene = SampleRun(stage);
        scene.uIManager.CreateVictory(SignType.eliteEnemy, PrizeType.gold);
    }

    static void Offer(Stage stage)
    {
        var scene = SampleRun(stage);
        scene.uIManager.CreateSelectEquip(-1, -1, null);
    }

    static void Picker(Stage stage)
    {
        var scene = SampleRun(stage);
        var battle = scene.game.battle;
        var config = scene.game.configManager;
        for (int i = 0; i < 9; i++) battle.AddNewEquipment(i * 3 % config.equipments.Count).red = i % 3 == 0;
        var list = battle.mapData.equipDatas.ToList();
        var picker = scene.uIManager.CreateTempEquips(list, null);
        picker.SelectItem(2);
    }

    static void Property(Stage stage)
    {
        var scene = SampleRun(stage);
        var hero = scene.game.battle.mapData.heroDatas[0];
        hero.propPoint = 2;
        for (int i = 0; i < 6; i++) hero.pops.Add(new UpgradeProperty { affix = new AffixValue(0, 1), quality = 0 });
        scene.uIManager.CreateSelectProperty(hero.guid, null);
    }
}

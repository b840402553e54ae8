using Orvandel.Engine;
using Orvandel.Run;
using Orvandel.Screens;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Tools.Screenshots;

/// <summary>
/// Screenshot scenes of the services (`event`, `store`, `rest`, `blacksmith`, `tavern`, and `merge` for the gem merging): a booted game, a
/// seeded sample run with a few items, the screen open as the map would open it.
/// </summary>
public static class ServiceScreenshots
{
    public const long SampleSeed = 20261223;
    public const float SettleSeconds = 0.5f;

    public static IEnumerable<(string name, Action<Stage> build, float settleSeconds)> Scenes =>
    [
        ("event", s => Build(s, ui => ui.CreateDialogue(null)), SettleSeconds),
        ("store", s => Build(s, ui => ui.CreateStore(null)), SettleSeconds),
        ("rest", s => Build(s, ui => ui.CreateRestStation(null)), SettleSeconds),
        ("blacksmith", s => Build(s, ui =>
        {
            ui.CreatePrivacyAgreement(null);
            var smith = ui.CreateBlacksmith(0, null);
            smith.currEquipData = ui.game.battle.mapData.heroDatas[0].mainHand ?? (EquipmentData?)ui.game.battle.mapData.weaponDatas.FirstOrDefault();
            smith.DisplaySlot();
        }), SettleSeconds),
        ("tavern", s => Build(s, ui => ui.CreateRecruit(-1, null)), SettleSeconds),
        ("merge", s => Build(s, ui =>
        {
            var w = ui.CreateStrengthen(null);
            var gems = ui.game.battle.mapData.gemDatas;
            if (gems.Count >= 2)
            {
                w.merge.SetGem(0, gems[0]);
                w.merge.SetGem(1, gems[0]);
                w.merge.Pick(0);
                w.Redraw();
            }
        }), SettleSeconds),
    ];

    /// <summary>Boots the game on the stage, starts the sample run and opens a screen over it.</summary>
    public static GameApp Build(Stage stage, Action<UIManager> open)
    {
        // Shown as to a player who has seen every hint; the tutorial has scenes of its own.
        Orvandel.Meta.TutorialManager.MarkAllShown(stage.preferences);
        var scene = GameApp.Boot(stage);
        Run(stage, UiScreenshots.SettleTime);
        StartSampleRun(scene);
        open(scene.uIManager);
        Run(stage, 0.1f);
        return scene;
    }

    /// <summary>The sample run: the profile's heroes, 24 gold, a weapon in hand, a few pieces and gems in the bags.</summary>
    public static void StartSampleRun(GameApp scene)
    {
        var ui = scene.uIManager;
        while (ui.TopWindow is { } w) w.Close();
        var battle = scene.battle;
        battle.StartNewGame(0, 1, 24, SampleSeed);
        var run = battle.mapData;
        var config = scene.game.configManager;
        if (run.heroDatas.Count > 0)
        {
            var hero = run.heroDatas[0];
            hero.hpRate = 0.62f;
            var sword = battle.NewWeaponData(Math.Min(2, config.weapons.Count - 1), false);
            sword.eq = true;
            sword.level = 2;
            hero.mainHand = sword;
        }
        if (run.heroDatas.Count > 1) run.heroDatas[1].hpRate = 0.85f;
        foreach (var id in LootDraws.GetEquipItems(battle, config, 3, -1, 1)) battle.AddNewEquipment(id);
        foreach (var id in LootDraws.GetWeaponItems(battle, config, 2, -1, 1)) battle.AddNewWeapon(id);
        foreach (var id in LootDraws.GetGemItems(battle, config, 3, 1)) battle.AddNewGem(battle.NewGemData(id));
    }

    static void Run(Stage stage, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}

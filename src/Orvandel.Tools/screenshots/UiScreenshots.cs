using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Screens.Menu;

namespace Orvandel.Tools.Screenshots;

/// <summary>The screenshot scenes of the interface shell, set up on a freshly booted game.</summary>
public static class UiScreenshots
{
    /// <summary>Long enough for the start-up notice to leave and the menu buttons to grow in.</summary>
    public const float SettleTime = 4f;

    public static readonly IReadOnlyDictionary<string, Action<GameApp>> Scenes = new Dictionary<string, Action<GameApp>>
    {
        ["menu"] = s =>
        {
            // A day's quest under way: three adverts of ten watched.
            var menu = (GameMenu)s.uIManager.TopWindow!;
            menu.questData.numberOfAds = 3;
            s.game.profile.SaveQuest(menu.questData);
            menu.UpdateQuestInfo();
        },
        ["settings"] = s => { s.uIManager.CreateGameSetting(); Run(s.stage, 0.1f); },
        ["staff"] = s => { s.uIManager.CreateGameMaker(); Run(s.stage, 6f); },
        ["remind"] = s => { s.uIManager.CreateRemindBoard(4); Run(s.stage, 0.8f); },
        ["warning"] = s => { s.uIManager.CreateWarning(4, null); Run(s.stage, 0.1f); },
        ["detailbox"] = s =>
        {
            // A buff description pressed at the very top of the screen opens below the pointer.
            var texts = s.uIManager.languages.GetLanguageText().buffDes;
            s.uIManager.CreateAffixDes(texts.Count > 0 ? texts[0] : "", new Vector2(240, 12));
            Run(s.stage, 0.1f);
        },
        ["pointerboxes"] = s =>
        {
            // The fetter box and the weapon-mastery box side by side, with the marks, icons and texts they fill in.
            var ui = s.uIManager;
            if (ui.configManager.fetters.Count > 0) ui.CreateFetterDetail(0, new Vector2(560, 620));
            if (ui.configManager.weaponMasterys.Count > 0)
                ui.CreateWeaponMasteryDetail(new Orvandel.Core.WeaponMasteryData { id = 0, level = 2 }, new Vector2(1360, 620));
            Run(s.stage, 0.1f);
        },
    };

    /// <summary>Boots the game on the stage (documents from its content folder) and sets up the named scene.</summary>
    public static GameApp Build(string name, Stage stage)
    {
        if (!Scenes.TryGetValue(name, out var setUp)) throw new ArgumentException($"no screenshot scene named {name}", nameof(name));
        // Shown as to a player who has seen every hint; the tutorial has scenes of its own.
        Orvandel.Meta.TutorialManager.MarkAllShown(stage.preferences);
        var scene = GameApp.Boot(stage);
        Run(stage, SettleTime);
        setUp(scene);
        return scene;
    }

    private static void Run(Stage stage, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}

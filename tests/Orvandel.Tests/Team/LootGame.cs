using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.Tests.Core;
using Orvandel.Tests.State;
using Orvandel.Tests.UI;

namespace Orvandel.Tests.Team;

/// <summary>A booted game on a stage with a battle manager and a started run (the fresh profile's heroes 4 and 5).</summary>
sealed class LootGame
{
    public readonly Stage stage;
    public readonly GameManager game;
    public readonly GameApp scene;
    public readonly BattleManager battle;
    /// <summary>Whether the map screen is open (the victory screen leads back to it).</summary>
    public bool mapShown => ui.OpenWindows().OfType<Orvandel.Screens.Map.GameMap>().Any();

    public UIManager ui => scene.uIManager;
    public ConfigManager config => game.configManager;

    public LootGame(int gold = 0, long seed = 4242, ConfigManager? config = null)
    {
        config ??= StateGame.Config();
        var texts = TestContent.Languages();
        foreach (var lang in texts.datas)
            for (int i = lang.hero.Count; i < config.heros.Count; i++) lang.hero.Add($"hero {i} L{lang.id}");
        var host = new TestHost(new TestHostOptions { config = config, languages = texts, random = new XorShiftRandom(3) });
        stage = host.stage;
        game = host.game;
        scene = host.app;
        battle = scene.battle;
        battle.StartNewGame(0, 0, gold, seed);
        // The main menu opened by start-up is not part of these screens.
        foreach (var w in ui.OpenWindows().ToList()) w.Close();
    }

    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}

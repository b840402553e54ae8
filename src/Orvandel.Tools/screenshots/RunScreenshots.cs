using Orvandel.Engine;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.State;

namespace Orvandel.Tools.Screenshots;

/// <summary>
/// The screenshot scenes of a run, set up on a freshly booted game from a seeded sample run: the team
/// menu, the map, the game-over and the ending screens.
/// </summary>
public static class RunScreenshots
{
    public const long SampleSeed = 20261223;
    /// <summary>Long enough for the menu to settle, the map to scroll down and reminders to leave.</summary>
    public const float SettleTime = 4f;

    public static readonly IReadOnlyDictionary<string, Action<GameApp>> Scenes = new Dictionary<string, Action<GameApp>>
    {
        ["teammenu"] = s =>
        {
            SampleProfile(s);
            // Unlocking the sample heroes raises achievement notices; a player sees them come and go.
            Run(s.stage, 2 * Orvandel.Screens.Meta.AchiRemind.SlideTime + Orvandel.Screens.Meta.AchiRemind.StayTime + 0.5f);
            if (s.uIManager.TopWindow is GameMenu menu) menu.Close();
            var team = s.uIManager.CreateTeamMenu();
            team.inputSeed.SetTextWithoutNotify(SampleSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        },
        ["map"] = s =>
        {
            var map = SampleRun(s);
            // One node behind: the start was chosen and won, its successors flash.
            var start = map.map!.start;
            s.game.battle.mapData.mapPos.Add(new GamePos(start.offx, start.offy));
            s.game.battle.mapData.mapCount = 1;
            s.game.battle.mapData.gold = 3;
            map.ChooseNextPos();
            // Past the scroll, and past the notice of the achievement the run's start unlocks, which
            // would otherwise be caught half-way out of the picture.
            Run(s.stage, MathF.Max(GameMap.ScrollTime + 0.5f, 2 * Orvandel.Screens.Meta.AchiRemind.SlideTime + Orvandel.Screens.Meta.AchiRemind.StayTime + 0.2f));
        },
        ["stage-cleared"] = s =>
        {
            // The boss of stage 1 has just fallen: the map of stage 2 comes up under the notice.
            SampleRun(s);
            Run(s.stage, 2 * Orvandel.Screens.Meta.AchiRemind.SlideTime + Orvandel.Screens.Meta.AchiRemind.StayTime + 0.2f);
            var run = s.game.battle.mapData;
            s.uIManager.CreateRemindBoard(Orvandel.Core.OtherTexts.Get(s.uIManager.languages, Orvandel.Core.OtherTexts.StageCleared, (run.stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            run.stage++;
            run.mapPos.Clear();
            var next = s.uIManager.GetGameMap();
            next.ChooseNextPos();
            next.ScrollMoveToButtom();
            Run(s.stage, 0.6f);
        },
        ["gameover"] = s =>
        {
            SampleRun(s).Close();
            var run = s.game.battle.mapData;
            run.mapCount = 3;
            run.tortalBattleAmount = 2;
            s.uIManager.CreateGameOver();
            Run(s.stage, 0.5f);
        },
        ["ending"] = s =>
        {
            SampleRun(s).Close();
            var run = s.game.battle.mapData;
            run.stage = 3;
            run.difficulty = 2;
            run.mapCount = 44;
            run.eliteCount = 6;
            run.bossCount = 4;
            run.tortalBattleAmount = 31;
            run.slCount = 2;
            run.maxTeamMember = 4;
            s.uIManager.CreateGameEnding();
            Run(s.stage, 3.5f);
        },
    };

    /// <summary>The scenes as the screenshot command lists them: name, set-up on a fresh stage, settle time.</summary>
    public static IEnumerable<(string name, Action<Stage> build, float settleSeconds)> List(string? appVersion = null) =>
        Scenes.Keys.Select(name => (name, (Action<Stage>)(stage => Build(name, stage, appVersion)), 0.2f));

    /// <summary>Boots the game on the stage (documents from its content folder) and sets up the named scene.</summary>
    public static GameApp Build(string name, Stage stage, string? appVersion = null)
    {
        if (!Scenes.TryGetValue(name, out var setUp)) throw new ArgumentException($"no screenshot scene named {name}", nameof(name));
        // Shown as to a player who has seen every hint; the tutorial has scenes of its own.
        Orvandel.Meta.TutorialManager.MarkAllShown(stage.preferences);
        var scene = GameApp.Boot(stage, appVersion);
        Run(stage, SettleTime);
        setUp(scene);
        return scene;
    }

    /// <summary>A profile a little way in: three heroes picked under a budget of 8, some upgrades bought.</summary>
    private static void SampleProfile(GameApp s)
    {
        var p = s.game.profile;
        p.money = 48000;
        p.playerData.maxGold = 8;
        p.playerData.atkLv = 3;
        p.playerData.hpLv = 1;
        p.difficulty = 3;
        foreach (int id in new[] { 10, 13 })
            if (!p.IsUnlocked(id)) { float m = p.money; p.money = PlayerDataManager.maxMoney; p.UnlockHero(id); p.money = m; }
        if (!p.playerData.pickHeros.Contains(10)) p.PickHero(10);
        p.SaveDate();
    }

    private static GameMap SampleRun(GameApp s)
    {
        SampleProfile(s);
        if (s.uIManager.TopWindow is GameMenu menu) menu.Close();
        s.game.battle.StartNewGame(0, 2, 0, SampleSeed);
        return (GameMap)s.uIManager.TopWindow!;
    }

    private static void Run(Stage stage, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}

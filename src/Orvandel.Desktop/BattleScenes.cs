using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Battle;
using Orvandel.Tools.Battle;

namespace Orvandel.Desktop;

/// <summary>The battle screen's pictures: the start with a command being aimed, the middle of a fight, its end, the list mode.</summary>
internal static class BattleScenes
{
    public static void RegisterAll()
    {
        ScreenshotScenes.Register("battle", Start, 0.1f);
        ScreenshotScenes.Register("battle-mid", Middle, 0.05f);
        ScreenshotScenes.Register("battle-end", End, 0.05f);
        ScreenshotScenes.Register("battle-list", List, 0.1f);
        ScreenshotScenes.Register("battle-bench", Bench, 0.1f);
        ScreenshotScenes.Register("battle-detail", Detail, 0.1f);
        ScreenshotScenes.Register("battle-foes", Foes, 0.1f);
        ScreenshotScenes.Register("pause", Pause, 0.3f);
    }

    /// <summary>The first hero waits for its command; the attack is being aimed at the enemies.</summary>
    private static void Start(Stage stage)
    {
        var (_, screen) = BattleSample.Start(stage);
        BattleSample.AddSomeBuffs(screen.bm);
        WaitForDashBoard(stage, screen, 20);
        screen.dashBoard.Attack();
    }

    private static void WaitForDashBoard(Stage stage, BattleScreen screen, float limit)
    {
        for (int i = 0; i < limit * 60 && !(screen.dashBoard.gameObject.activeSelf && screen.dashBoard.currActor?.actionLock == true); i++)
            stage.Advance(Scheduler.FrameTime);
    }

    /// <summary>Automatic heroes a few turns in, caught while numbers and status words float.</summary>
    private static void Middle(Stage stage)
    {
        var (scene, screen) = BattleSample.Start(stage, new BattleSample.Options(autoCMD: 2));
        BattleSample.AddSomeBuffs(screen.bm);
        BattleSample.Run(stage, 14f);
        for (int i = 0; i < 1200 && !LabelsShowing(scene.uIManager.gameInfoParent, 2); i++) stage.Advance(Scheduler.FrameTime);
        BattleSample.Run(stage, 0.25f);
    }

    private static bool LabelsShowing(Node layer, int atLeast)
    {
        int n = 0;
        foreach (var c in layer.Children) if (c.tag is Orvandel.Screens.Battle.GameLabel l && l.running) n++;
        return n >= atLeast;
    }

    /// <summary>Fought to the end in fast mode.</summary>
    private static void End(Stage stage)
    {
        var (_, screen) = BattleSample.Start(stage, new BattleSample.Options(autoCMD: 2, fastMode: 1, enemies: [24, 25, 28]));
        for (int i = 0; i < 60 * 60 * 10 && screen.bm.outcome == BattleManager.Outcome.Empty; i++) stage.Advance(Scheduler.FrameTime);
        BattleSample.Run(stage, 1.2f);
    }

    /// <summary>The list mode, with two summoned allies on the heroes' side, the second a critical one with its crown.</summary>
    private static void List(Stage stage)
    {
        var (_, screen) = BattleSample.Start(stage, new BattleSample.Options(progressBarMode: 1, enemies: [24, 15, 21]));
        BattleSample.AddSomeBuffs(screen.bm);
        var bm = screen.bm;
        var first = bm.GetAllActors()[0];
        for (int i = 0; i < 2; i++)
        {
            var s = bm.CreateSummoned(i + 1, first.position);
            s.OnBeginning();
            if (i == 1) s.crit = true;
            bm.ResetActorPosition(s);
        }
        WaitForDashBoard(stage, screen, 20);
        BattleSample.Run(stage, 0.5f);
    }

    /// <summary>Another line-up: a goblin chief, an orc, a skeleton archer and a fire imp.</summary>
    private static void Foes(Stage stage)
    {
        var (_, screen) = BattleSample.Start(stage, new BattleSample.Options(stage: 2, enemies: [16, 48, 27, 49]));
        BattleSample.AddSomeBuffs(screen.bm);
        WaitForDashBoard(stage, screen, 20);
    }

    /// <summary>Esc while the first hero waits for its command: the battle holds under the pause.</summary>
    private static void Pause(Stage stage)
    {
        var (_, screen) = BattleSample.Start(stage);
        BattleSample.AddSomeBuffs(screen.bm);
        WaitForDashBoard(stage, screen, 20);
        screen.battleInfo.Pause();
    }

    /// <summary>A tap on the boss's board shows its name and statistics.</summary>
    private static void Detail(Stage stage)
    {
        var (_, screen) = BattleSample.Start(stage);
        BattleSample.AddSomeBuffs(screen.bm);
        WaitForDashBoard(stage, screen, 20);
        foreach (var b in screen.boardsOnScreen())
            if (b.currActor is EnemyController e && e.Row.type == 2) b.DisplayActorDetail();
    }

    /// <summary>The bench's battle: the party waits for a command while effects, projectiles and labels keep playing.</summary>
    private static void Bench(Stage stage)
    {
        var (scene, screen) = BattleSample.Start(stage);
        BattleSample.AddSomeBuffs(screen.bm);
        WaitForDashBoard(stage, screen, 20);
        BattleSample.LoopShowcase(scene, screen, screen);
        // The showcase's cycle is longer than the bench's warm-up: a few rounds first fill every pool it uses.
        BattleSample.Run(stage, 10f);
    }
}

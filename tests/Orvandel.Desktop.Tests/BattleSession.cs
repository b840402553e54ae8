/*
 * Plays a sample battle with synthetic mouse input in a window and judges it from outside. The
 * xUnit test starts this test assembly as a child process with the `battle-session` arguments;
 * there Run drives the battle, prints three summary lines and writes three pictures into the given
 * folder. The test then reads the exit code, the lines and the pictures, so their wording and file
 * names must stay the same on both sides. Run's local functions turn design coordinates into
 * window pixels, and a host frame follows each event so that the game takes it before the next.
 */
using Orvandel.Screens.Shell;
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Loot;
using Orvandel.Tools.Battle;
using Raylib_cs;

namespace Orvandel.Desktop.Tests;

/// <summary>
/// A battle played with the mouse in a real window: the sample battle from the shipped content, every
/// hero command given by clicking the dashboard's attack button and then an enemy's target button,
/// through raylib's input events and the host's letterbox. Saves pictures of the start, the middle and
/// the end (`dotnet Orvandel.Desktop.Tests.dll battle-session CONTENT OUTDIR`).
/// </summary>
internal static class BattleSession
{
    public static int Run(string[] args)
    {
        // args[0] is the command word and args[1] the content folder, which must be given; only
        // the output folder has a fallback.
        var outDir = args.Length > 2 ? args[2] : Path.GetTempPath();
        Directory.CreateDirectory(outDir);
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-battle-{Environment.ProcessId}");
        using var host = DesktopHost.Open(new HostOptions
        {
            width = 1280, height = 720, audio = false, targetFps = 0, memoryPreferences = true,
            contentDirectory = args[1], dataDirectory = data,
        }, Console.Error);
        host.SetWindowSize(1280, 720);
        var (_, screen) = BattleSample.Start(host.stage, new BattleSample.Options(fastMode: 1, enemies: [24, 25, 28]));
        BattleSample.AddSomeBuffs(screen.bm);
        host.renderer.Warm(host.stage.input.Roots);
        // Read once, after the window has its size. The local functions below capture it together
        // with scale, so resizing the window later would send clicks to the wrong place. With 1280
        // pixels across, scale is 1280 / 1920 = 0.667 and design point (960, 540) becomes window
        // point (640, 360).
        var lb = host.CurrentLetterbox;
        float scale = lb.Width / 1920f;
        int commands = 0, misses = 0;
        bool midTaken = false;
        const float Step = 1 / 20f;

        // The cap is 24000 frames of 1/20 s, 20 minutes of battle time. A battle that hits it
        // still returns 0 but prints "outcome Empty", which the test's pattern does not accept.
        for (int frame = 0; frame < 20 * 60 * 20 && screen.bm.outcome == BattleManager.Outcome.Empty; frame++)
        {
            var hero = screen.dashBoard.currActor;
            // actionLock on the current actor means a command is awaited; its release after the
            // second click is the sign that the attack started.
            if (screen.dashBoard.gameObject.activeSelf && hero != null && hero.actionLock)
            {
                // The target buttons are looked for only after this click, because pressing attack
                // is what brings them up.
                Click(screen.dashBoard.bts.Get<ButtonNode>("AttackBt").WorldRect.center);
                if (commands == 0) host.SaveScreenshot(Path.Combine(outDir, "battle-start.png"));
                ActorInfoBoard? target = null;
                foreach (var b in screen.boardsOnScreen()) if (b.attackBtObj.activeInHierarchy) { target = b; break; }
                if (target == null) { Console.WriteLine("no target button after pressing attack"); return 1; }
                Click(target.attackBtObj.WorldRect.center);
                // A floating reminder can sit over the button for a moment; a player would simply click again.
                if (hero.actionLock)
                {
                    // Misses add up over the whole battle, not per command, and the 21st ends the
                    // run. After an earlier one the frame below lets time pass, and the next turn
                    // of the loop presses attack again.
                    if (++misses > 20) { Console.WriteLine("the target button did not start the attack"); return 1; }
                }
                else commands++;
            }
            host.Frame(Step, true);
            // Waits for a frame that shows a running label and a buff icon together, after at
            // least three commands, so the picture has something to show. If no such frame comes,
            // "mid False" is printed and the test fails.
            if (!midTaken && commands >= 3 && LabelsShowing(screen) >= 1 && BuffsShowing(screen))
            {
                host.SaveScreenshot(Path.Combine(outDir, "battle-mid.png"));
                midTaken = true;
            }
        }
        // 30 frames of 1/20 s give the ending 1.5 s to play before the last picture.
        for (int i = 0; i < 30; i++) host.Frame(Step, true);
        host.SaveScreenshot(Path.Combine(outDir, "battle-end.png"));
        Console.WriteLine($"commands {commands}");
        Console.WriteLine($"mid {midTaken}");
        Console.WriteLine($"outcome {screen.bm.outcome}");
        return 0;

        Vector2 ToWindow(Vector2 d) => new(lb.X + d.X * scale, lb.Y + d.Y * scale);
        void Move(Vector2 design) { var w = ToWindow(design); Event(7, (int)MathF.Round(w.X), (int)MathF.Round(w.Y)); host.Frame(0, true); }
        // Each event gets a frame of its own, so the pointer has arrived before the press and the
        // press is seen before the release. The frames have zero length, so clicking costs no
        // battle time.
        void Click(Vector2 design) { Move(design); Event(6, 0); host.Frame(0, true); Event(5, 0); host.Frame(0, true); }
    }

    private static int LabelsShowing(BattleScreen s)
    {
        int n = 0;
        foreach (var c in s.ui.gameInfoParent.Children) if (c.tag is GameLabel l && l.running) n++;
        return n;
    }

    private static bool BuffsShowing(BattleScreen s)
    {
        foreach (var b in s.boardsOnScreen())
            foreach (var i in b.buffIcons.Values) if (i.activeSelf) return true;
        return false;
    }

    /// <summary>
    /// Unsafe because Params is a fixed buffer inside raylib's struct. The event is played at once
    /// rather than from a recorded list, so its frame number stays 0.
    /// </summary>
    private static unsafe void Event(uint type, int a, int b = 0)
    {
        var e = new AutomationEvent { Frame = 0, Type = type };
        e.Params[0] = a;
        e.Params[1] = b;
        Raylib.PlayAutomationEvent(e);
    }
}

public class BattleWindowTests
{
    [Fact]
    public void A_battle_played_with_the_mouse_in_a_window_reaches_its_outcome_and_looks_like_a_game()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"orvandel-battle-shots-{Environment.ProcessId}");
        try
        {
            var (exit, stdout, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, "battle-session", ChildProgram.ContentDirectory, dir);
            Assert.True(exit == 0, $"exit {exit}: {stdout}\n{stderr}");
            Assert.Contains("mid True", stdout);
            Assert.Matches(@"outcome (Victory|Defeat|Pass)", stdout);
            var commands = int.Parse(System.Text.RegularExpressions.Regex.Match(stdout, @"commands (\d+)").Groups[1].Value);
            Assert.True(commands >= 3, stdout);
            foreach (var name in new[] { "battle-start.png", "battle-mid.png", "battle-end.png" })
            {
                var pic = new PngPicture(Path.Combine(dir, name));
                // The pictures have the design size although the window is 1280x720.
                Assert.Equal((1920, 1080), (pic.width, pic.height));
                // A blank or nearly flat picture has the right size too; the colour count is what
                // rejects it.
                Assert.True(pic.DistinctColors() > 500, $"{name}: only {pic.DistinctColors()} colours");
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

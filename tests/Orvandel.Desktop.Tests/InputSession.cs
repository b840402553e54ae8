using System.Numerics;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Raylib_cs;

namespace Orvandel.Desktop.Tests;

/// <summary>
/// A scripted session in a real window of an odd size: raylib's own input events (mouse, wheel,
/// keys) go through the host's letterbox mapping to the gallery's widgets. Runs as a child process
/// (`dotnet Orvandel.Desktop.Tests.dll input-session CONTENT`) and prints what the widgets saw.
/// </summary>
internal static class InputSession
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "battle-session") return BattleSession.Run(args);
        if (args.Length >= 1 && args[0] == "audio-session") return AudioSession();
        if (args.Length >= 4 && args.Length % 2 == 0 && args[0] == "picture-session") return PictureSession(args[1], args[2..]);
        if (args.Length >= 3 && args[0] == "cover-session") return CoverSession(args[1], args[2]);
        if (args.Length >= 2 && args[0] == "tap-session") return TapSession(args[1]);
        if (args.Length >= 3 && args[0] == "layer-session") return LayerSession(args[1], args[2]);
        if (args.Length < 2 || args[0] != "input-session") return 2;
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-input-{Environment.ProcessId}");
        using var host = DesktopHost.Open(new HostOptions
        {
            width = 1000, height = 800, audio = false, targetFps = 0, memoryPreferences = true,
            contentDirectory = args[1], dataDirectory = data,
        }, Console.Error);
        host.SetWindowSize(1000, 800);
        GalleryScene.Build(host.stage);
        host.renderer.Warm(host.stage.input.Roots);
        for (int i = 0; i < 3; i++) Frame();
        var root = host.stage.root;
        int clicks = 0;
        root.Find<ButtonNode>("Primary")!.onClick.AddListener(() => clicks++);
        var lb = host.CurrentLetterbox;
        float scale = lb.Width / 1920f;

        Click(root.Find("Primary")!.WorldRect.center);
        Click(root.Find("Disabled")!.WorldRect.center);
        Console.WriteLine($"clicks {clicks}");

        var nick = root.Find<InputFieldNode>("Nickname")!;
        Click(nick.WorldRect.center);
        Raylib.SetClipboardText("粘贴Paste");
        Key(KeyboardKey.LeftControl, true); Key(KeyboardKey.V, true); Frame();
        Key(KeyboardKey.V, false); Key(KeyboardKey.LeftControl, false); Frame();
        Key(KeyboardKey.Backspace, true); Frame(); Key(KeyboardKey.Backspace, false); Frame();
        Console.WriteLine($"nickname {nick.text}");

        var list = root.Find<ScrollViewNode>("List")!;
        float before = list.scrollOffset.Y;
        Move(list.WorldRect.center);
        Event(8, 0, -2); Frame();
        Console.WriteLine($"scrolled {list.scrollOffset.Y - before}");

        var slider = root.Find<SliderNode>("Slider")!;
        var sr = slider.WorldRect;
        Click(new Vector2(sr.x + sr.width * 0.25f, sr.center.Y));
        Console.WriteLine($"slider {slider.value:0.00}");

        var toggle = root.Find<ToggleNode>("SoundToggle")!;
        Click(toggle.WorldRect.center);
        Console.WriteLine($"toggle {toggle.isOn}");

        Key(KeyboardKey.Escape, true); Frame(); Key(KeyboardKey.Escape, false); Frame();
        Console.WriteLine($"focused {nick.isFocused}");

        Key(KeyboardKey.F11, true); Frame(); Key(KeyboardKey.F11, false);
        for (int i = 0; i < 10; i++) Frame();
        int monitor = Raylib.GetCurrentMonitor();
        Console.WriteLine($"full screen {Raylib.GetScreenWidth() == Raylib.GetMonitorWidth(monitor) && Raylib.GetScreenHeight() == Raylib.GetMonitorHeight(monitor)}");
        Key(KeyboardKey.F11, true); Frame(); Key(KeyboardKey.F11, false);
        for (int i = 0; i < 10; i++) Frame();
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        return 0;

        void Frame() => host.Frame(1 / 60f, true);
        Vector2 ToWindow(Vector2 d) => new(lb.X + d.X * scale, lb.Y + d.Y * scale);
        void Move(Vector2 design) { var w = ToWindow(design); Event(7, (int)MathF.Round(w.X), (int)MathF.Round(w.Y)); Frame(); }
        // A press holds for one frame, as a real click does.
        void Click(Vector2 design) { Move(design); Event(6, 0); Frame(); Event(5, 0); Frame(); }
        void Key(KeyboardKey k, bool down) => Event(down ? 2u : 1u, (int)k);
    }

    /// <summary>
    /// Clicks sent from outside by xdotool, whose press and release reach the window together, as a
    /// touchpad tap's do: a single click and a double click on a button, then a double click on a map node.
    /// </summary>
    private static int TapSession(string content)
    {
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-tap-{Environment.ProcessId}");
        using var host = DesktopHost.Open(new HostOptions
        {
            width = 1000, height = 800, audio = false, targetFps = 0, memoryPreferences = true,
            contentDirectory = content, dataDirectory = data,
        }, Console.Error);
        host.SetWindowSize(1000, 800);
        GalleryScene.Build(host.stage);
        for (int i = 0; i < 3; i++) Frame();
        var button = host.stage.root.Find<ButtonNode>("Primary")!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var lb = host.CurrentLetterbox;
        float scale = lb.Width / 1920f;
        var at = Raylib.GetWindowPosition() + new Vector2(lb.X, lb.Y) + button.WorldRect.center * scale;
        Xdotool($"mousemove {(int)at.X} {(int)at.Y}");
        for (int i = 0; i < 3; i++) Frame();
        Xdotool("click 1");
        for (int i = 0; i < 5; i++) Frame();
        Console.WriteLine($"single {clicks}");
        Xdotool("click --repeat 2 --delay 1 1");
        for (int i = 0; i < 8; i++) Frame();
        Console.WriteLine($"double {clicks}");

        // A map node takes the same quick double click: the first click goes on to the node.
        var root = host.stage.root;
        while (root.childCount > 0) root.GetChild(0).SetParent(null);
        var game = Orvandel.Tools.Screenshots.RunScreenshots.Build("map", host.stage);
        var map = (Orvandel.Screens.Map.GameMap)game.uIManager.TopWindow!;
        var node = map.pointDic[map.signs[0]];
        int before = game.game.battle.mapData.mapPos.Count;
        at = Raylib.GetWindowPosition() + new Vector2(lb.X, lb.Y) + node.WorldRect.center * scale;
        Xdotool($"mousemove {(int)at.X} {(int)at.Y}");
        for (int i = 0; i < 3; i++) Frame();
        Xdotool("click --repeat 2 --delay 1 1");
        for (int i = 0; i < 8; i++) Frame();
        bool chosen = game.game.battle.mapData.mapPos.Count == before + 1 || game.uIManager.TopWindow is not Orvandel.Screens.Map.GameMap;
        Console.WriteLine($"map node {chosen}");
        return 0;

        void Frame() => host.Frame(1 / 60f, true);
    }

    private static void Xdotool(string arguments)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", arguments) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    /// <summary>
    /// Synthesised music and effects on whatever device there is, switching music while the
    /// collector runs: the stream buffers live outside the managed heap and must survive it.
    /// </summary>
    private static int AudioSession()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (var audio = new RaylibAudio(null, true))
        {
            audio.PlayMusic("Caketown1");
            audio.PlayEffect("SoundEffects/thunder");
            audio.PlayEffect("SoundEffects/Shield block 1");
            for (int i = 0; i < 40; i++)
            {
                audio.Update();
                GC.Collect(2, GCCollectionMode.Forced, true, true);
                Thread.Sleep(10);
            }
            audio.PlayMusic("New Hope_Drums Only");
            for (int i = 0; i < 20; i++) { audio.Update(); GC.Collect(); Thread.Sleep(10); }
            Console.WriteLine($"device {audio.deviceReady}, music {audio.CurrentMusic}");
        }
        return 0;
    }

    /// <summary>One picture by resource path written as a 128×128 PNG.</summary>
    /// <summary>Writes each resource path of the (path, file) pairs as a 128-pixel picture.</summary>
    /// <summary>The cases of <see cref="CoverCases"/>, each a window picture in the folder as NAME.png.</summary>
    private static int CoverSession(string content, string outDir)
    {
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-cover-{Environment.ProcessId}");
        using var host = DesktopHost.Open(new HostOptions
        {
            width = 960, height = 540, audio = false, targetFps = 0, memoryPreferences = true, scratchData = true,
            contentDirectory = content, dataDirectory = data,
        }, Console.Error);
        host.SetWindowSize(960, 540);
        foreach (var (name, build) in CoverCases)
        {
            var root = host.stage.root;
            while (root.childCount > 0) root.GetChild(0).SetParent(null);
            // Green under everything; the case's panel goes over it, as the first thing drawn after it.
            var under = root.Add(new ImageNode("Under", 1920, 1080) { anchor = Vector2.Zero, pivot = Vector2.Zero, color = new Color32(0, 255, 0) });
            under.Add(build());
            host.Frame(0, false);
            host.SaveWindowScreenshot(Path.Combine(outDir, name + ".png"));
        }
        return 0;
    }

    /// <summary>
    /// The gallery in a window, each moment written twice: drawn from its settled layers (NAME.png) and with every
    /// node drawn live (NAME-live.png). "settled" after the layers formed; "changed" one frame after a panel under a
    /// layer turned red, a text under one changed and a button under one was hovered; "swept" after the pointer passed
    /// over every button, "rested" once those were left alone long enough to be in layers again. Prints the layers shown.
    /// </summary>
    private static int LayerSession(string content, string outDir)
    {
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-layers-{Environment.ProcessId}");
        using var host = DesktopHost.Open(new HostOptions
        {
            width = 1280, height = 720, audio = false, targetFps = 0, memoryPreferences = true, scratchData = true,
            contentDirectory = content, dataDirectory = data,
        }, Console.Error);
        host.SetWindowSize(1280, 720);
        GalleryScene.Build(host.stage);
        host.renderer.Warm(host.stage.input.Roots);
        for (int i = 0; i < SceneRenderer.SettleFrames * 2; i++) host.Frame(0, false);
        Both("settled");
        var root = host.stage.root;
        root.Find<ImageNode>("TextPanel")!.color = new Color32(200, 30, 30);
        root.Find<TextNode>("Sizes36")!.text = "正文 · body 36";
        root.Find<ButtonNode>("Primary")!.OnHover(true);
        Both("changed");
        // The pointer passes over every button in turn: layers split around the ones it touched, slots are given up
        // and taken again, and once those rest everything merges back.
        var buttons = new List<ButtonNode>();
        Collect(root);
        foreach (var b in buttons)
        {
            b.OnHover(true);
            for (int i = 0; i < 3; i++) host.Frame(0, false);
            b.OnHover(false);
            for (int i = 0; i < SceneRenderer.SettleFrames + 5; i++) host.Frame(0, false);
        }
        Both("swept");
        for (int i = 0; i < SceneRenderer.RestlessFrames + SceneRenderer.SettleFrames * 2; i++) host.Frame(0, false);
        Both("rested");
        return 0;

        void Collect(Node n)
        {
            if (n is ButtonNode b && n.activeInHierarchy) buttons.Add(b);
            for (int i = 0; i < n.childCount; i++) Collect(n.GetChild(i));
        }

        void Both(string name)
        {
            host.renderer.layerCaching = true;
            host.SaveWindowScreenshot(Path.Combine(outDir, name + ".png"));
            Console.WriteLine($"{name}: {host.renderer.layersShown} layers shown, {host.renderer.layersBuilt} drawn again");
            host.renderer.layerCaching = false;
            host.SaveWindowScreenshot(Path.Combine(outDir, name + "-live.png"));
        }
    }

    /// <summary>Full-screen blue panels over green: only the first is opaque everywhere.</summary>
    internal static readonly (string name, Func<Node> build)[] CoverCases =
    [
        ("opaque", () => Panel(1920, 1080, 255, 0)),
        ("translucent", () => Panel(1920, 1080, 254, 0)),
        ("rounded", () => Panel(1920, 1080, 255, 80)),
        ("narrow", () => Panel(1800, 1080, 255, 0)),
    ];

    private static ImageNode Panel(float w, float h, byte a, float radius) =>
        new("Cover", w, h) { anchor = Vector2.Zero, pivot = Vector2.Zero, color = new Color32(0, 0, 255, a), cornerRadius = radius };

    private static int PictureSession(string content, string[] pairs)
    {
        var data = Path.Combine(Path.GetTempPath(), $"orvandel-picture-{Environment.ProcessId}");
        using var host = DesktopHost.Open(new HostOptions
        {
            hidden = true, audio = false, targetFps = 0, memoryPreferences = true, scratchData = true,
            contentDirectory = content, dataDirectory = data,
        }, Console.Error);
        for (int i = 0; i + 1 < pairs.Length; i += 2) host.SavePicture(pairs[i], 128, pairs[i + 1]);
        return 0;
    }

    /// <summary>raylib's automation event kinds: 1 key up, 2 key down, 5 button up, 6 button down, 7 mouse position, 8 wheel.</summary>
    private static unsafe void Event(uint type, int a, int b = 0)
    {
        var e = new AutomationEvent { Frame = 0, Type = type };
        e.Params[0] = a;
        e.Params[1] = b;
        Raylib.PlayAutomationEvent(e);
    }
}

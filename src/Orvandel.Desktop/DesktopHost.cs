using System.Numerics;
using System.Text;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Input;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Battle;
using Raylib_cs;

namespace Orvandel.Desktop;

public sealed class HostOptions
{
    public int width = 1280, height = 720;
    public bool hidden;
    public bool audio = true;
    /// <summary>0 leaves the frame rate unlimited (screenshots and the bench).</summary>
    public int targetFps = 60;
    public string contentDirectory = "content";
    public string dataDirectory = "";
    /// <summary>Keep preferences in memory only, so scripted runs never touch the player's saves.</summary>
    public bool memoryPreferences;
    /// <summary>The data folder is a scratch folder, removed when the host closes.</summary>
    public bool scratchData;
    /// <summary>The language to show (--language), or null for the stored choice.</summary>
    public int? languageId;
    /// <summary>A fixed seed for the stage's chance (screenshots that can be compared); by default one per start.</summary>
    public ulong? seed;
    /// <summary>
    /// Work on the new stage that needs no window (the game's boot): it runs on a worker while the window opens, and
    /// <see cref="DesktopHost.WaitPrepared"/> waits for it. Until then nothing else may touch the stage.
    /// </summary>
    public Action<Stage>? prepare;
}

/// <summary>
/// The window: every frame reads input (mouse mapped into design units), advances the stage's clock,
/// draws the stage into the 1920×1080 design target and shows it letterboxed in the window.
/// </summary>
public sealed class DesktopHost : IDisposable, IAppLifetime
{
    public readonly Stage stage;
    public readonly FontSet fonts;
    public readonly ArtLibrary art;
    public readonly SceneRenderer renderer;
    public readonly RaylibAudio audio;
    private RenderTexture2D target;
    private bool hasTarget;
    private readonly StringBuilder typed = new();
    private readonly TextWriter log;
    private MouseCursor cursor = MouseCursor.Default;
    /// <summary>Every press and release of the left button, where the system lets the host see them.</summary>
    private readonly MouseButtonQueue? mouseButtons;
    private bool buttonDown;
    private Rectangle letterbox;
    public float scale { get; private set; } = 1f;

    private readonly string? scratchDirectory;
    private readonly bool showIcon;

    /// <summary>The stage's making and <see cref="HostOptions.prepare"/>, on the worker that ran them.</summary>
    private readonly Task prepared;

    private DesktopHost(HostOptions o, TextWriter log)
    {
        this.log = log;
        if (o.scratchData) scratchDirectory = o.dataDirectory;
        showIcon = !o.hidden;
        // Set before the worker below can reach raylib's sound, so it starts as quiet as the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The type, the sound, the stage and whatever the caller prepares on it need no window: workers make them
        // while the window opens. Until the host hands the stage over, only those workers touch them.
        int windowThread = Environment.CurrentManagedThreadId;
        float k = Letterbox(o.width, o.height).scale;
        var made = new TaskCompletionSource<(Task<FontSet> type, RaylibAudio audio, Stage stage)>(TaskCreationOptions.RunContinuationsAsynchronously);
        prepared = Task.Run(() =>
        {
            Stage s;
            Task<FontSet> type;
            try
            {
                var clock = new SystemClock();
                IPreferences prefs = o.memoryPreferences
                    ? new MemoryPreferences()
                    : new FilePreferences(Path.Combine(o.dataDirectory, "prefs.json"), clock);
                if (prefs is FilePreferences fp && fp.LoadProblem != null) log.WriteLine(fp.LoadProblem);
                if (o.languageId is { } chosen) prefs.SetInt(Orvandel.Core.LanguageManager.LanguageKey, chosen);
                int language = prefs.GetInt(Orvandel.Core.LanguageManager.LanguageKey, 0);
                // The type takes a while and the boot seldom measures text: the stage does not wait for it.
                type = Task.Run(() => MakeType(o, language, k, windowThread));
                var a = new RaylibAudio(Path.Combine(o.contentDirectory, "audio"), o.audio);
                s = new Stage(prefs, clock, new XorShiftRandom(o.seed ?? ((ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId)),
                    a, new RaylibClipboard(), new SystemBrowser(log), new MeasureWhenReady(type), o.dataDirectory, o.contentDirectory)
                { lifetime = this };
                made.SetResult((type, a, s));
            }
            catch (Exception e)
            {
                made.SetException(e);
                throw;
            }
            o.prepare?.Invoke(s);
            // Done means all of it is done, the type too; a type that could not be made fails here.
            type.GetAwaiter().GetResult();
        });

        var buttonSetter = MouseButtonQueue.Locate();
        var flags = ConfigFlags.ResizableWindow;
        if (o.hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.width, o.height, Orvandel.Core.GameInfo.Title);
        DisplayCheck.Release();
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back", not quit
        mouseButtons = MouseButtonQueue.TryInstall(log, buttonSetter);
        Raylib.SetTargetFPS(o.targetFps);

        art = new ArtLibrary(Path.Combine(o.contentDirectory, "art"));
        // Hero portraits take the hair, face and job of the hero rows of the content folder's configuration,
        // the one every game of this host loads.
        var contentConfig = new Lazy<Orvandel.Core.ConfigManager?>(() =>
        {
            // Read once: the game's window has it from the start-up already.
            if (BootDocuments.Read(o.contentDirectory).config is { } loaded) return loaded;
            var read = Orvandel.Core.ConfigManager.ReadFile(Path.Combine(o.contentDirectory, Orvandel.Core.ConfigManager.DocumentName));
            return read.Ok ? read.Value : null;
        });
        art.heroLooks = id => Orvandel.Screens.Battle.HeroLook.Of(contentConfig.Value, id);
        // Enemy portraits show the creature the figure is, which the figure takes from the enemy's English name.
        var englishEnemies = new Lazy<List<string>?>(() =>
        {
            if (BootDocuments.Read(o.contentDirectory).languages is { Count: > 0 } loaded) return loaded[0].enemy;
            var file = Path.Combine(o.contentDirectory, Orvandel.Core.LanguageManager.DocumentName);
            if (!File.Exists(file)) return null;
            var read = Orvandel.Core.LanguageManager.Read(File.ReadAllText(file));
            return read.Ok && read.Value is { datas.Count: > 0 } doc ? doc.datas[0].enemy : null;
        });
        art.enemyLooks = id =>
        {
            var rows = contentConfig.Value?.enemys;
            if (rows == null || id < 0 || id >= rows.Count) return null;
            var names = englishEnemies.Value;
            var (shape, skin) = Orvandel.Screens.Battle.MonsterLooks.Of(names != null && id < names.Count ? names[id] : "", id);
            return new EnemyLook(shape, skin, rows[id].type);
        };
        var weaponTypes = new Lazy<Dictionary<string, int>>(() =>
        {
            var map = new Dictionary<string, int>();
            foreach (var w in contentConfig.Value?.weapons ?? [])
                if (w.gearId >= 0) try { map.TryAdd(Orvandel.Core.GameManager.EquipIconPath(w.gearId), w.type); } catch (ArgumentOutOfRangeException) { }
            return map;
        });
        art.weaponTypeOf = path => weaponTypes.Value.TryGetValue(path, out var t) ? t : null;
        art.eventQuality = id =>
        {
            var rows = contentConfig.Value?.gameEvents;
            return rows != null && id >= 0 && id < rows.Count ? rows[id].quality : 0;
        };

        var (typeMade, soundMade, stageMade) = made.Task.GetAwaiter().GetResult();
        (fonts, audio, stage) = (typeMade.GetAwaiter().GetResult(), soundMade, stageMade);
        renderer = new SceneRenderer(fonts, art);
        if (o.audio && !audio.deviceReady) log.WriteLine("audio: no sound device, playing silently");
    }

    /// <summary>The fonts, and the glyphs of the first atlases started on workers.</summary>
    private static FontSet MakeType(HostOptions o, int language, float scale, int windowThread)
    {
        var f = new FontSet(Path.Combine(o.contentDirectory, "fonts"), windowThread);
        f.RequireLanguage(Path.Combine(o.contentDirectory, Orvandel.Core.LanguageManager.DocumentName), language);
        f.RequireLiterals(typeof(Orvandel.Core.GameInfo).Assembly);
        f.RequireLiterals(typeof(DesktopHost).Assembly);
        // Body text and headings at the window's scale, the sizes a first screen draws.
        f.Prewarm(36 * scale, false);
        f.Prewarm(36 * scale, true);
        f.Prewarm(120 * scale, true);
        return f;
    }

    /// <summary>The type's measures, once the type is made; until then a measure waits for it.</summary>
    private sealed class MeasureWhenReady(Task<FontSet> type) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => type.GetAwaiter().GetResult().regularMeasurer.MeasureWidth(text, fontSize);
        public float LineHeight(float fontSize) => type.GetAwaiter().GetResult().regularMeasurer.LineHeight(fontSize);
    }

    /// <summary>
    /// Waits for <see cref="HostOptions.prepare"/> and gives its exception, as a call on this thread would have thrown it.
    /// Meanwhile the window's thread uploads the glyph pictures made so far, which the first frame would otherwise wait for.
    /// </summary>
    public void WaitPrepared()
    {
        if (!prepared.IsCompleted) fonts.UploadPrewarmed(prepared);
        prepared.GetAwaiter().GetResult();
    }

    /// <summary>Opens the window, or explains why there can be none.</summary>
    public static DesktopHost Open(HostOptions o, TextWriter log)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) throw new NoDisplayException(problem);
        Directory.CreateDirectory(o.dataDirectory);
        return new DesktopHost(o, log);
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    private volatile bool closeRequested;

    /// <summary>Ends <see cref="Run"/> after the current frame; safe from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>The game ends the program: the window closes after this frame.</summary>
    void IAppLifetime.Quit() => RequestClose();

    /// <summary>The boss crown of the map, as the window's icon.</summary>
    private void SetIcon()
    {
        var icon = RenderPicture("Icons/MapSign/MapSign_2", 64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Called once, when <see cref="Run"/> has shown its first frame.</summary>
    public Action? firstFrameShown;

    /// <summary>The bench's floor: frames go through the whole host path but draw no node.</summary>
    public bool drawNothing;

    private static readonly Node[] NoRoots = [];

    /// <summary>Runs until the window is closed.</summary>
    public void Run()
    {
        ((IAsyncResult)prepared).AsyncWaitHandle.WaitOne();
        renderer.Warm(stage.input.Roots);
        int fps = -1;
        bool first = true;
        while (!Raylib.WindowShouldClose() && !closeRequested)
        {
            if (stage.targetFrameRate != fps) { fps = stage.targetFrameRate; Raylib.SetTargetFPS(Math.Max(0, fps)); }
            // A long stall (a dragged window, a breakpoint) must not jump the game's clock ahead.
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            Frame(dt, true);
            if (first)
            {
                first = false;
                firstFrameShown?.Invoke();
                // Baking the icon's picture costs a frame or so: not before the player sees the first one.
                if (showIcon) SetIcon();
            }
        }
    }

    /// <summary>One whole frame: input (when asked), clock, drawing, presenting.</summary>
    public void Frame(float dt, bool readInput)
    {
        UpdateLetterbox();
        if (scale <= 1e-4f)
        {
            // Minimised: the game's clock goes on, but there is nothing to draw or point at.
            stage.Advance(dt);
            audio.Update();
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return;
        }
        if (drawNothing)
        {
            Raylib.BeginDrawing();
            renderer.DrawToWindow(NoRoots, scale, new Vector2(letterbox.X, letterbox.Y));
            Raylib.EndDrawing();
            return;
        }
        if (readInput) ReadInput();
        stage.Advance(dt);
        audio.Update();
        renderer.time += dt;
        renderer.Prepare(stage.input.Roots);
        Present();
    }

    /// <summary>Draws the stage into the 1920×1080 design target (made on first use).</summary>
    public void DrawToTarget()
    {
        if (!hasTarget)
        {
            target = Raylib.LoadRenderTexture(EngineInfo.DesignWidth, EngineInfo.DesignHeight);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        renderer.Draw(stage.input.Roots);
        Raylib.EndTextureMode();
    }

    /// <param name="windowCapture">When given, the window's picture (bars included) is saved there.</param>
    private void Present(string? windowCapture = null)
    {
        Raylib.BeginDrawing();
        // Straight into the window at its own scale: sharper than scaling a finished 1920×1080
        // picture, and it saves a full-screen copy each frame.
        renderer.DrawToWindow(stage.input.Roots, scale, new Vector2(letterbox.X, letterbox.Y));
        if (windowCapture != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, windowCapture);
            Raylib.UnloadImage(img);
            if (!ok) throw new IOException($"could not write {windowCapture}");
        }
        Raylib.EndDrawing();
    }

    /// <summary>Draws one more frame and saves what the window shows, letterbox bars included.</summary>
    public void SaveWindowScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        UpdateLetterbox();
        renderer.Prepare();
        Present(full);
    }

    public void SetWindowSize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // The window manager answers asynchronously; give it a few frames.
        for (int i = 0; i < 10 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++) Frame(0, false);
    }

    private void UpdateLetterbox()
    {
        (letterbox, scale) = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Where the design picture sits in a window of this size, and its scale: centred, bars on two sides.</summary>
    public static (Rectangle dest, float scale) Letterbox(float windowWidth, float windowHeight)
    {
        float k = MathF.Min(windowWidth / EngineInfo.DesignWidth, windowHeight / EngineInfo.DesignHeight);
        float dw = EngineInfo.DesignWidth * k, dh = EngineInfo.DesignHeight * k;
        return (new Rectangle(MathF.Floor((windowWidth - dw) / 2), MathF.Floor((windowHeight - dh) / 2), dw, dh), k);
    }

    /// <summary>A window point in design units, for a picture placed at dest with this scale.</summary>
    public static Vector2 ToDesign(Vector2 windowPoint, Rectangle dest, float scale) =>
        new((windowPoint.X - dest.X) / scale, (windowPoint.Y - dest.Y) / scale);

    public Vector2 ToDesign(Vector2 windowPoint) => ToDesign(windowPoint, letterbox, scale);

    public Rectangle CurrentLetterbox { get { UpdateLetterbox(); return letterbox; } }

    private void ReadInput()
    {
        var input = stage.input;
        var p = ToDesign(Raylib.GetMousePosition());
        // Every frame, not only when the mouse moves: what lies under a still pointer changes too (scrolling, opening windows).
        input.PointerMove(p);
        // A tap whose press and release came in one frame is pressed now and released next frame.
        bool pressedNow = false;
        while (mouseButtons?.Next(ref pressedNow) is { } down) Button(down);
        // raylib's own state still counts: played automation events never pass the window library's callback.
        if (!pressedNow && Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(true);
        if (mouseButtons?.Count is null or 0 && Raylib.IsMouseButtonReleased(MouseButton.Left)) Button(false);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Scroll(p, new Vector2(-wheel.X, wheel.Y));

        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0)
        {
            if (ch < 0x10000) typed.Append((char)ch);
            else typed.Append(char.ConvertFromUtf32(ch));
        }
        if (typed.Length > 0) { input.Text(typed.ToString()); typed.Clear(); }

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) input.KeyPressed(Key.Paste);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.C)) input.KeyPressed(Key.Copy);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.A)) input.KeyPressed(Key.SelectAll);
        Repeat(KeyboardKey.Backspace, Key.Backspace);
        Repeat(KeyboardKey.Delete, Key.Delete);
        Repeat(KeyboardKey.Left, Key.Left);
        Repeat(KeyboardKey.Right, Key.Right);
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) input.KeyPressed(Key.Home);
        if (Raylib.IsKeyPressed(KeyboardKey.End)) input.KeyPressed(Key.End);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.KeyPressed(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.KeyPressed(Key.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.KeyPressed(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

        var want = CursorFor(input.HitTest(p));
        if (want != cursor) { Raylib.SetMouseCursor(want); cursor = want; }

        void Button(bool down)
        {
            if (down == buttonDown) return;
            buttonDown = down;
            if (down) input.PointerDown(p);
            else input.PointerUp(p);
        }

        void Repeat(KeyboardKey k, Key key)
        {
            if (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k)) input.KeyPressed(key);
        }
    }

    private static MouseCursor CursorFor(Node? hit)
    {
        for (var n = hit; n != null; n = n.parent)
        {
            switch (n)
            {
                case InputFieldNode f: return f.interactable ? MouseCursor.IBeam : MouseCursor.Default;
                case ButtonNode b: return b.interactable ? MouseCursor.PointingHand : MouseCursor.Default;
                case ToggleNode t: return t.interactable ? MouseCursor.PointingHand : MouseCursor.Default;
                case SliderNode s: return s.interactable ? MouseCursor.PointingHand : MouseCursor.Default;
                case PointerTrigger: return MouseCursor.PointingHand;
                case ScrollViewNode: return MouseCursor.Default;
            }
        }
        return MouseCursor.Default;
    }

    /// <summary>Draws the stage into the design target (1920×1080) and writes it as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        renderer.Prepare();
        DrawToTarget();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write {full}");
    }

    /// <summary>
    /// Writes one picture by resource path as a size×size PNG on a clear ground (portrait sheets,
    /// the avatars command). Call outside of a frame.
    /// </summary>
    public void SavePicture(string resourcePath, int size, string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = RenderPicture(resourcePath, size);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write {full}");
    }

    /// <summary>A picture by resource path as a CPU image with straight colours (the caller unloads it).</summary>
    public Image RenderPicture(string resourcePath, int size)
    {
        if (!art.TryGet(resourcePath, out _)) art.Prepare();
        if (!art.TryGet(resourcePath, out var sprite)) throw new InvalidOperationException($"no picture for {resourcePath}");
        var rt = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(sprite.texture, sprite.source, new Rectangle(0, 0, size, size), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UnloadRenderTexture(rt);
        Raylib.ImageFlipVertical(ref img);
        UnPremultiply(img);
        return img;
    }

    /// <summary>Pictures are kept premultiplied; a PNG wants straight colours.</summary>
    private static unsafe void UnPremultiply(Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var p = (byte*)img.Data;
        long n = (long)img.Width * img.Height;
        for (long i = 0; i < n; i++, p += 4)
        {
            int a = p[3];
            if (a == 0 || a == 255) continue;
            p[0] = (byte)Math.Min(255, p[0] * 255 / a);
            p[1] = (byte)Math.Min(255, p[1] * 255 / a);
            p[2] = (byte)Math.Min(255, p[2] * 255 / a);
        }
    }

    public void Dispose()
    {
        // The worker may still be using the stage and its sound.
        ((IAsyncResult)prepared).AsyncWaitHandle.WaitOne();
        stage.preferences.Save();
        audio.Dispose();
        renderer.Dispose();
        art.Dispose();
        fonts.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        if (scratchDirectory != null)
        {
            try { Directory.Delete(scratchDirectory, true); }
            catch (IOException) { } // a file still held open; the temp folder is cleaned eventually
            catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed class NoDisplayException(string message) : Exception(message);

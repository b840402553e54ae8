/*
 * Tests what really reaches the screen, the input system and the sound device by starting child
 * processes and reading their exit code, their printed lines and the PNG files they leave. Some
 * children are the program's own commands (screenshot, bench, avatars); others are this test
 * assembly run with a session name, which InputSession.Main dispatches. Pictures are read back
 * through PngPicture and judged by colour counts, single pixels or full comparison. Each test
 * names its temporary files after the process id and deletes them in a finally block, so a failed
 * check leaves nothing behind for the next run.
 */
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;

namespace Orvandel.Desktop.Tests;

/// <summary>The few tests that open a window; they run under the display that test.sh provides.</summary>
public class WindowTests
{
    /// <summary>
    /// The name must differ between tests, since the process id only keeps separate test runs
    /// apart.
    /// </summary>
    private static string TempPng(string name) =>
        Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-{name}.png");

    [Fact]
    public void Gallery_screenshot_shows_widgets_and_crisp_chinese_text()
    {
        var png = TempPng("gallery");
        try
        {
            var (exit, stdout, stderr) = ChildProgram.Run("screenshot", "--out", png, "--content", ChildProgram.ContentDirectory, "--scene", "gallery");
            // The child's output goes into the message because a failure inside it would otherwise
            // show only as an exit code.
            Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
            var pic = new PngPicture(png);
            // At this size one scene unit is one pixel, which is why scene rectangles are used
            // below directly as pixel positions.
            Assert.Equal((1920, 1080), (pic.width, pic.height));
            // A blank or single-colour frame has a handful of colours; the gallery has thousands.
            Assert.True(pic.DistinctColors() > 1000, $"only {pic.DistinctColors()} colours");

            var r = GalleryScene.ChineseTextRect;
            int x = (int)r.x, y = (int)r.y, w = (int)r.width, h = (int)r.height;
            // Light text glyphs, and the yellow of the coloured word, must both be drawn in the line's box.
            int light = pic.Count(x, y, w, h, c => PngPicture.Near(c, 0xE9, 0xEC, 0xF2, 40));
            // Blue tells the two text colours apart: here it may be at most 66, while the light
            // text needs at least 202, so no pixel is counted as both.
            int yellow = pic.Count(x, y, w, h, c => PngPicture.Near(c, 0xFF, 0xFC, 0x06, 60));
            Assert.True(light > 3000, $"{light} light text pixels in the Chinese line");
            Assert.True(yellow > 500, $"{yellow} yellow text pixels in the Chinese line");
            // Crisp: most of the glyph area is full-strength ink, not grey smear.
            int ink = pic.Count(x, y, w, h, c => c.R > 90);
            // The yellow word also passes the ink test (its red is near 255) but never counts as
            // light, so the share asked for stays below one half.
            Assert.True(light > ink * 0.45, $"{light} of {ink} inked pixels are full text colour");

            // The same button colour in three states: hover lightens, disabled mutes, press darkens.
            var layout = new global::Orvandel.Engine.Stage(new global::Orvandel.Engine.Platform.MemoryPreferences(), new SystemClock(), new global::Orvandel.Engine.Platform.XorShiftRandom(1));
            // The gallery is built again in this process, without a window, only to learn where
            // its buttons lie; the colours still come from the child's picture.
            GalleryScene.Build(layout);
            // Weighs the channels by how bright they look, in thousandths, so that integers
            // suffice: white gives 255000 and pure green 149685. Only the order of the results
            // matters.
            int Luma(string button)
            {
                var r = layout.root.Find(button)!.WorldRect; // a point inside the button, left of its label
                var c = pic[(int)r.x + 14, (int)r.center.Y];
                return c.R * 299 + c.G * 587 + c.B * 114;
            }
            int hover = Luma("Hovered"), disabled = Luma("Disabled"), pressed = Luma("Pressed");
            // The chain also fails when two states look the same, since both comparisons are
            // strict.
            Assert.True(hover > disabled && disabled > pressed, $"hover {hover}, disabled {disabled}, pressed {pressed}");
        }
        finally { File.Delete(png); }
    }

    [Fact]
    public void A_picture_file_under_content_art_replaces_the_procedural_one()
    {
        var content = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-content");
        var png = TempPng("art-file");
        try
        {
            // Only the fonts are copied, so the gem written below is the one picture file in this
            // content folder.
            CopyDirectory(Path.Combine(ChildProgram.ContentDirectory, "fonts"), Path.Combine(content, "fonts"));
            Directory.CreateDirectory(Path.Combine(content, "art", "Icons", "Gem"));
            // Gem_1 sits in the first quality frame of the gallery; make it plain magenta.
            var img = Raylib_cs.Raylib.GenImageColor(64, 64, new Raylib_cs.Color(255, 0, 255, 255));
            // The path under art mirrors the resource path Icons/Gem/Gem_1, which is how the file
            // is matched to the picture it replaces.
            Assert.True(Raylib_cs.Raylib.ExportImage(img, Path.Combine(content, "art", "Icons", "Gem", "Gem_1.png")));
            Raylib_cs.Raylib.UnloadImage(img);

            var (exit, stdout, stderr) = ChildProgram.Run("screenshot", "--out", png, "--content", content);
            Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
            var pic = new PngPicture(png);
            var frame = GalleryScene.FirstFrameRect;
            int magenta = pic.Count((int)frame.x, (int)frame.y, (int)frame.width, (int)frame.height, c => PngPicture.Near(c, 255, 0, 255, 10));
            // The file has 64 × 64 = 4096 pixels; asking for more than 3600 leaves room for edges
            // that are blended or covered.
            Assert.True(magenta > 60 * 60, $"{magenta} magenta pixels where the gem file should be");
            // Everything else still comes from the procedural pictures.
            Assert.Equal(0, pic.Count(0, 0, pic.width, (int)frame.y, c => PngPicture.Near(c, 255, 0, 255, 10)));
        }
        finally
        {
            File.Delete(png);
            if (Directory.Exists(content)) Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// Copies the files directly in the folder and no subfolders. Missing parent folders are
    /// created, but File.Copy throws if a target file already exists, so the target should be new.
    /// </summary>
    internal static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>
    /// The two sizes lie on either side of 16:9, so each axis gets its turn at having bars.
    /// </summary>
    [Theory]
    [InlineData(1000, 800)]   // taller than 16:9: bars above and below
    [InlineData(1400, 500)]   // wider: bars left and right
    public void A_resized_window_keeps_the_picture_letterboxed(int width, int height)
    {
        var png = TempPng($"window-{width}x{height}");
        try
        {
            var (exit, stdout, stderr) = ChildProgram.Run("screenshot", "--out", png, "--window", $"{width}x{height}", "--content", ChildProgram.ContentDirectory);
            Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
            var pic = new PngPicture(png);
            Assert.Equal((width, height), (pic.width, pic.height));
            // The expected place comes from the host's own mapping. A 16:9 picture in 1000 × 800
            // is about 562 high, leaving some 119 above and below; in 1400 × 500 it is about 889
            // wide, leaving some 256 at each side.
            var (dest, _) = DesktopHost.Letterbox(width, height);
            int bx = (int)dest.X, by = (int)dest.Y, bw = (int)dest.Width, bh = (int)dest.Height;
            // Without a bar on at least one axis, both conditional checks below would be skipped
            // and the test would pass without looking at any.
            Assert.True(bx > 10 || by > 10);
            // The bars are black, the picture starts with the slate background right inside them.
            if (by > 0) Assert.Equal(0, pic.Count(0, 0, width, by - 1, c => c.R + c.G + c.B > 30));
            // Stops one column short of the picture, because its left edge may be fractional and
            // the column there a blend of bar and picture.
            if (bx > 0) Assert.Equal(0, pic.Count(0, 0, bx - 1, height, c => c.R + c.G + c.B > 30));
            // Three pixels inside the corner, clear of any blended edge; the next check takes the
            // matching point at the opposite corner.
            Assert.True(PngPicture.Near(pic[bx + 3, by + 3], 0x1B, 0x1F, 0x2A, 8), $"corner is {pic[bx + 3, by + 3]}");
            Assert.True(PngPicture.Near(pic[bx + bw - 4, by + bh - 4], 0x1B, 0x1F, 0x2A, 8));
        }
        finally { File.Delete(png); }
    }

    [Fact]
    public void What_lies_under_a_full_screen_panel_is_skipped_only_when_the_panel_hides_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-cover");
        Directory.CreateDirectory(dir);
        try
        {
            // The child draws each case as a blue panel over a full green ground and saves it as
            // NAME.png, so any green in a pixel means the ground was drawn there.
            var (exit, _, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, "cover-session", ChildProgram.ContentDirectory, dir);
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            // The top-left corner and the right edge: green shows through wherever the blue panel lets it.
            foreach (var (name, corner, right) in new[] { ("opaque", false, false), ("translucent", true, true), ("rounded", true, false), ("narrow", false, true) })
            {
                var pic = new PngPicture(Path.Combine(dir, name + ".png"));
                // The corner is green for the translucent panel, whose alpha of 254 lets about one
                // level of 255 through, and for the rounded one, whose radius of 80 cuts the
                // corner away. Even one level counts, hence the test against 0.
                Assert.Equal(corner, pic[1, 1].G > 0);
                // The narrow panel covers 1800 of 1920 units, which is 900 of the window's 960
                // pixels, so the column at 958 lies outside it. The rounded panel reaches this
                // edge at mid-height, where its side is straight.
                Assert.Equal(right, pic[pic.width - 2, pic.height / 2].G > 0);
                // Without this, a panel that was never drawn could pass for one that lets green
                // through.
                Assert.True(pic[pic.width / 2, pic.height / 2].B > 200, $"{name}: no blue panel");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Settled_layers_look_as_drawn_live_and_a_change_under_one_shows_in_the_next_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-layers");
        Directory.CreateDirectory(dir);
        try
        {
            // The child saves each moment twice, once from its layers and once drawn live, and
            // prints how many layers were shown and redrawn.
            var (exit, stdout, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, "layer-session", ChildProgram.ContentDirectory, dir);
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            // Both moments are really drawn from layers, and the change redraws some of them.
            Assert.Matches(@"settled: [1-9]\d* layers shown, 0 drawn again", stdout);
            Assert.Matches(@"changed: [1-9]\d* layers shown, [1-9]\d* drawn again", stdout);
            // After the sweep and a long rest the layers must be in use again with nothing left to
            // redraw. The swept moment has no count to meet and is judged by its pictures alone.
            Assert.Matches(@"rested: [1-9]\d* layers shown, 0 drawn again", stdout);
            foreach (var name in new[] { "settled", "changed", "swept", "rested" })
            {
                var cached = new PngPicture(Path.Combine(dir, name + ".png"));
                var live = new PngPicture(Path.Combine(dir, name + "-live.png"));
                // A layer is composed once and then laid over the rest: translucent edges may round one or two levels apart.
                int off = 0, worst = 0;
                for (int y = 0; y < cached.height; y++)
                    for (int x = 0; x < cached.width; x++)
                    {
                        Raylib_cs.Color a = cached[x, y], b = live[x, y];
                        // The distance is the largest difference in any one colour channel: (10,
                        // 20, 30) against (12, 20, 29) gives 2. Alpha is left out.
                        int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                        worst = Math.Max(worst, d);
                        // Up to three levels are accepted; a single pixel that is further off
                        // fails the moment. The worst distance is kept only for the message.
                        if (d > 3) off++;
                    }
                Assert.True(off == 0, $"{name}: {off} pixels differ from the live drawing (worst {worst})");
            }
            // The red panel (left of its texts) and the hovered button show in the first frame after the change.
            var before = new PngPicture(Path.Combine(dir, "settled.png"));
            var after = new PngPicture(Path.Combine(dir, "changed.png"));
            // The session's window is 1280 wide, so scene positions shrink by two thirds: (48,
            // 300) is read at pixel (32, 200) and (78, 600) at (52, 400).
            var k = 1280 / 1920f;
            Assert.True(PngPicture.Near(after[(int)(48 * k), (int)(300 * k)], 200, 30, 30, 8), $"panel {after[(int)(48 * k), (int)(300 * k)]}");
            // The wide tolerance of 60 makes sure the panel was nowhere near red before, so the
            // red seen afterwards is the change itself.
            Assert.False(PngPicture.Near(before[(int)(48 * k), (int)(300 * k)], 200, 30, 30, 60));
            var b0 = before[(int)(78 * k), (int)(600 * k)];
            var b1 = after[(int)(78 * k), (int)(600 * k)];
            // Hovering lightens the button; the margin of 20 over the three channels keeps
            // rounding from passing as a hover.
            Assert.True(b1.R + b1.G + b1.B > b0.R + b0.G + b0.B + 20, $"hovered button {b1} against {b0}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Bench_json_gives_every_figure_with_the_floor_measured_alongside()
    {
        // The counts are as small as they can usefully be: the test checks that every figure is
        // present and plausible, not how fast the machine is.
        var (exit, stdout, stderr) = ChildProgram.Run("bench", "--json", "--content", ChildProgram.ContentDirectory, "--frames", "12", "--warmup", "2",
            "--map-seeds", "2", "--battles", "2", "--sim-runs", "1", "--startup-runs", "1");
        Assert.True(exit == 0, $"exit {exit}\n{stderr}");
        using var doc = System.Text.Json.JsonDocument.Parse(stdout);
        var r = doc.RootElement;
        Assert.True(r.GetProperty("floor").GetProperty("median_ms").GetDouble() > 0);
        Assert.True(r.GetProperty("floor").GetProperty("p99_ms").GetDouble() > 0);
        // The scene list comes from the command itself, so a scene added there must also appear in
        // the JSON.
        foreach (var scene in BenchCommand.DefaultScenes)
        {
            var s = r.GetProperty("scenes").GetProperty(scene);
            foreach (var key in new[] { "median_ms", "p99_ms", "ratio_median", "ratio_p99" }) Assert.True(s.GetProperty(key).GetDouble() > 0, $"{scene} {key}");
            // Zero is a valid result here, since a frame may allocate nothing; the times above
            // must be greater than zero.
            Assert.True(s.GetProperty("bytes_per_frame").GetDouble() >= 0);
        }
        Assert.True(r.GetProperty("map_build_median_ms").GetDouble() > 0);
        var b = r.GetProperty("battles_per_second");
        Assert.True(b.GetProperty("one_core").GetDouble() > 0 && b.GetProperty("all_cores").GetDouble() > 0);
        // The child runs on the same machine with the same processor limits, so both processes
        // should count the same cores.
        Assert.Equal(Environment.ProcessorCount, b.GetProperty("cores").GetInt32());
        Assert.True(r.GetProperty("sim_ms_per_run_median").GetDouble() > 0);
        var st = r.GetProperty("startup");
        foreach (var key in new[] { "game_ms", "bare_ms", "ratio" }) Assert.True(st.GetProperty(key).GetDouble() > 0, key);
    }

    /// <summary>
    /// The cases are an empty display name and a display number with no server behind it. The
    /// second holds only while nothing on the machine serves :97.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":97")]
    public void Without_a_usable_display_the_program_says_so_instead_of_crashing(string display)
    {
        var (exit, _, stderr) = ChildProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = display },
            "screenshot", "--out", TempPng("nodisplay"), "--content", ChildProgram.ContentDirectory);
        // Exit code 1 with a message is a reported error; an unhandled exception would end the
        // process with another code.
        Assert.Equal(1, exit);
        Assert.Contains("display", stderr);
    }
}

/// <summary>
/// Drives a real window in a child process. The session turns scene positions into window pixels,
/// and the host has to turn them back, so a fault in the letterbox mapping would make the clicks
/// miss their widgets.
/// </summary>
public class InputTests
{
    [Fact]
    public void Mouse_wheel_and_keys_reach_the_widgets_through_the_letterbox_and_F11_toggles_full_screen()
    {
        var (exit, stdout, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, "input-session", ChildProgram.ContentDirectory);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The whole output is compared in order, so a line added to or moved in the session has to
        // be changed here as well.
        Assert.Equal(new[]
        {
            "clicks 1",               // the enabled button once; the disabled one not at all
            "nickname 粘贴Past",       // Ctrl+V pasted the clipboard, Backspace took one off
            "scrolled 240",           // two wheel notches of 120 units
            "slider 0.25",            // pressed a quarter along the track
            "toggle True",
            "focused False",          // Escape leaves the text field
            "full screen True",       // F11 fills the monitor
            "window 1000x800",        // and F11 again gives the window back
        }, lines);
    }
}

/// <summary>
/// Sends clicks from outside through xdotool, which must be installed and needs an X display.
/// Unlike the scripted session, no frame is drawn on purpose between press and release.
/// </summary>
public class TapTests
{
    /// <summary>xdotool's click sends press and release at once, so both reach the window in one frame.</summary>
    [Fact]
    public void A_click_whose_press_and_release_arrive_together_still_clicks_and_a_double_click_clicks_twice_on_a_button_and_a_map_node()
    {
        var (exit, stdout, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, "tap-session", ChildProgram.ContentDirectory);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The counter is not reset between the two steps: one click, then two more make 3. The map
        // node counts as chosen when the path grew by one place or another window has opened over
        // the map.
        Assert.Equal(new[] { "single 1", "double 3", "map node True" }, lines);
    }
}

/// <summary>
/// Plays sound in a child process, so that the ALSA configuration it needs can be set in its
/// environment alone and the test process keeps its own.
/// </summary>
public class AudioTests
{
    [Fact]
    public void Synthesised_music_and_effects_play_on_a_real_device()
    {
        // ALSA's null device: a real output that needs no sound card.
        var conf = Path.Combine(Path.GetTempPath(), $"orvandel-asound-{Environment.ProcessId}.conf");
        // Makes the null device the default one, which accepts sound and discards it.
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        try
        {
            var (exit, stdout, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll",
                new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf }, "audio-session");
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            // This is the second piece the session asks for, so its name also shows that the
            // switch from the first one took effect.
            Assert.Contains("music New Hope_Drums Only", stdout);
            // Where the sound library exists, the null device must really open.
            if (File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2")) Assert.Contains("device True", stdout);
        }
        finally { File.Delete(conf); }
    }
}

/// <summary>
/// Checks the procedural pictures by their pixels. Most tests go through the picture session, which
/// takes pairs of resource path and output file and writes each picture at 128 pixels; the last one
/// runs the avatars command.
/// </summary>
public class PictureTests
{
    [Fact]
    public void A_portrait_is_written_as_a_128_pixel_png_with_a_clear_ground()
    {
        var png = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-avatar.png");
        try
        {
            var (exit, _, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null,
                "picture-session", ChildProgram.ContentDirectory, "Icons/Avatar/Avatar_3", png);
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            var pic = new PngPicture(png);
            Assert.Equal((128, 128), (pic.width, pic.height));
            Assert.Equal(0, pic[0, 0].A);          // the rounded corner stays clear
            Assert.Equal(255, pic[64, 64].A);      // the face is solid
            // Colours are counted at five bits per channel, so slight shading alone adds few of
            // them.
            Assert.True(pic.DistinctColors() > 50, "a picture, not a flat fill");
        }
        finally { File.Delete(png); }
    }

    [Fact]
    public void Every_gear_category_draws_its_own_pictogram()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-gear");
        Directory.CreateDirectory(dir);
        try
        {
            var categories = Enum.GetValues<Orvandel.Core.GearCategory>();
            var args = new List<string> { "picture-session", ChildProgram.ContentDirectory };
            // The icon id is the category's number times 100 plus 2, so category 3 asks for item
            // 302. All pairs go to one child, which spares opening a window for each category.
            foreach (var c in categories) args.AddRange([ProceduralArtTests.GearIconPath((int)c * 100 + 2), Path.Combine(dir, c + ".png")]);
            var (exit, _, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, args.ToArray());
            Assert.True(exit == 0, $"exit {exit}: {stderr}");

            var masks = new Dictionary<Orvandel.Core.GearCategory, bool[]>();
            foreach (var c in categories)
            {
                var pic = new PngPicture(Path.Combine(dir, c + ".png"));
                var mask = new bool[pic.width * pic.height];
                // Keeps only the shape: a pixel belongs to it when it is more than half opaque,
                // whatever its colour.
                for (int y = 0; y < pic.height; y++)
                    for (int x = 0; x < pic.width; x++) mask[y * pic.width + x] = pic[x, y].A > 128;
                // At 128 × 128 there are 16384 pixels, so a pictogram has to fill more than 327 of
                // them.
                Assert.True(mask.Count(m => m) > mask.Length / 50, $"{c} draws next to nothing: {mask.Count(m => m)} pixels");
                Assert.True(pic.DistinctColors() > 4, $"{c} is a flat fill");
                masks[c] = mask;
            }
            // Tell the shapes apart by their outline: two categories sharing a pictogram would match almost everywhere.
            foreach (var a in categories)
                foreach (var b in categories.Where(b => b > a))
                {
                    // Compares the two masks pixel by pixel and counts where just one of them is
                    // filled; more than 409 of 16384 must differ. Taking only b > a visits each
                    // pair once and never compares a category with itself.
                    int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                    Assert.True(differ > masks[a].Length / 40, $"{a} and {b} look alike");
                }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_hero_portrait_follows_the_hair_face_and_job_of_its_hero_row()
    {
        // Heroes 0 and 4 are both warriors with their own hair and face; give 4 the hair and face of 0.
        var dir = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-looks");
        var content = Path.Combine(dir, "content");
        try
        {
            WindowTests.CopyDirectory(Path.Combine(ChildProgram.ContentDirectory, "fonts"), Path.Combine(content, "fonts"));
            File.Copy(Path.Combine(ChildProgram.ContentDirectory, "language.json"), Path.Combine(content, "language.json"));
            var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ChildProgram.ContentDirectory, "config.json")))!;
            var heros = config["heros"]!.AsArray();
            // These two checks guard the premise: the shipped rows must share a job and differ in
            // hair or face. If the data changes so that they no longer do, choose another pair of
            // heroes.
            Assert.Equal((int)heros[0]!["job"]!, (int)heros[4]!["job"]!);
            Assert.NotEqual(((int)heros[0]!["hairId"]!, (int)heros[0]!["faceId"]!), ((int)heros[4]!["hairId"]!, (int)heros[4]!["faceId"]!));
            heros[4]!["hairId"] = (int)heros[0]!["hairId"]!;
            heros[4]!["faceId"] = (int)heros[0]!["faceId"]!;
            // The edited folder now holds the fonts, the language document and this configuration,
            // with only the hair and face of hero 4 changed.
            File.WriteAllText(Path.Combine(content, "config.json"), config.ToJsonString());

            // Draws one hero from the given content folder in a fresh child and returns its pixels
            // as bytes, so two portraits can be compared whole. The Guid keeps file names apart
            // when both folders have the same last name.
            byte[] Portrait(string from, int hero)
            {
                var png = Path.Combine(dir, $"{Path.GetFileName(from)}-{hero}-{Guid.NewGuid():N}.png");
                var (exit, _, stderr) = ChildProgram.RunAssembly("Orvandel.Desktop.Tests.dll", null, "picture-session", from, "Icons/Avatar/Avatar_" + hero, png);
                Assert.True(exit == 0, $"exit {exit}: {stderr}");
                var pic = new PngPicture(png);
                var bytes = new byte[pic.width * pic.height * 4];
                for (int y = 0; y < pic.height; y++)
                    for (int x = 0; x < pic.width; x++)
                    {
                        var c = pic[x, y];
                        // Four bytes for each pixel, row after row: in a picture 128 wide, pixel
                        // (2, 1) starts at (128 + 2) * 4 = 520.
                        int i = (y * pic.width + x) * 4;
                        (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
                    }
                return bytes;
            }

            var shipped0 = Portrait(ChildProgram.ContentDirectory, 0);
            var shipped4 = Portrait(ChildProgram.ContentDirectory, 4);
            // The portraits must differ before the edit, or their being equal afterwards would
            // prove nothing.
            Assert.NotEqual(shipped0, shipped4);
            // Same job, hair and face: the same portrait, whatever the id.
            Assert.Equal(shipped0, Portrait(content, 4));
            // Hero 0 was not edited, so its portrait must stay the same in the other folder too.
            Assert.Equal(shipped0, Portrait(content, 0));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_avatars_command_writes_one_portrait_per_hero_enemy_and_summoned_row()
    {
        // The folder is not created here; the command has to do that itself.
        var dir = Path.Combine(Path.GetTempPath(), $"orvandel-test-{Environment.ProcessId}-avatars");
        try
        {
            var (exit, stdout, stderr) = ChildProgram.Run("avatars", "--out", dir, "--content", ChildProgram.ContentDirectory);
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            var config = Orvandel.Core.ConfigManager.Load(Path.Combine(ChildProgram.ContentDirectory, "config.json"));
            var files = Directory.GetFiles(dir, "*.png").Select(Path.GetFileName).ToHashSet();
            // One file for every row of the three tables. Two rows that shared a file name would
            // overwrite each other and leave the count short.
            Assert.Equal(config.heros.Count + config.enemys.Count + config.summoneds.Count, files.Count);
            // The three names show the prefix used for each table: heroes, enemies and summoned
            // units.
            Assert.Contains("Avatar_4.png", files);
            Assert.Contains("EnemyAvatar_93.png", files);
            Assert.Contains("S_Avatar_0.png", files);
            var pic = new PngPicture(Path.Combine(dir, "EnemyAvatar_93.png"));
            Assert.Equal((128, 128), (pic.width, pic.height));
            Assert.Contains("portraits", stdout);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

/*
 * Tests the parts of the desktop program that can be judged without playing in a window: the
 * command line, the mapping between window and design coordinates, the choice of pictograms and
 * the synthesized sounds. Most tests call the code in this process, and CommandLineTests.Run does
 * so for whole command lines with captured output. Those that depend on a real process, such as
 * the data folder lock and the kill during saves, go through ChildProgram.
 */
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Run;

namespace Orvandel.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splits at spaces, so an argument in these lines cannot hold one. Output and error come back
    /// apart, which lets a test demand that one of them is empty.
    /// </summary>
    static (int code, string output, string error) Run(string line)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        int code = Cli.Run(Program.Root, line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("screenshot --out a.png --content c --language zh", "c", null, 1)]
    [InlineData("--content c --data-dir d screenshot --out a.png", "c", "d", null)]
    [InlineData("--language=en screenshot --data-dir=d --out=a.png", null, "d", 0)]
    public void Global_options_stand_before_or_after_the_command(string line, string? content, string? data, int? language)
    {
        // Only parsed, not run, so the folders and files named in the rows need not exist.
        var result = Program.Root.Parse(line.Split(' '));
        Assert.Empty(Cli.Problems(result));
        Assert.Equal("screenshot", result.CommandResult.Command.Name);
        var cl = new CommandLine(result);
        // Null stands for an option that was not given; the languages come out as numbers, en as 0
        // and zh as 1.
        Assert.Equal((content, data, language), (cl.contentDir, cl.dataDir, cl.languageId));
    }

    /// <summary>
    /// Exit code 2 is for lines that cannot be understood or hold a value out of range; a
    /// well-formed line that fails on its paths gives 1, as tested further down. A line without a
    /// command is judged as one for the game, as the --frob row shows.
    /// </summary>
    [Theory]
    [InlineData("frob", "unknown command \"frob\"")]
    [InlineData("sm --seed 3", "(did you mean sim?)")]
    [InlineData("--frob", "unknown option --frob for the game")]
    [InlineData("screenshot --out a.png --sceen menu", "unknown option --sceen for screenshot (did you mean --scene?)")]
    [InlineData("sim", "--seed")]
    [InlineData("sim --seed 3 stray", "sim takes no word \"stray\"")]
    [InlineData("sim --seed 0", "--seed must be a whole number from 1 to 991653804628742, not \"0\"")]
    [InlineData("sim --seed x", "--seed must be a whole number from 1 to 991653804628742, not \"x\"")]
    [InlineData("sim --seed 3 --difficulty 12", "--difficulty must be a whole number from 0 to 11")]
    [InlineData("sim --seed 3 --runs 0", "--runs must be a whole number from 1 to")]
    [InlineData("bench --frames many", "--frames must be a whole number from 10 to")]
    [InlineData("--window 10x10", "--window must be WIDTHxHEIGHT")]
    [InlineData("validate --language fr", "--language must be one of en, zh, not \"fr\"")]
    [InlineData("screenshot --out", "--out")]
    [InlineData("screenshot", "screenshot needs --out FILE")]
    [InlineData("codes", "codes needs a command")]
    [InlineData("codes add ONLY", "VALUE")]
    public void Bad_command_lines_say_what_is_allowed_and_exit_2(string line, string message)
    {
        var (code, output, error) = Run(line);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Contains("usage: orvandel", error);
        // Complaints and usage go to the error stream only, so whatever reads the output never
        // takes them for results.
        Assert.Empty(output);
    }

    [Theory]
    [InlineData("sim --help", "--seed <S> (REQUIRED)", "a whole number from 0 to 11")]
    [InlineData("bench --help", "--frames <N>", "[default: 600]")]
    [InlineData("--help", "screenshot", "--language <en|zh>")]
    [InlineData("codes add --help", "CODE", "VALUE")]
    public void Each_command_has_help_with_its_options_and_ranges(string line, string a, string b)
    {
        var (code, output, _) = Run(line);
        Assert.Equal(0, code);
        Assert.Contains(a, output);
        Assert.Contains(b, output);
    }

    [Fact]
    public void Version_is_the_bare_version()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal(Program.Version, output.Trim());
        // .NET can append build metadata to a version after a plus sign; it must not show here.
        Assert.DoesNotContain("+", output);
    }

    /// <summary>
    /// The first two rows rely on Linux paths: /proc/version is a file, and nothing can be created
    /// below /dev/null.
    /// </summary>
    [Theory]
    [InlineData("codes list --data-dir /proc/version", "is a file, not a folder")]
    [InlineData("codes list --data-dir /dev/null/x", "cannot be made")]
    [InlineData("validate --content /no/such/folder", "does not exist")]
    public void Unusable_paths_are_a_message_and_exit_1(string line, string message)
    {
        var (code, _, error) = Run(line);
        Assert.Equal(1, code);
        Assert.Contains(message, error);
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData(new[] { "frob" }, 2, "unknown command")]
    [InlineData(new[] { "--backend", "ftp://example.org" }, 2, "--backend: the backend address must be an http(s) address")]
    [InlineData(new[] { "screenshot", "--out", "x.png", "--scene", "nowhere" }, 2, "unknown scene")]
    public void The_program_exits_2_on_a_bad_line(string[] args, int exit, string message)
    {
        var (code, _, stderr) = ChildProgram.Run(args);
        Assert.Equal(exit, code);
        Assert.Contains(message, stderr);
        Assert.Contains("usage: orvandel", stderr);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("orvandel-lock").FullName;
        try
        {
            // This process holds the lock while the child runs. The variable belongs to the try
            // block, so the lock is released before the finally deletes the folder.
            using var held = Orvandel.Engine.Platform.DataFolderLock.TryTake(dir, out _);
            var (code, _, stderr) = ChildProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--data-dir", dir);
            Assert.Equal(1, code);
            Assert.Contains("already using the data folder", stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Kill_9_during_saves_never_leaves_a_broken_store()
    {
        // The command does the killing and counting itself; the test asks for four trials and
        // reads the summary.
        var (code, stdout, stderr) = ChildProgram.Run("savecrash", "--trials", "4");
        Assert.True(code == 0, stderr);
        Assert.Contains("4 trials, 0 failures", stdout);
    }

    [Fact]
    public void Screenshot_list_names_the_gallery()
    {
        var (code, stdout, _) = ChildProgram.Run("screenshot", "--list");
        Assert.Equal(0, code);
        // Compares whole trimmed lines, so a longer name that merely contains "gallery" would not
        // do.
        Assert.Contains("gallery", stdout.Split('\n', StringSplitOptions.TrimEntries));
    }
}

public class LetterboxTests
{
    /// <summary>
    /// For 1000x800 the width decides: 1000 / 1920 = 0.5208, the height is 1080 * 0.5208 = 562.5,
    /// and the bar of (800 - 562.5) / 2 = 118.75 is cut to 118. For 1400x500 the height decides:
    /// 500 / 1080 = 0.463 gives a width of 888.9 and a side bar of 255.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1000, 800, 0, 118, 1000, 562.5)]
    [InlineData(1400, 500, 255, 0, 888.9, 500)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]
    public void The_picture_is_centred_and_keeps_its_shape(int w, int h, float x, float y, float dw, float dh)
    {
        var (dest, scale) = DesktopHost.Letterbox(w, h);
        Assert.Equal(x, dest.X, 0.6f);
        Assert.Equal(y, dest.Y, 0.6f);
        Assert.Equal(dw, dest.Width, 0.6f);
        Assert.Equal(dh, dest.Height, 0.6f);
        // The scale is window pixels per design unit, so ToDesign has to divide by it.
        Assert.Equal(dest.Width / EngineInfo.DesignWidth, scale, 0.001f);
    }

    [Fact]
    public void Mouse_points_map_back_to_design_units()
    {
        var (dest, scale) = DesktopHost.Letterbox(1000, 800);
        Assert.Equal(new Vector2(0, 0), DesktopHost.ToDesign(new Vector2(dest.X, dest.Y), dest, scale));
        var centre = DesktopHost.ToDesign(new Vector2(500, 400), dest, scale);
        Assert.Equal(960, centre.X, 0.5f);
        // With the bar at 118, (400 - 118) / 0.5208 gives about 541.4 instead of 540, hence the
        // wider tolerance than for X.
        Assert.Equal(540, centre.Y, 2f); // the bar is rounded down to whole window pixels
        // A point in the bar lies outside the design area, so nothing on the stage is hit there.
        Assert.True(DesktopHost.ToDesign(new Vector2(500, 50), dest, scale).Y < 0);
    }
}

public class ProceduralArtTests
{
    [Theory]
    [InlineData("Icons/Frame/Frame_3", ProceduralArt.Kind.Frame, 3, "")]
    [InlineData("Icons/Gem/Gem_12", ProceduralArt.Kind.Gem, 12, "")]
    [InlineData("Icons/Equipment/Armor/ARMOR 12", ProceduralArt.Kind.Equipment, 12, "Armor")]
    [InlineData("Icons/Equipment/DuelistOffhand/DUELISTOFFHAND 5", ProceduralArt.Kind.Equipment, 5, "DuelistOffhand")]
    [InlineData("Icons/SummonedAvatar/S_Avatar_4", ProceduralArt.Kind.SummonedAvatar, 4, "")]
    [InlineData("Icons/EnemyAvatar/EnemyAvatar_93", ProceduralArt.Kind.EnemyAvatar, 93, "")]
    [InlineData("Icons/Avatar/Avatar_7", ProceduralArt.Kind.Avatar, 7, "")]
    [InlineData("Icons/MapSign/MapSign_2", ProceduralArt.Kind.MapSign, 2, "")]
    [InlineData("Icons/PrizeSign/PrizeSign_3", ProceduralArt.Kind.Prize, 3, "")]
    [InlineData("Icons/BG/BG_1", ProceduralArt.Kind.Background, 1, "")]
    [InlineData("Icons/Buff/Buff_48", ProceduralArt.Kind.Buff, 48, "")]
    [InlineData("Prefabs/Enemy/Enemy_3", ProceduralArt.Kind.EnemyBody, 3, "")]
    [InlineData("Sprites/Unknown/Thing_8", ProceduralArt.Kind.Other, 8, "")]
    public void A_path_names_its_pictogram_and_number(string path, ProceduralArt.Kind kind, int number, string detail)
    {
        // The number is the one at the end of the path. In these rows only equipment has a detail,
        // taken from the folder and not from the upper-case file name, and an unknown folder gives
        // Other but keeps its number.
        Assert.Equal((kind, number, detail), ProceduralArt.Classify(path));
    }

    /// <summary>The game's icon path of a gear id, as its screens ask for it.</summary>
    public static string GearIconPath(int gearId) => Orvandel.Core.GameManager.EquipIconPath(gearId);

    [Fact]
    public void Every_gear_category_of_the_game_reaches_its_own_pictogram()
    {
        var seen = new HashSet<int>();
        foreach (var c in Enum.GetValues<Orvandel.Core.GearCategory>())
        {
            // The id is the category times 100 plus an index, so category 3 gives 302. The path
            // must carry the index 2 as its number and still lead back to the category.
            var path = GearIconPath((int)c * 100 + 2);
            var (kind, number, _) = ProceduralArt.Classify(path);
            Assert.Equal((ProceduralArt.Kind.Equipment, 2), (kind, number));
            Assert.Equal((int)c, ProceduralArt.GearCategoryOf(path));
            // Add returns false for a value already in the set, so two categories that share a
            // pictogram fail here.
            Assert.True(seen.Add(ProceduralArt.GearCategoryOf(path)));
        }
    }
}

public class SoundSynthTests
{
    [Theory]
    [InlineData("SoundEffects/thunder")]
    [InlineData("SoundEffects/Sword Stab (Flesh) 4")]
    [InlineData("SoundEffects/sfx_sounds_button1")]
    public void Effects_are_audible_mono_wav_and_the_same_every_time(string name)
    {
        var wav = SoundSynth.Effect(name);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size field leaves out the 4-byte tag and its own 4 bytes.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        int peak = 0;
        // Samples are 16-bit and start after the 44-byte header. The cast to int matters: Math.Abs
        // on a short throws for -32768.
        for (int i = 44; i + 1 < wav.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(wav, i)));
        Assert.True(peak > 3000, $"peak {peak}");
        // Compares the contents byte by byte, so any randomness in the synthesis has to be
        // repeatable for a given name.
        Assert.Equal(wav, SoundSynth.Effect(name));
    }

    [Fact]
    public void Music_loops_for_several_seconds_and_differs_by_name()
    {
        var a = SoundSynth.Music("Caketown1");
        var b = SoundSynth.Music("New Hope_Drums Only");
        // Rate samples a second, two bytes each, for eight seconds.
        Assert.True(a.Length > SoundSynth.Rate * 2 * 8, "at least eight seconds");
        Assert.NotEqual(a, b);
    }
}

// The game's start reads its documents before the line is parsed, for the folder the line names; any line it cannot
// tell for sure gives none, and the start reads them after parsing as before.
public class EarlyContentFolderTests
{
    /// <summary>
    /// {0} stands for the shipped content folder, which is also the answer for the empty line. A
    /// row gives no folder when the line names a command, uses a response file, has an unknown
    /// option, lacks the value or names a folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--content {0}", true)]
    [InlineData("--content={0} --data-dir d --window 1280x720", true)]
    [InlineData("--window 1280x720 --language en --content {0}", true)]
    [InlineData("validate --content {0}", false)]
    [InlineData("--content {0} screenshot", false)]
    [InlineData("--help", false)]
    [InlineData("@line.rsp", false)]
    [InlineData("--content", false)]
    [InlineData("--content /no/such/folder", false)]
    [InlineData("--frob --content {0}", false)]
    public void Only_a_line_that_plays_the_game_names_a_folder(string line, bool named)
    {
        var content = ChildProgram.ContentDirectory;
        // The folder is filled in before the split, so the test needs a content path without
        // spaces.
        var args = string.Format(System.Globalization.CultureInfo.InvariantCulture, line, content).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var folder = GameCommand.ContentFolderOf(args);
        if (named) Assert.Equal(Path.GetFullPath(content), folder);
        else Assert.Null(folder);
    }
}

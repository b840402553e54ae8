/*
 * Tests that saving survives a sudden kill. Run starts a series of trials, each in its own
 * temporary folder; Trial launches this same program with the hidden save-loop command, waits for
 * its first save, kills it after a random delay and inspects the store. Loop, running in the
 * child, prints a save's number only once that save has finished, and this output is the only link
 * between the two processes. The store must therefore hold at least the last number printed.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Orvandel.Engine.Platform;
using Orvandel.State;

namespace Orvandel.Desktop.Commands;

/// <summary>
/// <c>orvandel savecrash [--trials N] [--seed S]</c>: kills a saving process with SIGKILL at a random moment,
/// N times, and checks after each kill that the store still reads whole and holds the last save the process
/// had finished. Prints the trials and the failures; exit 1 on any failure.
/// </summary>
public static class SaveCrashCommand
{
    static readonly Option<int> Trials = Cli.Whole("--trials", "N", 1, 100_000, "how many kills", 50);
    /// <summary>
    /// Fixes the sequence of delays, not the exact point of each kill, which still depends on how
    /// fast the child runs.
    /// </summary>
    static readonly Option<int> Seed = Cli.Whole("--seed", "S", 0, int.MaxValue, "the seed of the kill times", 1);
    static readonly Option<string?> LoopFolder = Cli.Text("--folder", "DIR", "the folder to save into", required: true);

    public static readonly Command Definition = Cli.Command("savecrash",
        "kill -9 a process in the middle of its saves, N times; print the trials and the failures", Run, Trials, Seed);

    /// <summary>The saving process the test kills; not for players.</summary>
    public static readonly Command LoopDefinition = Hidden(Cli.Command("save-loop", "saves a growing profile until killed", Loop, LoopFolder));

    static Command Hidden(Command c)
    {
        c.Hidden = true;
        return c;
    }

    sealed class Clock : IClock
    {
        public long UtcMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        public DateTime LocalNow => DateTime.Now;
    }

    /// <summary>Saves over and over; after each finished save prints its number.</summary>
    static int Loop(CommandLine cl)
    {
        // Trial opens the same file name in the same folder, so the two must change together.
        var prefs = new FilePreferences(Path.Combine(cl.Get(LoopFolder)!, "prefs.json"), new Clock());
        var profile = new PlayerData { maxGold = 4, heroDatas = [new BeliefData(4, [1, 2]), new BeliefData(5, [3, 4])], pickHeros = [4, 5] };
        var output = cl.output;
        for (int n = 1; ; n++)
        {
            // The same number goes into the profile and into the "saves" entry before one Save;
            // Trial takes a difference between them as a store mixed from two saves.
            profile.numberOfAds = n;
            // Adds an entry each round, so the text to write keeps growing, while the values stay
            // between 0 and 96.
            profile.achievements.Add(n % 97);
            prefs.SetInt("saves", n);
            prefs.SetString(PPKey.playerData, StoredJson.Write(profile));
            prefs.Save();
            if (prefs.SaveProblem != null) { cl.error.WriteLine(prefs.SaveProblem); return 1; }
            // Printed only after Save has returned without a problem, and flushed at once, because
            // a number stuck in a buffer would be lost in the kill and weaken the check.
            output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    static int Run(CommandLine cl)
    {
        int trials = cl.Get(Trials);
        var random = new Random(cl.Get(Seed));
        int failures = 0, killedMidWrite = 0;
        long totalSaves = 0;
        for (int t = 0; t < trials; t++)
        {
            var folder = Directory.CreateTempSubdirectory("orvandel-savecrash").FullName;
            try
            {
                // The upper bound is exclusive, so delays run from 5 to 119 milliseconds.
                var (problem, acknowledged, tempLeft) = Trial(folder, random.Next(5, 120));
                totalSaves += acknowledged;
                // A leftover temporary file is no failure; the count shows how many kills landed
                // during a write.
                if (tempLeft) killedMidWrite++;
                if (problem != null)
                {
                    failures++;
                    cl.error.WriteLine($"trial {t + 1}: {problem}");
                }
            }
            finally { Directory.Delete(folder, true); }
        }
        cl.output.WriteLine($"savecrash: {trials} trials, {failures} failures; {killedMidWrite} kills left a temporary file behind, {totalSaves} saves finished before the kills");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>One kill: null when the store read whole with at least the last finished save.</summary>
    static (string? problem, int acknowledged, bool tempLeft) Trial(string folder, int delayMs)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is dotnet itself, which needs the
        // assembly path before the command's own arguments.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "save-loop", "--folder", folder }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        int acknowledged = 0;
        var firstSave = new ManualResetEventSlim();
        // Reads on a separate task so that the child cannot block on a full pipe while this thread
        // waits or sleeps.
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
                if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                {
                    Volatile.Write(ref acknowledged, n);
                    firstSave.Set();
                }
        });
        // The delay starts at the first save, not at process start; otherwise a kill could hit a
        // child that had stored nothing yet.
        if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            return ($"the saving process never saved: {p.StandardError.ReadToEnd()}", 0, false);
        }
        Thread.Sleep(delayMs);
        p.Kill(); // SIGKILL: no handler, no flush, no finally
        p.WaitForExit();
        // Lines already in the pipe stay readable after the kill. Draining them first makes the
        // number below the last one the child printed, not an older one.
        reader.Wait(TimeSpan.FromSeconds(10));
        int last = Volatile.Read(ref acknowledged);

        string store = Path.Combine(folder, "prefs.json");
        bool tempLeft = File.Exists(store + ".tmp");
        var problems = new List<string>();
        try
        {
            var prefs = FilePreferences.ReadOnly(store, problems);
            if (problems.Count > 0) return ($"entries unreadable: {string.Join("; ", problems)}", last, tempLeft);
            int saved = prefs.GetInt("saves", 0);
            var profile = StoredJson.Read<PlayerData>(prefs.GetString(PPKey.playerData, ""));
            if (profile.numberOfAds != saved) return ($"the profile ({profile.numberOfAds}) and the counter ({saved}) disagree", last, tempLeft);
            // More than the last printed number is allowed, since the kill can fall between Save
            // and the print: 42 stored with 41 printed passes, 40 stored with 41 printed fails.
            if (saved < last) return ($"save {last} was finished but the store holds {saved}", last, tempLeft);
            return (null, last, tempLeft);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or StoredTextException)
        {
            // A store or profile that cannot be read is the failure being looked for, so it
            // becomes the trial's result and the remaining trials still run.
            return (e.Message, last, tempLeft);
        }
    }
}

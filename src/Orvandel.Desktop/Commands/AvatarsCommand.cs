/*
 * Checks the content documents, opens a hidden host without sound, and saves each pair of file
 * name and resource path from CropPicture through that host as a PNG. A failed content check or a
 * host that does not open ends the command with exit code 1 before the output folder is created.
 */
using System.CommandLine;
using Orvandel.Core;
using Orvandel.Screens.Shell;

namespace Orvandel.Desktop.Commands;

/// <summary><c>orvandel avatars --out DIR</c>: every hero, enemy and summoned portrait as a 128×128 PNG.</summary>
internal static class AvatarsCommand
{
    static readonly Option<string?> Out = Cli.Text("--out", "DIR", "the folder to write the PNGs into", required: true);

    public static readonly Command Definition = Cli.Command("avatars", "render every hero, enemy and summoned portrait to a 128x128 PNG", Run, Out);

    public static int Run(CommandLine cl)
    {
        var outDir = cl.Get(Out)!;
        var content = HostPaths.Content(cl.contentDir);
        if (ContentGate.Load(content, Console.Error) is not { } loaded) return 1;
        // Opened only after the content check, so bad documents cost no host start.
        using var host = HostCommand.Open(cl, new HostOptions { hidden = true, audio = false, targetFps = 0, memoryPreferences = true });
        if (host == null) return 1;
        Directory.CreateDirectory(outDir);
        var files = CropPicture.Files(loaded.Config);
        foreach (var (fileName, resourcePath) in files)
            host.SavePicture(resourcePath, CropPicture.PictureSize, Path.Combine(outDir, fileName));
        Console.WriteLine($"wrote {files.Count} portraits to {Path.GetFullPath(outDir)}");
        return 0;
    }
}

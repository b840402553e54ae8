using Orvandel.Core;
using Orvandel.Screens.Shell;

namespace Orvandel.Desktop.Commands;

/// <summary><c>orvandel avatars --out DIR</c>: every hero, enemy and summoned portrait as a 128×128 PNG.</summary>
internal static class AvatarsCommand
{
    public static int Run(CommandLine cl)
    {
        var outDir = cl.Require("out");
        cl.RejectUnknownOptions();
        var content = HostPaths.Content(cl.contentDir);
        if (ContentGate.Load(content, Console.Error) is not { } loaded) return 1;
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

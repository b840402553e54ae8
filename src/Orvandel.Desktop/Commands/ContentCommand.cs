using System.Globalization;
using Orvandel.Core;
using Orvandel.Tools.Content;

namespace Orvandel.Desktop.Commands;

/// <summary>
/// <c>orvandel content format [--check]</c>: rewrites both documents in their kept layout (with <c>--check</c>: only
/// says which one is not, exit 1).
/// <c>orvandel content scale --stage S --kind ordinary|elite|boss --attack F --health F [--check]</c>: multiplies the
/// attack and maximum health of that stage's enemies of that kind and rewrites <c>config.json</c> (with
/// <c>--check</c>: lists the changes and writes nothing). A document that is no JSON, or a configuration that does
/// not load, is never written.
/// </summary>
public static class ContentCommand
{
    const string Usage = "usage: orvandel content format [--check] | orvandel content scale --stage S --kind ordinary|elite|boss --attack F --health F [--check]";

    public static int Run(CommandLine cl)
    {
        var args = cl.arguments.ToList();
        string? what = args.Count == 1 ? args[0] : null;
        bool check = cl.Has("check");
        string dir = HostPaths.Content(cl.contentDir);
        switch (what)
        {
            case "format":
                cl.RejectUnknownOptions();
                return Format(dir, check, Console.Out, Console.Error);
            case "scale":
                int stage = cl.RequireInt("stage");
                string kindName = cl.Require("kind");
                double attack = Factor(cl, "attack"), health = Factor(cl, "health");
                cl.RejectUnknownOptions();
                if (!Enum.TryParse<EnemyKind>(kindName, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(kindName[0]))
                    throw new UsageException($"--kind wants ordinary, elite or boss, not \"{kindName}\"");
                return Scale(dir, stage, kind, attack, health, check, Console.Out, Console.Error);
            default:
                throw new UsageException(Usage);
        }
    }

    static double Factor(CommandLine cl, string name)
    {
        var v = cl.Get(name);
        if (v == null) return 1;
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && double.IsFinite(f)
            ? f : throw new UsageException($"--{name} wants a positive number, not \"{v}\"");
    }

    public static int Format(string contentDir, bool check, TextWriter output, TextWriter error)
    {
        int rc = 0;
        foreach (var document in new[] { ConfigManager.DocumentName, LanguageManager.DocumentName })
        {
            string path = Path.Combine(contentDir, document);
            if (Read(path, document, error) is not { } text) { rc = 1; continue; }
            if (DocumentLayout.Reformat(text, document, out var problem) is not { } kept)
            {
                error.WriteLine(problem);
                rc = 1;
                continue;
            }
            if (kept == text) output.WriteLine($"{document}: kept layout");
            else if (check) { output.WriteLine($"{document}: not in the kept layout (orvandel content format rewrites it)"); rc = 1; }
            else { WriteAtomically(path, kept); output.WriteLine($"{document}: rewritten in the kept layout"); }
        }
        return rc;
    }

    public static int Scale(string contentDir, int stage, EnemyKind kind, double attack, double health, bool check, TextWriter output, TextWriter error)
    {
        string path = Path.Combine(contentDir, ConfigManager.DocumentName);
        if (Read(path, ConfigManager.DocumentName, error) is not { } text) return 1;
        var result = EnemyScaling.Scale(text, stage, kind, attack, health);
        if (result.problem is not null) { error.WriteLine(result.problem); return 1; }
        foreach (var change in result.changes) output.WriteLine(change);
        string summary = $"{result.changes.Count} {kind} enem{(result.changes.Count == 1 ? "y" : "ies")} of stage {stage.ToString(CultureInfo.InvariantCulture)} "
            + $"(attack x{attack.ToString(CultureInfo.InvariantCulture)}, health x{health.ToString(CultureInfo.InvariantCulture)})";
        if (check) { output.WriteLine($"would change {summary}; nothing written"); return 0; }
        if (result.text != text) WriteAtomically(path, result.text!);
        output.WriteLine($"changed {summary} in {path}");
        return 0;
    }

    static string? Read(string path, string document, TextWriter error)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{document}: cannot be read from {path}: {e.Message}");
            return null;
        }
    }

    static void WriteAtomically(string path, string text)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }
}

/*
 * Rewrites the content documents in place, either to restore their layout or to scale the enemies
 * of one stage and kind. Both paths read a document as text, hand it to a helper (DocumentLayout
 * or EnemyScaling) that returns new text or a problem, and write only when there is no problem,
 * the text differs and --check is off. Read reports its own failures and returns null, so callers
 * only set the exit code. WriteAtomically is the single place that touches a document on disk.
 */
using System.CommandLine;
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
    static readonly Option<bool> Check = Cli.Flag("--check", "only say what would change; write nothing (exit 1 when format finds a document out of its layout)");
    static readonly Option<int> Stage = Cli.Whole("--stage", "S", 0, 3, "the stage whose enemies change");
    static readonly Option<string?> Kind = Cli.Choice("--kind", "which enemies of the stage", "ordinary", "elite", "boss");
    static readonly Option<double> Attack = Factor("--attack", "the factor on attack");
    static readonly Option<double> Health = Factor("--health", "the factor on maximum health");

    /// <summary>
    /// Enum.Parse is case-sensitive here, so the words offered by Kind must be spelled exactly like
    /// the members of EnemyKind. A missing --kind becomes a usage error before Scale runs.
    /// </summary>
    public static readonly Command Definition = Cli.Command("content", "rewrite the documents in their kept layout; scale the attack and health of a stage's enemies of one kind",
        _ => throw new UsageException("content needs a command: format, or scale"),
        Cli.Command("format", "rewrite config.json and language.json in their kept layout",
            cl => Format(HostPaths.Content(cl.contentDir), cl.Get(Check), Console.Out, Console.Error), Check),
        Cli.Command("scale", "multiply the attack and maximum health of one stage's enemies of one kind",
            cl => Scale(HostPaths.Content(cl.contentDir), cl.Get(Stage), Enum.Parse<EnemyKind>(cl.Get(Kind) ?? throw new UsageException("scale needs --kind ordinary|elite|boss")),
                cl.Get(Attack), cl.Get(Health), cl.Get(Check), Console.Out, Console.Error),
            Stage, Kind, Attack, Health, Check));

    /// <summary>A positive finite factor, 1 when left out.</summary>
    static Option<double> Factor(string name, string description) => new(name)
    {
        HelpName = "F",
        Description = description + " (a positive number; default 1)",
        DefaultValueFactory = _ => 1,
        CustomParser = r =>
        {
            // An option given without a value yields empty text, which fails the parse below and
            // is reported instead of silently becoming 1.
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // "1.5" and "2e-1" pass; "0", "-2" and "NaN" fail the comparison with zero, and a
            // number too large for a double parses as infinity and is stopped by IsFinite.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && double.IsFinite(f)) return f;
            r.AddError($"{name} must be a positive number, not \"{text}\"");
            // Only satisfies the return type; the error just added already makes the command line
            // invalid.
            return 1;
        },
    };

    public static int Format(string contentDir, bool check, TextWriter output, TextWriter error)
    {
        // Once set to 1 this stays 1, while the loop goes on, so one bad document does not hide
        // the state of the other.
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
            // Compares the whole text, so a difference in spacing or line ends alone counts as out
            // of layout.
            if (kept == text) output.WriteLine($"{document}: kept layout");
            else if (check) { output.WriteLine($"{document}: not in the kept layout (orvandel content format rewrites it)"); rc = 1; }
            else { WriteAtomically(path, kept); output.WriteLine($"{document}: rewritten in the kept layout"); }
        }
        return rc;
    }

    /// <summary>
    /// Returns 1 only when the document cannot be read or scaled. Unlike Format, a check that finds
    /// changes still returns 0.
    /// </summary>
    public static int Scale(string contentDir, int stage, EnemyKind kind, double attack, double health, bool check, TextWriter output, TextWriter error)
    {
        string path = Path.Combine(contentDir, ConfigManager.DocumentName);
        if (Read(path, ConfigManager.DocumentName, error) is not { } text) return 1;
        var result = EnemyScaling.Scale(text, stage, kind, attack, health);
        if (result.problem is not null) { error.WriteLine(result.problem); return 1; }
        foreach (var change in result.changes) output.WriteLine(change);
        // The ending follows the count: 1 gives "1 elite enemy", 3 gives "3 elite enemies".
        string summary = $"{result.changes.Count} {kind} enem{(result.changes.Count == 1 ? "y" : "ies")} of stage {stage.ToString(CultureInfo.InvariantCulture)} "
            + $"(attack x{attack.ToString(CultureInfo.InvariantCulture)}, health x{health.ToString(CultureInfo.InvariantCulture)})";
        if (check) { output.WriteLine($"would change {summary}; nothing written"); return 0; }
        // Text that came back identical is not written, which leaves the file untouched.
        if (result.text != text) WriteAtomically(path, result.text!);
        output.WriteLine($"changed {summary} in {path}");
        return 0;
    }

    static string? Read(string path, string document, TextWriter error)
    {
        // A missing file lands in the same handler, since FileNotFoundException is an IOException.
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{document}: cannot be read from {path}: {e.Message}");
            return null;
        }
    }

    static void WriteAtomically(string path, string text)
    {
        // The temporary file sits beside the document so that the move stays on one volume and
        // replaces it in a single step. A crash while writing leaves the old document whole.
        string temp = path + ".tmp";
        File.WriteAllText(temp, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }
}

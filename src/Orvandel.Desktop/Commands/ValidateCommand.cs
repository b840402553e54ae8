/*
 * Runs ContentValidator over the content folder and writes its problems one per line, then a
 * closing line, with an exit code that scripts can test.
 */
using System.CommandLine;
using Orvandel.Core;

namespace Orvandel.Desktop.Commands;

/// <summary><c>orvandel validate</c>: checks the content folder, prints every problem, exit code 1 on any.</summary>
public static class ValidateCommand
{
    public static readonly Command Definition = Cli.Command("validate", "check the documents, print every problem (exit 1 on any)",
        cl => Run(HostPaths.Content(cl.contentDir), Console.Out));

    public static int Run(string contentDir, TextWriter output)
    {
        var problems = ContentValidator.Validate(contentDir);
        foreach (var problem in problems)
            output.WriteLine(problem);
        if (problems.Count == 0)
        {
            output.WriteLine($"{ConfigManager.DocumentName} and {LanguageManager.DocumentName} in {contentDir}: no problems");
            return 0;
        }
        // Reached with at least one problem, as an empty list has returned 0 above; a count of 1
        // drops the plural s.
        output.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {contentDir}");
        return 1;
    }
}

/*
 * Starts assemblies from the test output folder under `dotnet` and returns the exit code with both
 * output texts. Both Run overloads end in RunAssembly, which also lets a test start this test
 * assembly itself.
 */
using System.Diagnostics;

namespace Orvandel.Desktop.Tests;

/// <summary>Runs the built program as a child process, so a crash in the window cannot take the test host down.</summary>
internal static class ChildProgram
{
    public static string ContentDirectory
    {
        get
        {
            // Climbs from the output folder towards the root and takes the nearest "content"
            // folder that has "fonts" inside, so another folder of that name is passed over.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "fonts"))) return c;
            }
            throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        }
    }

    public static (int exit, string stdout, string stderr) Run(IDictionary<string, string?>? env, params string[] args) =>
        RunAssembly("orvandel.dll", env, args);

    public static (int exit, string stdout, string stderr) RunAssembly(string assembly, IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree, so that children of the child do not outlive the test.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("orvandel " + string.Join(' ', args) + " did not finish"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public static (int exit, string stdout, string stderr) Run(params string[] args) => Run(null, args);
}

using System.Numerics;
using Orvandel.Engine;
using Orvandel.Engine.Scene;

namespace Orvandel.Desktop;

/// <summary>
/// What the window shows instead of the game when its documents cannot be used: the problems, each with its
/// place, as <c>orvandel validate</c> prints them. Closing the window ends the program.
/// </summary>
public static class ContentErrorScene
{
    /// <summary>How many problems fit on the screen; the rest are counted in the last line.</summary>
    public const int ShownProblems = 16;

    /// <summary>Problems of the kinds validate reports, for looking at the screen.</summary>
    public static readonly IReadOnlyList<string> Sample =
    [
        "config.json: weapons[12].holeCount is -1, expected 0-3",
        "config.json: battles[7].enemys[2] is 400, outside enemys (0-124)",
        "language.json: datas[1].hero has 39 entries, expected at least 40 (heros)",
    ];

    public static Node Build(Stage stage, IReadOnlyList<string> problems, string contentDir)
    {
        var screen = stage.root.Add(new ImageNode("ContentProblems", 1920, 1080) { color = new Color32(18, 20, 28, 255) }.Stretch(stage.root.size));
        var title = new TextNode("Title", "The game cannot start: its content has problems", 48, 1720, 80) { bold = true, color = new Color32(255, 196, 92), alignment = TextAlign.MiddleLeft };
        screen.Add(title.AtTopLeft(100, 60));
        var lines = problems.Take(ShownProblems).Select(Plain).ToList();
        if (problems.Count > ShownProblems) lines.Add($"… and {problems.Count - ShownProblems} more");
        lines.Add("");
        lines.Add($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {Plain(contentDir)}. Run \"orvandel validate\" to list them all; close the window to quit.");
        var body = new TextNode("Problems", string.Join("\n", lines), 26, 1720, 860) { alignment = TextAlign.UpperLeft };
        screen.Add(body.AtTopLeft(100, 170));
        return screen;
    }

    // The messages quote the documents, which may hold rich-text tags; here they are shown as written.
    static string Plain(string text) => text.Replace("<", "\u2039", StringComparison.Ordinal);
}

using Orvandel.Engine.Platform;
using Orvandel.State;

namespace Orvandel.Screens.Shell;

/// <summary>
/// Tells the player, in a dialog over whatever is open, whenever saved data was kept aside, set right, or
/// could not be saved: which file, and where the copy is. What was found before the window could show it
/// (at start) is shown as soon as the pop-up manager is up.
/// </summary>
public sealed class StoreNotices
{
    readonly UIManager ui;
    readonly List<string> told = [];
    GameWarning? dialog;

    StoreNotices(UIManager ui) => this.ui = ui;

    bool chinese => ui.languages.languageId == 1;

    /// <summary>Every message shown so far, oldest first.</summary>
    public IReadOnlyList<string> Told => told;

    public static StoreNotices Attach(UIManager ui, IPreferences prefs, StoredRecords records)
    {
        var notices = new StoreNotices(ui);
        if (prefs is FilePreferences file)
        {
            if (file.LoadProblem is { } problem) notices.Tell(problem);
            file.Problem += problem => notices.Tell(problem + (notices.chinese
                ? "。游戏继续进行，下次保存时会再试；磁盘上的文件保持原样。"
                : ". The game goes on and tries again at the next save; the file on disk is as it was before."));
        }
        foreach (var u in records.unreadable) notices.Tell(Describe(u, prefs, notices.chinese));
        records.SaveUnreadable += u => notices.Tell(Describe(u, prefs, notices.chinese));
        return notices;
    }

    /// <summary>The sentence for a stored record that was kept aside or set right.</summary>
    public static string Describe(UnreadableSave u, IPreferences prefs, bool chinese = false) =>
        Describe(u, prefs is FilePreferences f ? f.FilePath : chinese ? "游戏存储" : "the game's store", chinese);

    /// <summary>The same for a store in the named file, in the game's language; the problems themselves stay as the
    /// reader wrote them (field names and values).</summary>
    public static string Describe(UnreadableSave u, string file, bool chinese)
    {
        var (what, whatZh) = u.key switch
        {
            PPKey.playerData => ("profile", "档案"),
            PPKey.mapData => ("run", "冒险进度"),
            PPKey.quest => ("daily quest", "每日任务"),
            PPKey.tutorialIds => ("tutorial progress", "教程进度"),
            _ => (u.key, u.key),
        };
        string problem = Short(u.problem);
        if (chinese)
        {
            string copyZh = u.fileCopy != null ? $"原文件已保留为 {u.fileCopy}。" : $"原内容保留在 {file} 的 \"{u.backupKey}\" 下。";
            return u.repaired
                ? $"{file} 中保存的{whatZh}有一部分无法读取，已修正（{problem}）。{copyZh}"
                : $"{file} 中保存的{whatZh}无法读取，将重新开始（{problem}）。{copyZh}";
        }
        string copy = u.fileCopy != null
            ? $"The file as it was is kept as {u.fileCopy}."
            : $"The text as it was is kept in {file} under \"{u.backupKey}\".";
        return u.repaired
            ? $"Part of your saved {what} in {file} could not be read and was set right ({problem}). {copy}"
            : $"Your saved {what} in {file} could not be read and starts fresh ({problem}). {copy}";
    }

    /// <summary>The first few problems of a list joined by "; ".</summary>
    static string Short(string problems)
    {
        var parts = problems.Split("; ");
        return parts.Length <= 3 ? problems : string.Join("; ", parts.Take(3)) + "; …";
    }

    /// <summary>Shows a message; one dialog gathers the messages that come while it is open.</summary>
    public void Tell(string message)
    {
        told.Add(message);
        string heading = chinese ? "存档" : "Saved data";
        if (dialog is { isOpen: true } open)
        {
            open.content.text += "\n\n" + message;
            return;
        }
        dialog = ui.Open<GameWarning>("warning", w => w.Init(-1, null, null));
        // Paths are long: the text shrinks to fit the dialog.
        dialog.ShowNotice(heading, message);
    }
}

using Orvandel.Engine.Scene;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Online;

/// <summary>
/// The settings screen's four online entries (nickname, reward code, upload, download; captions
/// from <c>gameSetting</c> entries 4, 6, 13 and 14) as one row that a screen can carry.
/// </summary>
public static class OnlineEntries
{
    public static readonly (string name, int entry)[] Buttons =
    [
        ("NicknameEntry", 4), ("RewardCodeEntry", 6), ("UploadEntry", 13), ("DownloadEntry", 14),
    ];

    public static StackNode Build() =>
        Layout.Row("OnlineEntries", 3 * Palette.Grid, Buttons.Select(b => (Node)Layout.Button(b.name, "", 320, 72)).ToArray());

    /// <summary>Binds the row's buttons to the boards and fills in their captions.</summary>
    public static void Bind(Node row, UIManager ui)
    {
        row.Get<ButtonNode>("NicknameEntry").onClick.AddListener(() => ui.CreateUsernameBoard());
        row.Get<ButtonNode>("RewardCodeEntry").onClick.AddListener(() => ui.CreateRewardCode());
        row.Get<ButtonNode>("UploadEntry").onClick.AddListener(ui.UploadCloudSaveData);
        row.Get<ButtonNode>("DownloadEntry").onClick.AddListener(() => ui.CreateDownloadCloudSave());
        DrawText(row, ui);
    }

    public static void DrawText(Node row, UIManager ui)
    {
        var t = ui.languages.GetLanguageText().gameSetting;
        foreach (var (name, entry) in Buttons)
            row.Get<ButtonNode>(name).Get<TextNode>("Text").text = OnlineText.Entry(t, entry);
    }

    /// <summary>
    /// Until the settings screen carries the row, the main menu does: the row sits at the bottom of the
    /// menu, and the menu's leaderboard button opens the leaderboard. Once per menu.
    /// </summary>
    public static void AttachToMainMenu(GameMenu menu, UIManager ui)
    {
        menu.onLeaderboard ??= () => ui.CreateRankBoard();
        if (menu.gameObject.Find("OnlineEntries") is { } existing) { DrawText(existing, ui); return; }
        var row = menu.gameObject.Add(Build());
        row.anchor = new System.Numerics.Vector2(0f, 1f);
        row.pivot = new System.Numerics.Vector2(0f, 1f);
        row.localPosition = new System.Numerics.Vector2(4 * Palette.Grid, -3 * Palette.Grid);
        Bind(row, ui);
    }
}

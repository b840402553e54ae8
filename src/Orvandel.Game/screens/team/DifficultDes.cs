/*
 * Builds the difficulty ladder window and fills it from the language texts and the player's
 * highest difficulty. Build makes the rows once with empty texts, and Awake keeps the nodes that
 * later calls write to. Because the window is pooled, Init runs at each opening and DrawText sets
 * every text and row visibility afresh.
 */
using Orvandel.Core;
using System.Globalization;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Team;

/// <summary>The difficulty ladder opened from the team menu: one row per level above the base game (shown 2 to 12).</summary>
public sealed class DifficultDes : Window, IBuildable
{
    /// <summary>
    /// Caps the ladder whatever maxDiff is; the rows read text entries 3 to 14.
    /// </summary>
    public const int RowCount = 12;

    public TextNode title = null!, dfTt = null!, desTt = null!;
    public Node dfParent = null!;

    public static Node Build()
    {
        var head = Layout.Row("Head", 3 * Palette.Grid, Layout.Text("DfTt", "", Palette.Body, 160, 56), Layout.Text("DesTt", "", Palette.Body, 1160, 56));
        // The cast requires every child of the head row to be a TextNode.
        foreach (var c in head.Children) ((TextNode)c).color = Palette.Muted;
        ((TextNode)head.Find("DesTt")!).alignment = TextAlign.MiddleLeft;
        var rows = Layout.Scroll("DfScroll", 1344, 640, spacing: Palette.Grid);
        var list = rows.content.Get<StackNode>("List");
        for (int i = 0; i < RowCount; i++)
        {
            var row = Layout.Panel("Row" + i, 1320, 88);
            var lv = row.Add(Layout.Text("Level", "", Palette.Heading, 128, 88).At(16, 0));
            lv.color = Palette.Gold;
            lv.bold = true;
            row.Add(Layout.Text("Des", "", Palette.Small, 1128, 88).At(176, 0)).alignment = TextAlign.MiddleLeft;
            list.Add(row);
        }
        Layout.ArrangeList(rows);
        return Layout.Window("DifficultDes", 1440, 900, head, rows);
    }

    protected internal override void Awake()
    {
        // Binds the Close button; without this call the button would do nothing.
        base.Awake();
        title = Child<TextNode>("Title");
        dfTt = Child<TextNode>("DfTt");
        desTt = Child<TextNode>("DesTt");
        dfParent = Child<ScrollViewNode>("DfScroll").content.Get<StackNode>("List");
    }

    public void Init() => DrawText();

    /// <summary>Row i shows level i + 2 and entry i + 3; only the rows below the highest difficulty are shown.</summary>
    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().difficultDes;
        title.text = Texts.Entry(t, 0);
        dfTt.text = Texts.Entry(t, 1);
        desTt.text = Texts.Entry(t, 2);
        for (int i = 0; i < dfParent.childCount; i++)
        {
            var row = dfParent.GetChild(i);
            // With maxDiff 3, rows 0 to 2 show levels 2 to 4; with 0, no row shows.
            row.SetActive(i < PlayerDataManager.maxDiff);
            row.Get<TextNode>("Level").text = (i + 2).ToString(CultureInfo.InvariantCulture);
            row.Get<TextNode>("Des").text = Texts.Entry(t, i + 3);
        }
        // Comes last because visible rows and texts may have changed since the previous opening.
        Layout.ArrangeList(Child<ScrollViewNode>("DfScroll"));
    }
}

/*
 * Fills the right-hand column of an enemy's window with one bar row per actor in its hate table.
 * The inherited Init calls Draw, which takes rows from the "hateRow" pool, and then Fit, which
 * reads RightBottom to set the window height. Both therefore depend on hateRows matching what is
 * on screen. The rows go back to the pool before each redraw and when the window itself is
 * returned.
 */
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Details;

/// <summary>An enemy: statistics, skill, talents, and whom it hates, highest first.</summary>
public sealed class EnemyDetail : ActorDetail, IBuildable
{
    const float RowWidth = ContentWidth - LeftWidth - 48, RowHeight = 56, BarWidth = 240;
    /// <summary>Added to the highest hate for the bars' full length, so the top bar never quite fills.</summary>
    public const int BarHeadroom = 50;

    /// <summary>
    /// Rows now borrowed from the pool; the count also gives the column's height, so add and clear
    /// it together with the nodes.
    /// </summary>
    public readonly List<Node> hateRows = new();
    public Node hateParent = null!;

    public static Node Build()
    {
        var title = Layout.Text("HateTitle", "", Palette.Small, RowWidth, 40).At(LeftWidth + 48, 0);
        title.alignment = TextAlign.MiddleLeft;
        title.color = Palette.Gold;
        var list = new Node("HateList", RowWidth, ContentHeight - 56).At(LeftWidth + 48, 56);
        return BuildActor("EnemyDetail", title, list);
    }

    protected internal override void Awake()
    {
        base.Awake();
        hateParent = Child<Node>("HateList");
    }

    protected override void Draw()
    {
        Child<TextNode>("HateTitle").text = ui.languages.Text("enemyDetail", 0);
        // Init can run again on a window that still shows rows, so the old ones go back first.
        ClearRows();
        var enemy = (EnemyController)ectl;
        // Highest first; equal hate keeps the order of the table.
        var rows = enemy.hateDic.Select((kv, i) => (kv.Key, kv.Value, i)).OrderByDescending(r => r.Value).ThenBy(r => r.i).ToList();
        int top = rows.Count == 0 ? 0 : rows[0].Value;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = ui.TakeNode("hateRow", hateParent, BuildRow);
            row.SetActive(true);
            // A step of 64 units: the third row starts at 128.
            row.AtTopLeft(0, i * (RowHeight + 8));
            row.Get<TextNode>("Name").text = Name(rows[i].Key);
            row.Get<TextNode>("Value").text = rows[i].Value.ToString(CultureInfo.InvariantCulture);
            row.Get<ImageNode>("Bar").fillAmount = Fill(rows[i].Value, top);
            hateRows.Add(row);
        }
    }

    /// <summary>
    /// Needs Draw to have run. The value may exceed the content height with many rows; Fit clamps
    /// it.
    /// </summary>
    protected override float RightBottom() => hateParent.localPosition.Y + hateRows.Count * (RowHeight + 8);

    /// <summary>A bar's share: hate ÷ (highest hate + 50).</summary>
    public static float Fill(int hate, int highest) => Math.Clamp((float)hate / (highest + BarHeadroom), 0f, 1f);

    static Node BuildRow()
    {
        var r = new Node("HateRow", RowWidth, RowHeight);
        var name = r.Add(Layout.Text("Name", "", Palette.Small, RowWidth - BarWidth - 120, RowHeight).At(0, 0));
        name.alignment = TextAlign.MiddleLeft;
        name.bestFit = true;
        r.Add(new ImageNode("BarBg", BarWidth, 20) { color = Palette.Background, cornerRadius = 10, raycastTarget = false }.At(RowWidth - BarWidth - 104, 18));
        r.Add(new ImageNode("Bar", BarWidth, 20) { color = Palette.Danger, cornerRadius = 10, raycastTarget = false }.At(RowWidth - BarWidth - 104, 18));
        r.Add(Layout.Text("Value", "", Palette.Small, 96, RowHeight).At(RowWidth - 96, 0)).alignment = TextAlign.MiddleRight;
        return r;
    }

    void ClearRows()
    {
        foreach (var r in hateRows) ui.ReturnNode("hateRow", r);
        hateRows.Clear();
    }

    protected internal override void OnReturn()
    {
        ClearRows();
        base.OnReturn();
    }
}

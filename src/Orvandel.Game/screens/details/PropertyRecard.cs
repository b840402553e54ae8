/*
 * Shows the upgrades in a hero's pops as a scrolling grid of three columns, with the hero looked
 * up by guid among the battle's heroes. The opener runs Init, which hands back the old boards,
 * then creates and places one per upgrade. Boards are borrowed from the UI manager, so the list
 * tracks them until Clear returns them, on the next Init or when the window is returned.
 */
using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Details;

/// <summary>The property upgrades a party hero has chosen, one board each, in the order chosen.</summary>
public sealed class PropertyRecard : Window, IBuildable
{
    const int Columns = 3;
    const int VisibleRows = 3;
    const float BoardW = 400, BoardH = 160, Gap = 24, ListWidth = Columns * BoardW + (Columns - 1) * Gap;

    public long currGuid;
    public readonly List<ButtonNode> boards = new();
    public ScrollViewNode scroll = null!;

    public static Node Build()
    {
        // The boards line up with the title on the window's padding; three rows show before the list scrolls.
        var scroll = new ScrollViewNode("BoardScroll", ListWidth, VisibleRows * (BoardH + Gap) - Gap) { vertical = true, horizontal = false };
        return Layout.Window("PropertyRecard", ListWidth + 2 * Layout.Padding,
            Layout.TitleBarHeight + 3 * Palette.Grid + scroll.size.Y + Layout.Padding, scroll);
    }

    protected internal override void Awake()
    {
        base.Awake();
        scroll = Child<ScrollViewNode>("BoardScroll");
    }

    public void Init(long guid)
    {
        currGuid = guid;
        SetTitle(ui.languages.Text("propertyRecard", 0));
        Clear();
        // An unknown guid leaves the list empty, with the old boards already handed back.
        if (!ui.game.battle.heroDatas.TryGetValue(guid, out var hero)) return;
        for (int i = 0; i < hero.pops.Count; i++)
        {
            var b = ui.CreatePropertyBoard(hero.pops[i], scroll.content);
            b.SetActive(true);
            b.anchor = Vector2.Zero;
            b.pivot = Vector2.Zero;
            b.localScale = Vector2.One;
            // Fills row by row: index 4 is column 1, row 1, so x = 424 and y = 184.
            b.localPosition = new((i % Columns) * (BoardW + Gap), (i / Columns) * (BoardH + Gap));
            boards.Add(b);
        }
        // Rounds the row count up and drops the last gap: 10 upgrades take 4 rows, 4 * 184 - 24 =
        // 712. The floor is the visible height, 528.
        scroll.content.size = new(scroll.size.X, MathF.Max(scroll.size.Y, ((hero.pops.Count + Columns - 1) / Columns) * (BoardH + Gap) - Gap));
        scroll.ScrollTo(Vector2.Zero);
    }

    /// <summary>
    /// Emptying the list keeps a second call from returning a board twice.
    /// </summary>
    void Clear()
    {
        foreach (var b in boards) ui.ReturnNode("pBoard", b);
        boards.Clear();
    }

    protected internal override void OnReturn() => Clear();
}

public static class PropertyRecardOpener
{
    public static PropertyRecard CreatePropertyRecard(this UIManager ui, long guid) => ui.Open<PropertyRecard>("propertyRecard", w => w.Init(guid));
}

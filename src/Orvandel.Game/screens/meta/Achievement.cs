/*
 * Fills a scrolling window with pooled rows, one for each entry in the current language's achiName
 * list. Awake caches the nodes that Build laid out; Init then empties the list and starts a
 * scheduler routine that calls AddRow once per frame. The rows field records what was taken from
 * the pool, so that ClearRows can hand it back on Init and on Close.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Meta;

/// <summary>
/// The achievement list of the settings: one row per achievement, built one per frame in id order; a locked
/// achievement's medal is grey.
/// </summary>
public sealed class Achievement : Window, IBuildable
{
    public const string RowKind = "achievementRow";
    const float WindowWidth = 1600, WindowHeight = 960, ScrollBarRoom = 48;
    /// <summary>The list fills the window's body, the scroll bar on the body's right edge.</summary>
    const float RowWidth = WindowWidth - 2 * Layout.Padding - ScrollBarRoom, RowHeight = 128;

    public TextNode title = null!;
    public ScrollViewNode scroll = null!;
    public Node rowParent = null!;
    public readonly List<Node> rows = new();

    public static Node Build() => Layout.Window("Achievement", WindowWidth, WindowHeight,
        Layout.Scroll("AchiScroll", RowWidth + ScrollBarRoom, WindowHeight - Layout.TitleBarHeight - 3 * Palette.Grid - Layout.Padding, spacing: Palette.Grid));

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        scroll = Child<ScrollViewNode>("AchiScroll");
        rowParent = scroll.content.Get<StackNode>("List");
    }

    /// <summary>
    /// Sets only what is the same for every achievement; sprite, texts and locked look are left to
    /// AddRow, which fills them on each take.
    /// </summary>
    static Node BuildRow()
    {
        var row = Layout.Panel("AchiRow", RowWidth, RowHeight);
        row.raycastTarget = false;
        row.Add(new ImageNode("Icon", 104, 104) { raycastTarget = false, preserveAspect = true }.At(12, 12));
        var name = row.Add(Layout.Text("Name", "", Palette.Body, RowWidth - 160, 56).At(136, 10));
        name.alignment = TextAlign.MiddleLeft;
        name.bold = true;
        var des = row.Add(Layout.Text("Des", "", Palette.Small, RowWidth - 160, 56).At(136, 64));
        des.alignment = TextAlign.MiddleLeft;
        des.color = Palette.Muted;
        return row;
    }

    public void Init()
    {
        ClearRows();
        title.text = ui.languages.Text("achievement", 0);
        scroll.content.localPosition = System.Numerics.Vector2.Zero;
        stage.scheduler.Start(this, AddRows());
    }

    IEnumerator<Wait> AddRows()
    {
        // The name list decides the ids: three names give ids 0, 1 and 2 over three frames, and an
        // empty list gives no rows.
        int count = ui.languages.GetLanguageText().achiName.Count;
        for (int id = 0; id < count; id++)
        {
            AddRow(id);
            yield return Wait.Frame;
        }
    }

    void AddRow(int id)
    {
        var profile = ui.game.profile;
        bool unlocked = profile.playerData.achievements.Contains(id);
        var row = ui.TakeNode(RowKind, rowParent, BuildRow);
        // A reused row may keep an old place among its siblings; moving it last keeps the list in
        // id order.
        row.SetAsLastSibling();
        var icon = row.Get<ImageNode>("Icon");
        icon.sprite = IconPath.Achievement + id;
        // Both states are written out, since a pooled row may still look as its previous
        // achievement did.
        icon.material = unlocked ? ImageMaterial.Normal : ImageMaterial.Grey;
        // Grey alone leaves a silver medal looking much the same.
        icon.alpha = unlocked ? 1f : 0.5f;
        var name = row.Get<TextNode>("Name");
        name.text = ui.languages.Text("achiName", id);
        name.color = unlocked ? Palette.Text : Palette.Muted;
        string des = ui.languages.Text("achiDes", id);
        // With 12 adverts watched, each "?" in the text becomes "12"; a text without one stays
        // unchanged.
        if (id == AdvertAchievement) des = des.Replace("?", profile.playerData.numberOfAds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        row.Get<TextNode>("Des").text = des;
        rows.Add(row);
        // Rows arrive over several frames, so the list is arranged again after each.
        Layout.ArrangeList(scroll);
    }

    /// <summary>The achievement whose description carries the number of adverts watched.</summary>
    public const int AdvertAchievement = 16;

    void ClearRows()
    {
        // The kind must match the one AddRow takes with. Emptying the list afterwards keeps a
        // later call from returning the same nodes twice.
        foreach (var r in rows) ui.ReturnNode(RowKind, r);
        rows.Clear();
    }

    public override void Close()
    {
        if (!isOpen) return;
        ClearRows();
        base.Close();
    }
}

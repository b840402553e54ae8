/*
 * Checks the geometry produced by the Layout helpers on bare nodes, without booting a game. World
 * rectangles have y growing downwards, so yMax is a lower edge. Stacks and lists compute their
 * size when arranged, which is why the second test calls Arrange or ArrangeList after changing
 * children.
 */
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_window_has_its_title_and_close_on_top_its_body_below_and_its_actions_bottom_right()
    {
        // Anchor and pivot at 0 put the screen's corner at the world origin, so the rectangles
        // below are absolute.
        var root = new Node("Screen", 1920, 1080) { anchor = new(0, 0), pivot = new(0, 0) };
        var w = root.Add(Layout.Window("Shop", 1200, 2000,
            Layout.Text("Gold"), Layout.Row("Offer", 24, Layout.Button("A"), Layout.Button("B")),
            Layout.Actions(Layout.Button("Refresh"), Layout.Button("Take", primary: true))));
        var win = w.WorldRect;
        Assert.Equal(960, win.height);          // windows are at most 1600 x 960
        // The requested height of 2000 is cut to 960 and the window is centred: (1920 - 1200) / 2
        // = 360 and (1080 - 960) / 2 = 60.
        Assert.Equal(new Orvandel.Engine.Scene.Rect(360, 60, 1200, 960), win);

        var close = w.Get<ButtonNode>("Close").WorldRect;
        Assert.Equal(win.xMax - 16, close.xMax);
        Assert.Equal(win.y + 16, close.y);

        var bar = w.Get<Node>("TitleBar").WorldRect;
        var gold = w.Get<TextNode>("Gold").WorldRect;
        var a = w.Get<ButtonNode>("A").WorldRect;
        var b = w.Get<ButtonNode>("B").WorldRect;
        Assert.True(gold.y >= bar.yMax);
        Assert.True(a.y >= gold.yMax);
        Assert.Equal(a.xMax + 24, b.x);

        var take = w.Get<ButtonNode>("Take").WorldRect;
        var refresh = w.Get<ButtonNode>("Refresh").WorldRect;
        Assert.Equal(win.xMax - Layout.Padding, take.xMax);
        Assert.Equal(win.yMax - Layout.Padding, take.yMax);
        Assert.True(refresh.xMax < take.x);
        // Everything on the 8-unit grid of the window.
        foreach (var r in new[] { close, gold, a, b, take, refresh })
            Assert.True((r.x - win.x) % 8 == 0 && (r.y - win.y) % 8 == 0, r.ToString());
    }

    [Fact]
    public void A_stack_rearranges_what_is_shown_and_skips_what_is_hidden()
    {
        var row = Layout.Row("Row", 10, new Node("a", 50, 20), new Node("b", 30, 40).Hidden(), new Node("c", 70, 10));
        // The hidden child takes neither width nor a gap: 50 + 10 + 70 = 130, and the tallest
        // shown child is 20.
        Assert.Equal(new System.Numerics.Vector2(130, 20), row.size);
        row.Children[1].SetActive(true);
        row.Arrange();
        // With b shown the width is 50 + 10 + 30 + 10 + 70 = 170, and c starts at 100.
        Assert.Equal(new System.Numerics.Vector2(170, 40), row.size);
        Assert.Equal(100f, row.Children[2].WorldRect.x - row.WorldRect.x);

        var list = Layout.Scroll("List", 400, 300);
        var items = list.content.Find("List")!;
        for (int i = 0; i < 5; i++) items.Add(new Node("i" + i, 400, 100));
        Layout.ArrangeList(list);
        // Five items and four gaps of 16 make 564, more than the 300 visible, so the list can
        // scroll.
        Assert.Equal(5 * 100 + 4 * 16, list.content.size.Y);
        Assert.True(list.maxOffset.Y > 0);
    }
}

/*
 * Feeds InputRouter pointer, text and key events by hand and checks which node of a small tree
 * reacts. Screen makes a root and a router that knows it; the tests then add nodes, send events
 * and read counters or logs filled by the listeners. Focus, a press in progress and scroll offsets
 * carry over from one event to the next, so the order of the calls matters.
 */
using System.Numerics;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Tests.Engine;

public class InputRouterTests
{
    /// <summary>
    /// Anchor and pivot are zero, so the root starts at the origin and its centre, which nodes
    /// added without a position cover, is (960, 540).
    /// </summary>
    private static (Node root, InputRouter router) Screen()
    {
        var root = new Node("root", 1920, 1080) { anchor = Vector2.Zero, pivot = Vector2.Zero };
        var router = new InputRouter();
        router.AddRoot(root);
        return (root, router);
    }

    [Fact]
    public void Click_goes_to_the_topmost_active_button()
    {
        var (root, router) = Screen();
        int below = 0, above = 0;
        var b1 = root.Add(new ButtonNode("below", 200, 100));
        // Same size and place as the first button but added later, so it lies on top until
        // SetActive(false) takes it out of hit testing.
        var b2 = root.Add(new ButtonNode("above", 200, 100));
        b1.onClick.AddListener(() => below++);
        b2.onClick.AddListener(() => above++);
        router.Click(new Vector2(960, 540));
        Assert.Equal((0, 1), (below, above));
        b2.SetActive(false);
        router.Click(new Vector2(960, 540));
        Assert.Equal((1, 1), (below, above));
        router.Click(new Vector2(10, 10)); // outside both
        Assert.Equal((1, 1), (below, above));
    }

    [Fact]
    public void A_blocking_image_on_top_swallows_the_click()
    {
        var (root, router) = Screen();
        int clicks = 0;
        root.Add(new ButtonNode("b", 200, 100)).onClick.AddListener(() => clicks++);
        var blocker = root.Add(new ImageNode("Block", 1920, 1080));
        router.Click(new Vector2(960, 540));
        Assert.Equal(0, clicks);
        blocker.SetActive(false);
        router.Click(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicks_reach_the_button_through_its_label_and_not_outside_a_clipped_viewport()
    {
        var (root, router) = Screen();
        int clicks = 0;
        var view = root.Add(new ScrollViewNode("view", 400, 200));
        view.content.size = new Vector2(400, 1000);
        var b = view.content.Add(new ButtonNode("far", 400, 100));
        b.AtTopLeft(0, 500);
        // Covers the button's centre, so the click hits this child first and has to be passed up
        // to the button.
        b.Add(new ImageNode("icon", 50, 50));
        b.onClick.AddListener(() => clicks++);
        var inView = view.WorldRect;
        var bPoint = b.WorldRect.center;
        router.Click(bPoint); // below the viewport: clipped
        Assert.Equal(0, clicks);
        // The button fills 500 to 600 of the content. The 200-high viewport shows 0 to 200 at
        // first and 450 to 650 after this, which brings the button in; its WorldRect moves with
        // the offset and must be read again.
        view.ScrollTo(new Vector2(0, 450));
        bPoint = b.WorldRect.center;
        Assert.True(inView.Contains(bPoint));
        router.Click(bPoint);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_and_Escape_is_back_otherwise()
    {
        var (root, router) = Screen();
        router.clipboardReader = () => "42x";
        int backs = 0;
        router.onBack += () => backs++;
        var field = root.Add(new InputFieldNode("seed") { size = new Vector2(300, 60), contentType = InputContentType.IntegerNumber, characterLimit = 5 });
        router.Click(field.WorldRect.center);
        router.Text("12a3");
        router.KeyPressed(Key.Backspace);
        router.KeyPressed(Key.Paste);
        // "12a3" loses its letter and gives 123, Backspace leaves 12, and pasting 42x adds just
        // 42: four characters, within the limit of five.
        Assert.Equal("1242", field.text);
        router.KeyPressed(Key.Escape); // leaves the field
        router.KeyPressed(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Theory]
    [InlineData(0f, 1, 0f)]     // a tap on the row clicks it
    [InlineData(10f, 1, 10f)]   // a little wobble is still a tap
    [InlineData(60f, 0, 60f)]   // dragging the list scrolls it and clicks nothing
    public void A_press_that_drags_a_list_scrolls_instead_of_clicking(float drag, int clicks, float scrolled)
    {
        var (root, router) = Screen();
        var list = root.Add(new ScrollViewNode("list", 400, 300));
        list.content.size = new Vector2(400, 1000);
        var row = list.content.Add(new ButtonNode("row", 400, 200));
        // The row covers 50 to 250 of a 300-high view, so the press at the view's centre, 150,
        // lands on the row.
        row.AtTopLeft(0, 50);
        int n = 0;
        row.onClick.AddListener(() => n++);
        var start = list.WorldRect.center;
        router.PointerMove(start);
        router.PointerDown(start);
        // Moving the pointer up by drag raises the offset by the same amount, even for a tap; the
        // click is given up somewhere above 10 and no later than 60.
        router.PointerMove(start - new Vector2(0, drag));
        router.PointerUp(start - new Vector2(0, drag));
        Assert.Equal(clicks, n);
        Assert.Equal(scrolled, list.scrollOffset.Y);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_later_typing_goes_nowhere()
    {
        var (root, router) = Screen();
        var field = root.Add(new InputFieldNode("name") { size = new Vector2(300, 60) });
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        router.Click(field.WorldRect.center);
        router.Text("Ann");
        router.KeyPressed(Key.Enter);
        // Enter has taken the focus away, so neither this text nor the second Enter reaches the
        // field.
        router.Text("x");
        router.KeyPressed(Key.Enter);
        Assert.Equal(new[] { "Ann" }, ended);
        Assert.Equal("Ann", field.text);
        Assert.False(field.isFocused);
    }
}

public class TextLinkTests
{
    [Fact]
    public void Pressing_a_link_raises_down_then_up_with_the_link_id_and_point()
    {
        var root = new Node("root", 1920, 1080) { anchor = Vector2.Zero, pivot = Vector2.Zero };
        var router = new InputRouter();
        router.AddRoot(root);
        // Centred text: where the link lies depends on the alignment, which hit testing must apply too.
        var text = root.Add(new TextNode("t", "Hit <link=buff_5>poison</link> now", 40, 1000, 60) { alignment = TextAlign.MiddleCenter });
        var events = new List<string>();
        text.onLinkDown.AddListener(e => events.Add($"down {e.link}"));
        text.onLinkUp.AddListener(e => events.Add($"up {e.link}"));

        // Lays the text out once more with the node's size, width and alignment to find where the
        // link is; the points fit only while hit testing measures text the same way.
        var m = EstimatingTextMeasurer.Instance;
        var layout = RichText.Layout(text.text, 40, 1000, text.color, m);
        var r = text.WorldRect;
        var origin = RichText.Origin(layout, new Rect(0, 0, r.width, r.height), TextAlign.MiddleCenter);
        var run = layout.runs.Single(x => x.link != null);
        var onLink = new Vector2(r.x + origin.X + run.x + run.width / 2, r.y + origin.Y + 10);
        // Five units in from the start of the line falls on "Hit", outside the link.
        var onPlainWord = new Vector2(r.x + origin.X + 5, r.y + origin.Y + 10);

        router.PointerDown(onPlainWord);
        router.PointerUp(onPlainWord);
        Assert.Empty(events);
        router.PointerDown(onLink);
        router.PointerUp(onLink + new Vector2(300, 0)); // released elsewhere still closes it
        Assert.Equal(new[] { "down buff_5", "up buff_5" }, events);
    }
}

using System.Numerics;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>The one palette every screen draws with.</summary>
public static class Palette
{
    public static readonly Color32 Background = Color32.Parse("#1B1F2A");
    public static readonly Color32 Panel = Color32.Parse("#262C3A");
    public static readonly Color32 Border = Color32.Parse("#3C4558");
    public static readonly Color32 Gold = Color32.Parse("#E8B54A");
    public static readonly Color32 Text = Color32.Parse("#E9ECF2");
    public static readonly Color32 Muted = Color32.Parse("#9AA3B5");
    public static readonly Color32 Danger = Color32.Parse("#E4574C");
    public static readonly Color32 Success = Color32.Parse("#4CC38A");
    /// <summary>The veil behind the window stack.</summary>
    public static readonly Color32 Veil = new(10, 12, 18, 150);

    public const float Grid = 8f;
    public const float Radius = 12f;
    public const float BorderWidth = 2f;

    public const float Small = 28f;
    public const float Body = 36f;
    public const float Heading = 48f;
    public const float Big = 70f;
}

/// <summary>
/// A column or row that places its children one after another, top-left first. Build-time layouts
/// arrange once; lists that change call <see cref="Arrange"/> after adding or removing children.
/// </summary>
public sealed class StackNode : Node
{
    public bool vertical;
    public float spacing;
    /// <summary>Whether the stack grows to hold its children (otherwise its size stays as set).</summary>
    public bool fitContent = true;

    public StackNode(string name, bool vertical, float spacing) : base(name)
    {
        this.vertical = vertical;
        this.spacing = spacing;
    }

    public void Arrange()
    {
        float along = 0, across = 0;
        bool first = true;
        foreach (var c in Children)
        {
            if (!c.activeSelf) continue;
            if (!first) along += spacing;
            first = false;
            // Scale is left out: a widget growing in must not move its neighbours.
            var sz = c.size;
            c.anchor = Vector2.Zero;
            c.localPosition = vertical ? new Vector2(c.pivot.X * sz.X, along + c.pivot.Y * sz.Y)
                                       : new Vector2(along + c.pivot.X * sz.X, c.pivot.Y * sz.Y);
            along += vertical ? sz.Y : sz.X;
            across = MathF.Max(across, vertical ? sz.X : sz.Y);
        }
        if (fitContent) size = vertical ? new Vector2(across, along) : new Vector2(along, across);
    }
}

/// <summary>
/// Small builders for screen layouts on the 8-unit grid. Every builder names its node: the names are
/// what a window's logic finds its children by.
/// </summary>
public static class Layout
{
    public const float TitleBarHeight = 96f;
    public const float Padding = 32f;
    public const float ButtonHeight = 80f;

    /// <summary>
    /// A centred window panel: title bar with "Title", close button "Close" at the top right, the given
    /// children stacked in "Body" below the title, and a child named "Actions" (see <see cref="Actions"/>)
    /// placed at the bottom right.
    /// </summary>
    public static ImageNode Window(string name, float width, float height, params Node[] children)
    {
        width = MathF.Min(width, 1600); height = MathF.Min(height, 960);
        var root = Panel(name, width, height);
        root.anchor = new Vector2(0.5f, 0.5f);
        root.pivot = new Vector2(0.5f, 0.5f);
        root.localPosition = Vector2.Zero;

        var bar = root.Add(new Node("TitleBar", width, TitleBarHeight).AtTopLeft(0, 0));
        var title = bar.Add(Text("Title", "", Palette.Heading, width - 2 * Padding - 96, TitleBarHeight));
        title.AtTopLeft(Padding, 0);
        title.alignment = TextAlign.MiddleLeft;
        title.color = Palette.Gold;
        var rule = bar.Add(new ImageNode("Rule", width - 2 * Padding, Palette.BorderWidth) { color = Palette.Border, raycastTarget = false });
        rule.AtTopLeft(Padding, TitleBarHeight - Palette.BorderWidth);

        var close = root.Add(Button("Close", "X", 64, 64));
        close.anchor = new Vector2(1, 0);
        close.pivot = new Vector2(1, 0);
        close.localPosition = new Vector2(-16, 16);

        var body = root.Add(Column("Body", 2 * Palette.Grid));
        Node? actions = null;
        foreach (var c in children)
        {
            if (c.name == "Actions") { actions = c; continue; }
            body.Add(c);
        }
        body.Arrange();
        body.AtTopLeft(Padding, TitleBarHeight + 3 * Palette.Grid);

        if (actions != null)
        {
            root.Add(actions);
            actions.anchor = new Vector2(1, 1);
            actions.pivot = new Vector2(1, 1);
            actions.localPosition = new Vector2(-Padding, -Padding);
        }
        return root;
    }

    /// <summary>A rounded panel a shade lighter than the background, with the house border.</summary>
    public static ImageNode Panel(string name, float width, float height, params Node[] children)
    {
        var p = new ImageNode(name, width, height)
        {
            color = Palette.Panel, cornerRadius = Palette.Radius, borderWidth = Palette.BorderWidth, borderColor = Palette.Border,
        };
        foreach (var c in children) p.Add(c);
        return p;
    }

    public static TextNode Text(string name, string text = "", float fontSize = Palette.Body, float width = 480, float height = 0)
    {
        var t = new TextNode(name, text, fontSize, width, height > 0 ? height : MathF.Ceiling(fontSize * 1.5f / Palette.Grid) * Palette.Grid);
        t.color = Palette.Text;
        return t;
    }

    /// <summary>A button whose caption is the child "Text"; the primary one is gold.</summary>
    public static ButtonNode Button(string name, string caption = "", float width = 280, float height = ButtonHeight, bool primary = false)
    {
        var b = new ButtonNode(name, width, height)
        {
            color = primary ? Palette.Gold : Palette.Panel,
            cornerRadius = Palette.Radius,
            borderWidth = Palette.BorderWidth,
            borderColor = primary ? Palette.Gold : Palette.Border,
        };
        var t = b.Add(Text("Text", caption, Palette.Body, width - 2 * Palette.Grid, height));
        t.color = primary ? Palette.Background : Palette.Text;
        t.bestFit = true;
        return b;
    }

    public static ImageNode Image(string name, float width, float height, string? sprite = null)
    {
        var i = new ImageNode(name, width, height, sprite) { raycastTarget = false };
        return i;
    }

    /// <summary>The gold coin drawn beside amounts of gold: a gold disc, as on the map and the team menu.</summary>
    public static ImageNode Coin(string name, float size) =>
        new(name, size, size) { color = Palette.Gold, cornerRadius = size / 2, raycastTarget = false };

    /// <summary>A scrolled list: its <see cref="ScrollViewNode.content"/> is a stack (a column, or a row when not vertical) that holds the items.</summary>
    public static ScrollViewNode Scroll(string name, float width, float height, bool vertical = true, float spacing = 2 * Palette.Grid)
    {
        var view = new ScrollViewNode(name, width, height) { vertical = vertical, horizontal = !vertical };
        var list = view.content.Add(new StackNode("List", vertical, spacing));
        list.AtTopLeft(0, 0);
        return view;
    }

    /// <summary>The item stack of a list made by <see cref="Scroll"/>, rearranged and the content sized to it.</summary>
    public static void ArrangeList(ScrollViewNode view)
    {
        var list = (StackNode)view.content.Find("List")!;
        list.Arrange();
        view.content.size = list.size;
    }

    public static SliderNode Slider(string name, float width = 480, float height = 32) => new(name) { size = new Vector2(width, height) };

    public static InputFieldNode Input(string name, string placeholder = "", float width = 640, float height = ButtonHeight)
    {
        var f = new InputFieldNode(name) { size = new Vector2(width, height), placeholder = placeholder, cornerRadius = Palette.Radius };
        f.borderWidth = Palette.BorderWidth;
        f.borderColor = Palette.Border;
        return f;
    }

    public static StackNode Row(string name, float spacing = 2 * Palette.Grid, params Node[] children) => Stack(name, false, spacing, children);

    public static StackNode Column(string name, float spacing = 2 * Palette.Grid, params Node[] children) => Stack(name, true, spacing, children);

    /// <summary>The row of a window's buttons; the window puts it at its bottom right, main action last.</summary>
    public static StackNode Actions(params Node[] buttons) => Row("Actions", 3 * Palette.Grid, buttons);

    private static StackNode Stack(string name, bool vertical, float spacing, Node[] children)
    {
        var s = new StackNode(name, vertical, spacing);
        foreach (var c in children) s.Add(c);
        s.Arrange();
        return s;
    }

    /// <summary>Places the node by its top-left corner in its parent.</summary>
    public static T At<T>(this T node, float x, float y) where T : Node
    {
        node.AtTopLeft(x, y);
        return node;
    }

    /// <summary>Places the node's centre at an offset from its parent's centre.</summary>
    public static T Centered<T>(this T node, float x = 0, float y = 0) where T : Node
    {
        node.anchor = new Vector2(0.5f, 0.5f);
        node.pivot = new Vector2(0.5f, 0.5f);
        node.localPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>Places the node at the window's foot on the left, level with the action row (the run's gold).</summary>
    public static T AtFootLeft<T>(this T node) where T : Node
    {
        node.anchor = new Vector2(0, 1);
        node.pivot = new Vector2(0, 1);
        node.localPosition = new Vector2(Padding, -Padding);
        return node;
    }

    public static T Hidden<T>(this T node) where T : Node
    {
        node.SetActive(false);
        return node;
    }

    /// <summary>The descendant of that name and type; a missing child is a fault of the layout.</summary>
    public static T Get<T>(this Node node, string name) where T : Node =>
        (node.Find(name) ?? node.FindDeep(name)) as T
        ?? throw new InvalidOperationException($"{node.name} has no {typeof(T).Name} named {name}");
}

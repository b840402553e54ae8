using System.Numerics;
using Orvandel.Engine.Input;

namespace Orvandel.Engine.Scene;

/// <summary>
/// A clipped viewport over a content node that is larger than it. The content hangs from the
/// viewport's top-left corner; scrolling moves it. The mouse wheel and dragging scroll.
/// </summary>
public class ScrollViewNode : ImageNode, IScrollHandler, IDragHandler
{
    public readonly Node content;
    public bool vertical = true;
    public bool horizontal;
    public float wheelStep = 120f;
    public readonly GameEvent<Vector2> onValueChanged = new();

    public ScrollViewNode(string name = "ScrollView") : base(name)
    {
        clipChildren = true;
        color = Color32.Clear;
        content = new Node("Content") { anchor = Vector2.Zero, pivot = Vector2.Zero };
        content.SetParent(this);
    }

    public ScrollViewNode(string name, float width, float height) : this(name) { size = new Vector2(width, height); }

    /// <summary>How far the content is scrolled, in units (0 = top/left).</summary>
    public Vector2 scrollOffset => -content.localPosition;

    public Vector2 maxOffset => new(MathF.Max(0, content.size.X - size.X), MathF.Max(0, content.size.Y - size.Y));

    /// <summary>1 is the top, 0 the bottom, as scroll bars count.</summary>
    public float verticalNormalizedPosition
    {
        get => maxOffset.Y <= 0 ? 1f : 1f - scrollOffset.Y / maxOffset.Y;
        set => ScrollTo(new Vector2(scrollOffset.X, (1f - Math.Clamp(value, 0f, 1f)) * maxOffset.Y));
    }

    public void ScrollTo(Vector2 offset)
    {
        var m = maxOffset;
        var o = new Vector2(horizontal ? Math.Clamp(offset.X, 0, m.X) : 0, vertical ? Math.Clamp(offset.Y, 0, m.Y) : 0);
        if (o == scrollOffset) return;
        content.localPosition = -o;
        onValueChanged.Invoke(o);
    }

    public void OnScroll(Vector2 delta) => ScrollTo(scrollOffset - delta * wheelStep);

    public void OnDrag(PointerEvent e, Vector2 delta) => ScrollTo(scrollOffset - delta);
}

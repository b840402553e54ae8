using System.Numerics;
using Orvandel.Engine.Scene;

namespace Orvandel.Engine.Input;

/// <summary>
/// Turns pointer and key input into events on nodes. A pointer event goes to the topmost active node
/// under the point that accepts pointers (later siblings and children lie on top), then to the nearest
/// of it and its ancestors that handles that event. Roots are searched from the last to the first.
/// </summary>
public sealed class InputRouter
{
    private readonly List<Node> roots = new();
    private Node? pressed;
    private Node? hovered;
    private Node? dragging;
    private Vector2 lastPoint;
    private IKeyboardFocus? focus;

    public Func<string>? clipboardReader { get; set; }
    /// <summary>Measures text to find the link under the pointer; the host sets its real font.</summary>
    public ITextMeasurer textMeasurer { get; set; } = EstimatingTextMeasurer.Instance;
    private TextNode? linkText;
    private string? linkId;
    /// <summary>Raised for Escape when no text field has the focus: the game's "back".</summary>
    public event Action? onBack;

    public IReadOnlyList<Node> Roots => roots;
    public IKeyboardFocus? Focus => focus;
    public Node? Hovered => hovered;

    /// <summary>Roots in drawing order: the last one lies on top.</summary>
    public void AddRoot(Node root) { if (!roots.Contains(root)) roots.Add(root); }
    public void RemoveRoot(Node root) => roots.Remove(root);

    /// <summary>The topmost node that takes pointer events at the point.</summary>
    public Node? HitTest(Vector2 point)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(roots[i], point);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? HitTest(Node node, Vector2 point)
    {
        if (!node.activeSelf) return null;
        var rect = node.WorldRect;
        if (node.clipChildren && !rect.Contains(point)) return null;
        for (int i = node.childCount - 1; i >= 0; i--)
        {
            var hit = HitTest(node.GetChild(i), point);
            if (hit != null) return hit;
        }
        // A text with links takes the pointer so that its links can be pressed.
        if ((node.raycastTarget || (node is TextNode t && t.HasLinks)) && node.alpha > 0 && rect.Contains(point)) return node;
        return null;
    }

    private static T? Handler<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.parent)
            if (n is T h) return h;
        return null;
    }

    public void PointerMove(Vector2 point)
    {
        var delta = point - lastPoint;
        lastPoint = point;
        if (dragging != null && delta != Vector2.Zero && dragging.activeInHierarchy)
            Handler<IDragHandler>(dragging)?.OnDrag(new PointerEvent(point), delta);
        var hit = HitTest(point);
        var h = Handler<IHoverHandler>(hit) as Node;
        if (h != hovered)
        {
            (hovered as IHoverHandler)?.OnHover(false);
            hovered = h;
            (hovered as IHoverHandler)?.OnHover(true);
        }
    }

    public void PointerDown(Vector2 point)
    {
        lastPoint = point;
        var hit = HitTest(point);
        pressed = hit;
        dragging = Handler<IDragHandler>(hit) as Node;
        var newFocus = Handler<IKeyboardFocus>(hit);
        if (newFocus != focus)
        {
            focus?.OnFocus(false);
            focus = newFocus;
            if (focus is InputFieldNode f) f.clipboardReader = clipboardReader;
            focus?.OnFocus(true);
        }
        Handler<IPointerDownHandler>(hit)?.OnPointerDown(new PointerEvent(point));
        if (hit is TextNode text && text.HasLinks)
        {
            var id = RichText.LinkAt(text, point, textMeasurer);
            if (id != null)
            {
                linkText = text; linkId = id;
                text.onLinkDown.Invoke((id, point));
            }
        }
    }

    public void PointerUp(Vector2 point)
    {
        var was = pressed;
        pressed = null;
        dragging = null;
        var e = new PointerEvent(point);
        if (linkText != null)
        {
            var (t, id) = (linkText, linkId!);
            linkText = null; linkId = null;
            t.onLinkUp.Invoke((id, point));
        }
        // Release goes to what was pressed, wherever the pointer is now.
        Handler<IPointerUpHandler>(was)?.OnPointerUp(e);
        if (was == null || !was.activeInHierarchy) return;
        var hit = HitTest(point);
        var clickTarget = Handler<IPointerClickHandler>(was);
        if (clickTarget != null && clickTarget == Handler<IPointerClickHandler>(hit))
            clickTarget.OnPointerClick(e);
    }

    /// <summary>A press and release at one point, as a tap.</summary>
    public void Click(Vector2 point)
    {
        PointerMove(point);
        PointerDown(point);
        PointerUp(point);
    }

    public void Scroll(Vector2 point, Vector2 delta)
    {
        Handler<IScrollHandler>(HitTest(point))?.OnScroll(delta);
    }

    public void Text(string typed) => focus?.OnText(typed);

    public void KeyPressed(Key key)
    {
        if (key == Key.Escape)
        {
            if (focus != null) { focus.OnFocus(false); focus = null; return; }
            onBack?.Invoke();
            return;
        }
        if (focus is Node n && !n.activeInHierarchy) { focus.OnFocus(false); focus = null; return; }
        // Enter finishes a one-line field, as a tap elsewhere does.
        if (key == Key.Enter && focus is InputFieldNode) { ClearFocus(); return; }
        focus?.OnKey(key);
    }

    public void ClearFocus() { focus?.OnFocus(false); focus = null; }
}

using System.Numerics;

namespace Orvandel.Engine.Input;

/// <summary>A pointer event with its point in design units of the screen.</summary>
public readonly record struct PointerEvent(Vector2 point);

/// <summary>Nodes that react to the pointer implement the parts they need.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e, Vector2 delta); }
public interface IScrollHandler { void OnScroll(Vector2 delta); }
public interface IHoverHandler { void OnHover(bool inside); }

/// <summary>Keys the game reads; the host maps its own keys onto these.</summary>
public enum Key { None, Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, Paste, Copy, SelectAll }

public interface IKeyboardFocus
{
    void OnText(string text);
    void OnKey(Key key);
    void OnFocus(bool focused);
}

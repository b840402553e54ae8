using Orvandel.Engine.Input;

namespace Orvandel.Engine.Scene;

/// <summary>A clickable picture or panel; hover lightens, press darkens and sinks, disabled is muted.</summary>
public class ButtonNode : ImageNode, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IHoverHandler
{
    public readonly GameEvent onClick = new();
    /// <summary>The pointer came over the button (true) or left it (false).</summary>
    public readonly GameEvent<bool> onHover = new();
    public bool interactable = true;
    /// <summary>Whether hovering lightens it (a map node that cannot be chosen now does not).</summary>
    public bool hoverable = true;
    public bool isHovered { get; private set; }
    public bool isPressed { get; private set; }

    public ButtonNode(string name = "Button") : base(name) { }

    public ButtonNode(string name, float width, float height) : base(name, width, height) { }

    public void OnPointerDown(PointerEvent e) { if (interactable) isPressed = true; }
    public void OnPointerUp(PointerEvent e) => isPressed = false;
    public void OnHover(bool inside)
    {
        isHovered = inside && hoverable;
        if (!inside) isPressed = false;
        onHover.Invoke(inside);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable || !activeInHierarchy) return;
        onClick.Invoke();
    }

    /// <summary>What a click does, for scripted sessions and tests.</summary>
    public void Click() => OnPointerClick(new PointerEvent(position));
}

/// <summary>Press and release with the pointer's screen point (hold-to-describe boxes use this).</summary>
public class PointerTrigger : ImageNode, IPointerDownHandler, IPointerUpHandler, IHoverHandler
{
    public readonly GameEvent<System.Numerics.Vector2> onDown = new();
    public readonly GameEvent<System.Numerics.Vector2> onUp = new();
    /// <summary>The pointer came over the trigger (true) or left it (false).</summary>
    public readonly GameEvent<bool> onHover = new();

    public PointerTrigger(string name = "PointerTrigger") : base(name) { color = Color32.Clear; }

    public void OnPointerDown(PointerEvent e) => onDown.Invoke(e.point);
    public void OnPointerUp(PointerEvent e) => onUp.Invoke(e.point);
    public void OnHover(bool inside) => onHover.Invoke(inside);
}

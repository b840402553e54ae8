using Orvandel.Engine.Input;

namespace Orvandel.Engine.Scene;

/// <summary>A clickable picture or panel; hover lightens, press darkens and sinks, disabled is muted.</summary>
public class ButtonNode : ImageNode, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IHoverHandler
{
    public readonly GameEvent onClick = new();
    public bool interactable = true;
    public bool isHovered { get; private set; }
    public bool isPressed { get; private set; }

    public ButtonNode(string name = "Button") : base(name) { }

    public ButtonNode(string name, float width, float height) : base(name, width, height) { }

    public void OnPointerDown(PointerEvent e) { if (interactable) isPressed = true; }
    public void OnPointerUp(PointerEvent e) => isPressed = false;
    public void OnHover(bool inside) { isHovered = inside; if (!inside) isPressed = false; }

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable || !activeInHierarchy) return;
        onClick.Invoke();
    }

    /// <summary>What a click does, for scripted sessions and tests.</summary>
    public void Click() => OnPointerClick(new PointerEvent(position));
}

/// <summary>Press and release with the pointer's screen point (hold-to-describe boxes use this).</summary>
public class PointerTrigger : ImageNode, IPointerDownHandler, IPointerUpHandler
{
    public readonly GameEvent<System.Numerics.Vector2> onDown = new();
    public readonly GameEvent<System.Numerics.Vector2> onUp = new();

    public PointerTrigger(string name = "PointerTrigger") : base(name) { color = Color32.Clear; }

    public void OnPointerDown(PointerEvent e) => onDown.Invoke(e.point);
    public void OnPointerUp(PointerEvent e) => onUp.Invoke(e.point);
}

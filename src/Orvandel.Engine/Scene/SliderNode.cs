/*
 * Two pointer-driven controls that hold a value and raise an event when it changes. On the slider,
 * press and drag both turn the pointer's x into a value through FromPoint, and Set then clamps,
 * rounds and compares it. The interactable flags stop pointer input only; code can still set
 * either control.
 */
using Orvandel.Engine.Input;

namespace Orvandel.Engine.Scene;

/// <summary>A horizontal slider; press or drag sets the value from the pointer.</summary>
public class SliderNode : Node, IPointerDownHandler, IDragHandler
{
    private float current;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public Color32 trackColor = new(60, 69, 88);
    public Color32 fillColor = new(232, 181, 74);
    public Color32 handleColor = new(233, 236, 242);
    public readonly GameEvent<float> onValueChanged = new();

    public SliderNode(string name = "Slider") : base(name) { raycastTarget = true; }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when minValue is above maxValue, so set a valid range before the
        // value.
        v = Math.Clamp(v, minValue, maxValue);
        // Rounding before the comparison keeps small drags within one step from raising events.
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public void OnPointerDown(PointerEvent e) => FromPoint(e.point);
    public void OnDrag(PointerEvent e, System.Numerics.Vector2 delta) => FromPoint(e.point);

    private void FromPoint(System.Numerics.Vector2 p)
    {
        if (!interactable) return;
        var r = WorldRect;
        if (r.width <= 0) return;
        // With the track at x 100, width 200 and a range of 0 to 10, a pointer at 150 gives 2.5.
        value = minValue + Math.Clamp((p.X - r.x) / r.width, 0f, 1f) * (maxValue - minValue);
    }
}

/// <summary>An on/off switch with a check box.</summary>
public class ToggleNode : Node, IPointerClickHandler
{
    private bool on;
    public bool interactable = true;
    public string label = "";
    public readonly GameEvent<bool> onValueChanged = new();

    public ToggleNode(string name = "Toggle") : base(name) { raycastTarget = true; }

    public bool isOn
    {
        get => on;
        // The field changes before the event, so listeners reading isOn get the new state.
        set { if (on == value) return; on = value; onValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool v) => on = v;

    public void OnPointerClick(PointerEvent e) { if (interactable) isOn = !isOn; }
}

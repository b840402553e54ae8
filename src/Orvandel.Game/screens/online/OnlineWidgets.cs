using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Online;

/// <summary>Pieces the online boards share: the text input and the busy cover.</summary>
public static class OnlineWidgets
{
    public const float InputHeight = 88f;

    /// <summary>A one-line input in the house look.</summary>
    public static InputFieldNode Input(string name, float width, int characterLimit = 32)
    {
        var field = Layout.Input(name, "", width, InputHeight);
        field.characterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// "Busy": a veil over the whole window that catches every press while a request is out, with a
    /// turning mark in its middle. Hidden until a flow shows it.
    /// </summary>
    public static ImageNode BusyCover(float width, float height)
    {
        var cover = new ImageNode("Busy", width, height)
        {
            color = Palette.Background.WithAlpha(0.78f),
            cornerRadius = Palette.Radius,
            raycastTarget = true,
        };
        cover.AtTopLeft(0, 0);
        // The hole matches the veil as it looks over a panel, so the mark reads as a ring.
        cover.Add(new BusySpinner(new Color32(29, 34, 46)).Centered());
        cover.SetActive(false);
        return cover;
    }
}

/// <summary>Three quarters of a ring that keeps turning while it is shown.</summary>
public sealed class BusySpinner : ImageNode
{
    public const float TurnsPerSecond = 1.2f;

    public BusySpinner(Color32 hole) : base("Spinner", 96, 96)
    {
        raycastTarget = false;
        color = Palette.Gold;
        fillMethod = FillMethod.Radial;
        fillAmount = 0.75f;
        cornerRadius = 48;
        Add(new ImageNode("Hole", 64, 64) { color = hole, cornerRadius = 32, raycastTarget = false }.Centered());
    }

    public override void Update(float dt) => rotation = (rotation + 360f * TurnsPerSecond * dt) % 360f;
}

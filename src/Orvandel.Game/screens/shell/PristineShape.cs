using System.Numerics;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>
/// The place, size and scale a pooled widget and its parts were built with. A screen that takes a widget
/// may resize or move it; the next screen to take it from the pool gets it back as built.
/// </summary>
public sealed class PristineShape
{
    private readonly record struct Shape(Vector2 position, Vector2 scale, float rotation, Vector2 size, Vector2 anchor, Vector2 pivot);

    private readonly List<(Node node, Shape shape)> parts = new();

    public static PristineShape Of(Node root)
    {
        var p = new PristineShape();
        p.Capture(root);
        return p;
    }

    private void Capture(Node n)
    {
        parts.Add((n, new Shape(n.localPosition, n.localScale, n.rotation, n.size, n.anchor, n.pivot)));
        for (int i = 0; i < n.childCount; i++) Capture(n.GetChild(i));
    }

    /// <summary>Puts every part that was there at build time back as it was built.</summary>
    public void Restore()
    {
        foreach (var (n, s) in parts)
        {
            n.localPosition = s.position;
            n.localScale = s.scale;
            n.rotation = s.rotation;
            n.size = s.size;
            n.anchor = s.anchor;
            n.pivot = s.pivot;
        }
    }
}

namespace Orvandel.Engine.Scene;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text with the rich-text tags &lt;color=…&gt; and &lt;link=…&gt;; laid out by <see cref="RichText"/>.</summary>
public class TextNode : Node
{
    private string content = "";
    public float fontSize = 36f;
    public Color32 color = new(233, 236, 242);
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    /// <summary>Shrinks the font (down to half) until the text fits the rectangle.</summary>
    public bool bestFit;
    public Color32 outlineColor = Color32.Clear;
    /// <summary>Raised while the pointer presses a link: the link id and the pointer's screen point.</summary>
    public readonly GameEvent<(string link, System.Numerics.Vector2 point)> onLinkDown = new();
    public readonly GameEvent<(string link, System.Numerics.Vector2 point)> onLinkUp = new();
    /// <summary>Bumped whenever something that changes the layout changes, so hosts can cache.</summary>
    public int version { get; private set; }

    public TextNode(string name = "Text") : base(name) { }

    public TextNode(string name, string text, float fontSize, float width, float height) : base(name)
    {
        content = text;
        this.fontSize = fontSize;
        size = new System.Numerics.Vector2(width, height);
    }

    public string text
    {
        get => content;
        set { if (!ReferenceEquals(content, value) && content != value) { content = value ?? ""; version++; } }
    }

    public bool HasLinks => content.Contains("<link=", StringComparison.Ordinal);
}

namespace Orvandel.Engine.Scene;

public enum ImageMaterial { Normal, Grey, Flash }
public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// A picture by resource path ("Icons/Gem/Gem_3"), or, with no path, a plain panel in its colour
/// with optional rounded corners and border.
/// </summary>
public class ImageNode : Node
{
    public string? sprite;
    public Color32 color = Color32.White;
    public ImageMaterial material = ImageMaterial.Normal;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Fill from the far end (right or bottom) instead of the near one.</summary>
    public bool fillReverse;
    public bool preserveAspect;
    public float cornerRadius;
    public float borderWidth;
    public Color32 borderColor = Color32.Clear;
    /// <summary>Mirror the picture horizontally (enemies face left).</summary>
    public bool flipX;

    public ImageNode(string name = "Image") : base(name) { raycastTarget = true; }

    public ImageNode(string name, float width, float height, string? sprite = null) : this(name)
    {
        size = new System.Numerics.Vector2(width, height);
        this.sprite = sprite;
    }

    public bool enabled = true;
}

using System.Numerics;
using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Draws node trees into the 1920×1080 design target. Everything is drawn with premultiplied alpha
/// (baked art, loaded art and the glyph atlases are premultiplied), so one blend mode serves the
/// whole frame and draws batch by texture. Allocation-free once every text is laid out.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    public static readonly Color32 Background = new(0x1B, 0x1F, 0x2A);
    public static readonly Color32 Panel = new(0x26, 0x2C, 0x3A);
    public static readonly Color32 Border = new(0x3C, 0x45, 0x58);
    public static readonly Color32 Gold = new(0xE8, 0xB5, 0x4A);
    public static readonly Color32 TextLight = new(0xE9, 0xEC, 0xF2);
    public static readonly Color32 TextMuted = new(0x9A, 0xA3, 0xB5);

    public readonly FontSet fonts;
    public readonly ArtLibrary art;
    private readonly Shader greyShader, flashShader;
    private readonly Rect[] clipStack = new Rect[32];
    private int clipDepth;
    private ImageMaterial currentMaterial = ImageMaterial.Normal;
    private readonly BattleDrawing battle = new();
    /// <summary>Seconds since start, for the caret blink.</summary>
    public double time;
    public int drawnNodes { get; private set; }

    private const string GreyFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    private const string FlashFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(t.rgb, vec3(t.a), 0.75), t.a);
        }
        """;

    public SceneRenderer(FontSet fonts, ArtLibrary art)
    {
        this.fonts = fonts;
        this.art = art;
        greyShader = Raylib.LoadShaderFromMemory(null, GreyFs);
        flashShader = Raylib.LoadShaderFromMemory(null, FlashFs);
    }

    /// <summary>Loads glyphs and pictures that the last frame asked for; call before drawing starts.</summary>
    public void Prepare()
    {
        fonts.Refresh();
        art.Prepare();
    }

    /// <summary>
    /// Looks over the active trees for pictures and texts that are new since the last frame and
    /// loads them before drawing, so a window that just opened shows everything on its first frame.
    /// </summary>
    public void Prepare(IReadOnlyList<Node> roots)
    {
        for (int i = 0; i < roots.Count; i++) Look(roots[i]);
        Prepare();
    }

    private void Look(Node n)
    {
        if (!n.activeSelf) return;
        if (n is ImageNode im && im.sprite != null && im.enabled) art.TryGet(im.sprite, out _);
        else if (n is TextNode t && (t.hostData is not TextCache tc || tc.version != t.version)) fonts.Require(t.text);
        for (int i = 0; i < n.childCount; i++) Look(n.GetChild(i));
    }

    /// <summary>Lays out every text of the trees once, so new glyphs are known before the first frame.</summary>
    public void Warm(IReadOnlyList<Node> roots)
    {
        for (int i = 0; i < roots.Count; i++) WarmNode(roots[i]);
        Prepare();
    }

    private void WarmNode(Node n)
    {
        // Switched-off nodes too: a pooled label shown on the first hover then finds its layout made.
        if (n is TextNode t) { fonts.Require(t.text); t.hostData ??= new TextCache(); }
        else if (n is ToggleNode tg) fonts.Require(tg.label);
        else if (n is InputFieldNode f) { fonts.Require(f.text); fonts.Require(f.placeholder); }
        if (n is ImageNode im && im.sprite != null) art.TryGet(im.sprite, out _);
        for (int i = 0; i < n.childCount; i++) WarmNode(n.GetChild(i));
    }

    /// <summary>Draws the roots in order (the last lies on top) into the current 1920×1080 target.</summary>
    public void Draw(IReadOnlyList<Node> roots) => Draw(roots, 1f, Vector2.Zero, false);

    /// <summary>
    /// Draws the roots straight into the window: design units scaled by <paramref name="zoom"/> and
    /// shifted to <paramref name="origin"/> (the letterbox), the bars around left black.
    /// </summary>
    public void DrawToWindow(IReadOnlyList<Node> roots, float zoom, Vector2 origin) => Draw(roots, zoom, origin, true);

    private bool windowMode;
    private float zoom = 1f;
    private Vector2 origin;

    private void Draw(IReadOnlyList<Node> roots, float zoom, Vector2 origin, bool toWindow)
    {
        drawnNodes = 0;
        windowMode = toWindow;
        this.zoom = zoom;
        this.origin = origin;
        var design = new Rect(0, 0, EngineInfo.DesignWidth, EngineInfo.DesignHeight);
        bool covered = FindCover(roots, design);
        // Layers that still look as they did are drawn from their textures; the changed ones are redrawn into
        // theirs first, before anything of the window's own frame.
        bool layers = toWindow && layerCaching;
        if (layers) PlanLayers(roots, design);
        if (toWindow)
        {
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode2D(new Camera2D(origin, Vector2.Zero, 0, zoom));
            // The ground colour is a whole window of pixels; under an opaque full-screen picture nobody sees it.
            if (!covered) Raylib.DrawRectangleRec(new Rectangle(0, 0, design.width, design.height), ToColor(Background, 1f));
        }
        else Raylib.ClearBackground(ToColor(Background, 1f));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        clipDepth = 0;
        clipStack[0] = design;
        // In the window nothing may spill into the bars.
        if (toWindow) ApplyClip();
        order = 0;
        useLayers = layers;
        for (int i = 0; i < roots.Count; i++)
            DrawNode(roots[i], design, Vector2.One, 1f, Vector2.Zero, true);
        useLayers = false;
        SetMaterial(ImageMaterial.Normal);
        Raylib.EndBlendMode();
        if (toWindow) { Raylib.EndScissorMode(); Raylib.EndMode2D(); }
        windowMode = false;
    }

    /// <summary>
    /// Where in the drawing order (nodes counted as they are drawn, parents before children) the last opaque picture
    /// or panel over the whole design lies; -1 when there is none. Everything drawn before it is hidden by it.
    /// </summary>
    private int coverOrder = -1;
    /// <summary>The drawing order of the node being drawn next.</summary>
    private int order;

    /// <summary>
    /// Finds the last opaque full-design picture or panel that is drawn whole: every node on its way fully visible,
    /// nothing clipping it. Its own drawing and everything after it are drawn; what comes before is skipped.
    /// </summary>
    private bool FindCover(IReadOnlyList<Node> roots, Rect design)
    {
        coverOrder = -1;
        order = 0;
        for (int i = 0; i < roots.Count; i++) FindCover(roots[i], design, Vector2.One, 1f, Vector2.Zero, true, design, design);
        return coverOrder >= 0;
    }

    private void FindCover(Node n, Rect parentRect, Vector2 parentScale, float parentAlpha, Vector2 offset, bool isRoot, Rect clip, Rect design)
    {
        if (!n.activeSelf) return;
        float alpha = parentAlpha * n.alpha;
        if (alpha <= 0.003f) return;
        int mine = order++;
        var rect = RectOf(n, parentRect, parentScale, isRoot);
        var drawRect = new Rect(rect.x + offset.X, rect.y + offset.Y, rect.width, rect.height);
        var childOffset = offset;
        if (n is ButtonNode b)
        {
            if (!b.interactable) alpha *= 0.6f;
            else if (b.isPressed) childOffset += new Vector2(0, 2);
        }
        if (alpha >= 1f && n.GetType() == typeof(ImageNode) && clip == design && Covers((ImageNode)n, drawRect, design)) coverOrder = mine;
        if (n.childCount == 0) return;
        if (n.clipChildren) clip = drawRect.Intersect(clip);
        var scale = parentScale * n.localScale;
        for (int i = 0; i < n.childCount; i++) FindCover(n.GetChild(i), rect, scale, alpha, childOffset, false, clip, design);
    }

    private bool Covers(ImageNode im, Rect rect, Rect design)
    {
        bool whole = rect.x <= design.x && rect.y <= design.y && rect.xMax >= design.xMax && rect.yMax >= design.yMax;
        if (!whole || !im.enabled || im.color.a < 255 || im.material != ImageMaterial.Normal || im.rotation != 0 || im.fillAmount < 1f) return false;
        if (im.sprite == null) return im.cornerRadius <= 0.5f;
        return !im.preserveAspect && art.TryGet(im.sprite, out var sp) && art.IsOpaque(sp);
    }

    private static Rect RectOf(Node n, Rect parentRect, Vector2 parentScale, bool isRoot)
    {
        var s = parentScale * n.localScale;
        var sz = n.size * s;
        Vector2 pivotWorld = isRoot
            ? n.localPosition
            : new Vector2(parentRect.x + n.anchor.X * parentRect.width, parentRect.y + n.anchor.Y * parentRect.height) + n.localPosition * parentScale;
        return new Rect(pivotWorld.X - n.pivot.X * sz.X, pivotWorld.Y - n.pivot.Y * sz.Y, sz.X, sz.Y);
    }

    private void DrawNode(Node n, Rect parentRect, Vector2 parentScale, float parentAlpha, Vector2 offset, bool isRoot)
    {
        if (!n.activeSelf) return;
        float alpha = parentAlpha * n.alpha;
        if (alpha <= 0.003f) return;
        var rect = RectOf(n, parentRect, parentScale, isRoot);
        var scale = parentScale * n.localScale;
        var drawRect = new Rect(rect.x + offset.X, rect.y + offset.Y, rect.width, rect.height);
        var childOffset = offset;
        bool visible = Overlaps(drawRect, clipStack[clipDepth]);
        if (order++ < coverOrder)
        {
            if (n is ButtonNode hb) { if (!hb.interactable) alpha *= 0.6f; else if (hb.isPressed) childOffset += new Vector2(0, 2); }
            DrawChildren(n, rect, scale, alpha, childOffset, drawRect);
            return;
        }

        switch (n)
        {
            case ButtonNode b:
            {
                var c = b.color;
                float a = alpha;
                if (!b.interactable) { c = Color32.Lerp(c, Border, 0.6f); alpha *= 0.6f; }
                else if (b.isPressed) { c = c.Scale(0.8f); childOffset += new Vector2(0, 2); drawRect = drawRect with { y = drawRect.y + 2 }; }
                else if (b.isHovered) c = Color32.Lerp(c, Color32.White, 0.15f);
                if (visible && b.enabled) DrawImage(b, drawRect, c, a, scale);
                break;
            }
            case InputFieldNode f:
                if (visible) { if (f.enabled) DrawImage(f, drawRect, f.color, alpha, scale); DrawInputField(f, drawRect, alpha, scale.Y); }
                break;
            case ScrollViewNode sv:
                if (visible && sv.enabled) DrawImage(sv, drawRect, sv.color, alpha, scale);
                break;
            case ImageNode im:
                if (visible && im.enabled) DrawImage(im, drawRect, im.color, alpha, scale);
                break;
            case TextNode t:
                if (visible) DrawText(t, drawRect, alpha, scale.Y);
                break;
            case SliderNode sl:
                if (visible) DrawSlider(sl, drawRect, alpha);
                break;
            case ToggleNode tg:
                if (visible) DrawToggle(tg, drawRect, alpha, scale.Y);
                break;
            default:
                battle.TryDraw(n, drawRect, alpha);
                break;
        }
        if (visible) drawnNodes++;
        DrawChildren(n, rect, scale, alpha, childOffset, drawRect);
    }

    private void DrawChildren(Node n, Rect rect, Vector2 scale, float alpha, Vector2 childOffset, Rect drawRect)
    {
        int count = n.childCount;
        if (count == 0) return;
        bool clip = n.clipChildren;
        if (clip) PushClip(drawRect);
        var runs = useLayers ? RunsUnder(n) : null;
        for (int i = 0; i < count; i++)
        {
            var child = n.GetChild(i);
            if (runs != null && RunAt(child) is { } run)
            {
                DrawRun(run);
                order += run.runOrderSpan;
                i += run.runCount - 1;
                continue;
            }
            DrawNode(child, rect, scale, alpha, childOffset, false);
        }
        if (clip)
        {
            PopClip();
            // Drawn after the content: hidden only when the cover comes after the whole scroll view.
            if (n is ScrollViewNode sv2 && order - 1 >= coverOrder) DrawScrollBar(sv2, drawRect, alpha);
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && a.xMax > b.x && a.y < b.yMax && a.yMax > b.y;

    // ---- clipping ----

    private void PushClip(Rect r)
    {
        var c = r.Intersect(clipStack[clipDepth]);
        if (clipDepth + 1 >= clipStack.Length) return;
        clipStack[++clipDepth] = c;
        ApplyClip();
    }

    private void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0 && !windowMode) { Raylib.EndScissorMode(); return; }
        ApplyClip();
    }

    /// <summary>Scissor rectangles are in target pixels: design units, or window pixels in the window.</summary>
    private void ApplyClip()
    {
        var c = clipStack[clipDepth];
        if (windowMode) c = new Rect(origin.X + c.x * zoom, origin.Y + c.y * zoom, c.width * zoom, c.height * zoom);
        int x = (int)MathF.Floor(c.x), y = (int)MathF.Floor(c.y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.xMax) - x), Math.Max(0, (int)MathF.Ceiling(c.yMax) - y));
    }

    // ---- colours ----

    /// <summary>A premultiplied raylib colour from a game colour and an alpha multiplier.</summary>
    public static Color ToColor(Color32 c, float alpha)
    {
        float a = c.a / 255f * alpha;
        return new Color((byte)(c.r * a + 0.5f), (byte)(c.g * a + 0.5f), (byte)(c.b * a + 0.5f), (byte)(a * 255f + 0.5f));
    }

    private void SetMaterial(ImageMaterial m)
    {
        if (m == currentMaterial) return;
        if (currentMaterial != ImageMaterial.Normal) Raylib.EndShaderMode();
        currentMaterial = m;
        if (m == ImageMaterial.Grey) Raylib.BeginShaderMode(greyShader);
        else if (m == ImageMaterial.Flash) Raylib.BeginShaderMode(flashShader);
    }

    // ---- images and panels ----

    private void DrawImage(ImageNode im, Rect r, Color32 tint, float alpha, Vector2 scale)
    {
        if (tint.a == 0 && im.borderWidth <= 0) return;
        if (im.sprite != null)
        {
            if (!art.TryGet(im.sprite, out var sp)) { incomplete = true; return; } // ready next frame
            SetMaterial(im.material);
            DrawSprite(im, sp, r, ToColor(tint, alpha));
            return;
        }
        var c = tint;
        if (im.material == ImageMaterial.Grey) { byte g = (byte)(0.299f * c.r + 0.587f * c.g + 0.114f * c.b); c = new Color32(g, g, g, c.a); }
        else if (im.material == ImageMaterial.Flash) c = Color32.Lerp(c, Color32.White, 0.75f) with { a = c.a };
        SetMaterial(ImageMaterial.Normal);
        if (im.rotation != 0)
        {
            // Turned panels (the map's link lines) are drawn square-cornered about their pivot.
            var origin = new Vector2(im.pivot.X * r.width, im.pivot.Y * r.height);
            var fill = Math.Clamp(im.fillAmount, 0f, 1f);
            float w = im.fillMethod == FillMethod.Horizontal ? r.width * fill : r.width;
            float h = im.fillMethod == FillMethod.Vertical ? r.height * fill : r.height;
            if (c.a > 0 && w > 0 && h > 0)
                Raylib.DrawRectanglePro(new Rectangle(r.x + origin.X, r.y + origin.Y, w, h), origin, im.rotation, ToColor(c, alpha));
            return;
        }
        var fr = FillRect(im, r);
        float radius = im.cornerRadius * scale.Y;
        if (im.fillAmount < 1f && im.fillMethod == FillMethod.Radial)
        {
            // The whole rectangle is swept, as a cooldown shade over a square icon wants.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (im.fillAmount > 0) DrawRadial(white, new Rectangle(0, 0, 1, 1), r, Math.Clamp(im.fillAmount, 0f, 1f), ToColor(c, alpha), false);
            return;
        }
        if (fr.width <= 0 || fr.height <= 0) return;
        if (c.a > 0) FillRounded(fr, MathF.Min(radius, MathF.Min(fr.width, fr.height) / 2), ToColor(c, alpha));
        if (im.borderWidth > 0 && im.borderColor.a > 0)
        {
            float bw = im.borderWidth * scale.Y;
            if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), bw, ToColor(im.borderColor, alpha));
            else StrokeRounded(r, radius, bw, ToColor(im.borderColor, alpha));
        }
    }

    /// <summary>A rounded outline inside the rectangle.</summary>
    private void StrokeRounded(Rect r, float radius, float thick, Color c) => RoundedRect.Stroke(r, radius, thick, c, zoom);

    private void FillRounded(Rect r, float radius, Color c) => RoundedRect.Fill(r, radius, c, zoom);

    /// <summary>The part of the rectangle a horizontal or vertical fill covers.</summary>
    private static Rect FillRect(ImageNode im, Rect r)
    {
        float f = Math.Clamp(im.fillAmount, 0f, 1f);
        if (f >= 1f || im.fillMethod == FillMethod.Radial) return r;
        if (im.fillMethod == FillMethod.Horizontal)
            return im.fillReverse ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
        // Vertical fills grow from the bottom, or from the top when reversed.
        return im.fillReverse ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
    }

    private void DrawSprite(ImageNode im, Sprite sp, Rect r, Color tint)
    {
        var src = sp.source;
        if (im.preserveAspect && sp.width > 0 && sp.height > 0)
        {
            float k = MathF.Min(r.width / sp.width, r.height / sp.height);
            float w = sp.width * k, h = sp.height * k;
            r = new Rect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        float f = Math.Clamp(im.fillAmount, 0f, 1f);
        if (f <= 0) return;
        if (f < 1f && im.fillMethod == FillMethod.Radial) { DrawRadial(sp.texture, src, r, f, tint, im.flipX); return; }
        if (f < 1f)
        {
            // Crop the source the same way as the destination.
            var fr = FillRect(im, r);
            float u0 = (fr.x - r.x) / r.width, u1 = (fr.xMax - r.x) / r.width;
            float v0 = (fr.y - r.y) / r.height, v1 = (fr.yMax - r.y) / r.height;
            // A negative height (render textures are upside down) counts its rows from the far end.
            float y0 = src.Height >= 0 ? src.Y + src.Height * v0 : src.Y - src.Height * (1 - v1);
            src = new Rectangle(src.X + src.Width * u0, y0, src.Width * (u1 - u0), src.Height * (v1 - v0));
            r = fr;
        }
        if (im.flipX) src = new Rectangle(src.X, src.Y, -src.Width, src.Height);
        if (im.rotation != 0)
        {
            var origin = new Vector2(im.pivot.X * r.width, im.pivot.Y * r.height);
            Raylib.DrawTexturePro(sp.texture, src, new Rectangle(r.x + origin.X, r.y + origin.Y, r.width, r.height), origin, im.rotation, tint);
        }
        else Raylib.DrawTexturePro(sp.texture, src, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, tint);
    }

    /// <summary>A clockwise fill from the top, as a fan of textured triangles clipped to the square.</summary>
    private static void DrawRadial(Texture2D tex, Rectangle src, Rect r, float f, Color tint, bool flip)
    {
        const int Steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * f));
        var c = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(4); // triangles
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 prev = Edge(0);
        for (int i = 1; i <= n; i++)
        {
            var next = Edge(MathF.Min(f, i / (float)Steps));
            Vertex(c); Vertex(next); Vertex(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float t)
        {
            float a = t * MathF.Tau;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return c + new Vector2(d.X * k * r.width / 2, d.Y * k * r.height / 2);
        }

        void Vertex(Vector2 p)
        {
            float u = (p.X - r.x) / r.width, v = (p.Y - r.y) / r.height;
            if (flip) u = 1 - u;
            Rlgl.TexCoord2f((src.X + src.Width * u) / tex.Width, (src.Y + (src.Height < 0 ? -src.Height : 0) + src.Height * v) / tex.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---- text ----

    private sealed class TextCache
    {
        /// <summary>Room for a few runs up front: a text's first layout in play allocates nothing.</summary>
        public readonly TextLayout layout = new() { runs = { Capacity = 4 } };
        public float[] shifts = new float[8];
        public int version = -1, generation = -1;
        public float fontSize, width, height, usedSize;
        public bool bold, wrap, bestFit;
        public TextAlign align;
    }

    /// <summary>Stands for "the node's own colour" in cached layouts (a colour none of the game's tags uses).</summary>
    private static readonly Color32 BaseColorMark = new(1, 2, 3, 1);

    private TextCache Layout(TextNode t, Rect r, float scaleY)
    {
        var cache = t.hostData as TextCache;
        if (cache == null) { cache = new TextCache(); t.hostData = cache; }
        float width = scaleY > 0 ? r.width / scaleY : r.width, height = scaleY > 0 ? r.height / scaleY : r.height;
        if (cache.version == t.version && cache.generation == fonts.generation && cache.fontSize == t.fontSize && cache.width == width
            && cache.height == height && cache.bold == t.bold && cache.wrap == t.wrap && cache.bestFit == t.bestFit
            && cache.align == t.alignment)
            return cache;
        var m = t.bold ? fonts.boldMeasurer : fonts.regularMeasurer;
        float size = t.fontSize;
        RichText.Layout(t.text, size, t.wrap ? width : 0, BaseColorMark, m, cache.layout);
        if (t.bestFit)
            while (size > t.fontSize / 2 && (cache.layout.height > height + 0.5f || cache.layout.width > width + 0.5f))
            {
                size = MathF.Max(t.fontSize / 2, size - 2);
                RichText.Layout(t.text, size, t.wrap ? width : 0, BaseColorMark, m, cache.layout);
            }
        cache.usedSize = size;
        int runs = cache.layout.runs.Count;
        if (cache.shifts.Length < runs) cache.shifts = new float[Math.Max(runs, cache.shifts.Length * 2)];
        for (int i = 0; i < runs; i++) cache.shifts[i] = RichText.LineShift(cache.layout, cache.layout.runs[i].y, t.alignment);
        cache.version = t.version; cache.generation = fonts.generation; cache.fontSize = t.fontSize; cache.width = width;
        cache.height = height; cache.bold = t.bold; cache.wrap = t.wrap; cache.bestFit = t.bestFit; cache.align = t.alignment;
        return cache;
    }

    private void DrawText(TextNode t, Rect r, float alpha, float scaleY)
    {
        if (t.text.Length == 0) return;
        var cache = Layout(t, r, scaleY);
        var layout = cache.layout;
        var unscaled = new Rect(0, 0, scaleY > 0 ? r.width / scaleY : r.width, scaleY > 0 ? r.height / scaleY : r.height);
        var origin = RichText.Origin(layout, unscaled, t.alignment);
        var atlas = fonts.Atlas(cache.usedSize, t.bold);
        float size = cache.usedSize * scaleY;
        SetMaterial(ImageMaterial.Normal);
        if (t.outlineColor.a > 0)
        {
            var oc = ToColor(t.outlineColor, alpha);
            float o = MathF.Max(1.5f, size * FontAtlas.OutlineShare);
            for (int i = 0; i < layout.runs.Count; i++)
            {
                var run = layout.runs[i];
                DrawOutline(atlas, run.text, r.x + (origin.X + run.x + cache.shifts[i]) * scaleY, r.y + (origin.Y + run.y) * scaleY, size, oc, t.bold, o);
            }
        }
        for (int i = 0; i < layout.runs.Count; i++)
        {
            var run = layout.runs[i];
            // Untagged text takes the node's colour at draw time, so a colour tween needs no new layout.
            var color = run.color == BaseColorMark ? t.color : run.color;
            DrawGlyphs(atlas, run.text, r.x + (origin.X + run.x + cache.shifts[i]) * scaleY, r.y + (origin.Y + run.y) * scaleY, size, ToColor(color, alpha), t.bold);
        }
    }

    /// <summary>
    /// Draws plain characters (no tags) from a top-left point; returns the advance. Glyphs advance
    /// by the measuring atlas (so they land where the layout put them) while their pictures come
    /// from the atlas that suits the size on screen (a large window gets sharper glyphs).
    /// </summary>
    public float DrawGlyphs(FontAtlas measure, ReadOnlySpan<char> text, float x, float y, float size, Color c, bool bold)
    {
        var picture = fonts.Atlas(size * zoom, bold);
        float km = size / measure.emSize, kp = size / picture.emSize, start = x;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (!measure.Has(ch))
            {
                fonts.Missing(measure, ch);
                incomplete = true;
                x += RichText.IsWide(ch) ? size : size * 0.55f;
                continue;
            }
            float advance = measure.Glyph(ch).advance * km;
            var from = picture;
            float k = kp;
            if (!picture.Has(ch)) { fonts.Missing(picture, ch); incomplete = true; from = measure; k = km; }
            ref readonly var g = ref from.Glyph(ch);
            if (g.visible)
                Raylib.DrawTexturePro(from.texture, g.src,
                    new Rectangle(x + g.offsetX * k, y + g.offsetY * k, g.src.Width * k, g.src.Height * k), Vector2.Zero, 0, c);
            x += advance;
        }
        return x - start;
    }

    /// <summary>
    /// The outline under a run of glyphs: four copies shifted by <paramref name="shift"/> left, right, up and down,
    /// taken in one quad from the outline baked into the atlas when it was baked for (nearly) this shift.
    /// </summary>
    private void DrawOutline(FontAtlas measure, ReadOnlySpan<char> text, float x, float y, float size, Color c, bool bold, float shift)
    {
        var picture = fonts.Atlas(size * zoom, bold);
        float km = size / measure.emSize, kp = size / picture.emSize;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (!measure.Has(ch))
            {
                x += RichText.IsWide(ch) ? size : size * 0.55f;
                continue;
            }
            float advance = measure.Glyph(ch).advance * km;
            var from = picture;
            float k = kp;
            if (!picture.Has(ch)) { from = measure; k = km; }
            ref readonly var g = ref from.Glyph(ch);
            if (g.visible)
            {
                var dest = new Rectangle(x + g.offsetX * k, y + g.offsetY * k, g.src.Width * k, g.src.Height * k);
                if (from.outline > 0 && MathF.Abs(shift / k / from.outline - 1) <= OutlineTolerance)
                    Raylib.DrawTexturePro(from.texture, g.src with { Y = g.src.Y + from.outlineRow }, dest, Vector2.Zero, 0, c);
                else
                    for (int n = 0; n < 4; n++)
                    {
                        float dx = n switch { 0 => -shift, 1 => shift, _ => 0 }, dy = n switch { 2 => -shift, 3 => shift, _ => 0 };
                        Raylib.DrawTexturePro(from.texture, g.src, dest with { X = dest.X + dx, Y = dest.Y + dy }, Vector2.Zero, 0, c);
                    }
            }
            x += advance;
        }
    }

    /// <summary>How far the wanted outline may differ from the baked one (small text has a floor of 1.5 units).</summary>
    private const float OutlineTolerance = 0.1f;

    // ---- widgets ----

    private void DrawSlider(SliderNode s, Rect r, float alpha)
    {
        float h = MathF.Min(r.height, 40);
        float trackH = MathF.Max(6, h * 0.3f);
        var track = new Rect(r.x + h / 2, r.y + (r.height - trackH) / 2, MathF.Max(0, r.width - h), trackH);
        float dim = s.interactable ? 1f : 0.5f;
        FillRounded(track, trackH / 2, ToColor(s.trackColor, alpha * dim));
        float v = s.normalizedValue;
        if (v > 0) FillRounded(track with { width = track.width * v }, trackH / 2, ToColor(s.fillColor, alpha * dim));
        var c = new Vector2(track.x + track.width * v, r.y + r.height / 2);
        Raylib.DrawCircleV(c, h / 2, ToColor(Border, alpha));
        Raylib.DrawCircleV(c, h / 2 - 3, ToColor(s.handleColor, alpha * dim));
    }

    private sealed class LabelCache { public readonly TextNode node = new("Label"); }

    private void DrawToggle(ToggleNode tg, Rect r, float alpha, float scaleY)
    {
        float box = MathF.Min(r.height, 48 * scaleY);
        var b = new Rect(r.x, r.y + (r.height - box) / 2, box, box);
        float dim = tg.interactable ? 1f : 0.5f;
        FillRounded(b, 8 * scaleY, ToColor(tg.isOn ? Gold : Background, alpha * dim));
        StrokeRounded(b, 8 * scaleY, 2 * scaleY, ToColor(tg.isOn ? Gold : Border, alpha * dim));
        if (tg.isOn)
        {
            var ink = ToColor(Background, alpha);
            float t = MathF.Max(3, box * 0.12f);
            var p1 = new Vector2(b.x + box * 0.22f, b.y + box * 0.52f);
            var p2 = new Vector2(b.x + box * 0.42f, b.y + box * 0.72f);
            var p3 = new Vector2(b.x + box * 0.78f, b.y + box * 0.3f);
            Raylib.DrawLineEx(p1, p2, t, ink);
            Raylib.DrawLineEx(p2, p3, t, ink);
            Raylib.DrawCircleV(p2, t / 2, ink);
        }
        if (tg.label.Length == 0) return;
        var lc = tg.hostData as LabelCache;
        if (lc == null) { lc = new LabelCache(); tg.hostData = lc; lc.node.alignment = TextAlign.MiddleLeft; lc.node.wrap = false; lc.node.fontSize = 36; }
        lc.node.text = tg.label;
        float gap = 16 * scaleY;
        DrawText(lc.node, new Rect(b.xMax + gap, r.y, MathF.Max(0, r.width - box - gap), r.height), alpha * dim, scaleY);
    }

    private void DrawInputField(InputFieldNode f, Rect r, float alpha, float scaleY)
    {
        float pad = 16 * scaleY;
        var inner = new Rect(r.x + pad, r.y, MathF.Max(0, r.width - 2 * pad), r.height);
        float size = f.fontSize * scaleY;
        var atlas = fonts.Atlas(f.fontSize, false);
        bool empty = f.text.Length == 0;
        var shown = empty ? f.placeholder.AsSpan() : f.text.AsSpan();
        float lineH = fonts.LineHeight(f.fontSize) * scaleY;
        float y = inner.y + (inner.height - lineH) / 2;
        float caretX = empty ? 0 : fonts.Measure(f.text.AsSpan(0, Math.Min(f.caretPosition, f.text.Length)), f.fontSize, false) * scaleY;
        // Keep the caret in view: scroll the text left when it runs past the right edge.
        float shift = MathF.Max(0, caretX - inner.width + 2);
        PushClip(inner);
        var color = empty ? f.placeholderColor : f.textColor;
        DrawGlyphs(atlas, shown, inner.x - shift, y, size, ToColor(color, alpha * (f.interactable ? 1f : 0.6f)), false);
        if (f.isFocused && (time % 1.0) < 0.55)
        {
            float x = inner.x + caretX - shift;
            Raylib.DrawRectangleRec(new Rectangle(x, y + lineH * 0.12f, MathF.Max(2, 2 * scaleY), lineH * 0.76f), ToColor(Gold, alpha));
        }
        PopClip();
        if (f.isFocused)
            StrokeRounded(r, f.cornerRadius * scaleY, MathF.Max(2, f.borderWidth) * scaleY, ToColor(Gold, alpha));
    }

    private void DrawScrollBar(ScrollViewNode sv, Rect r, float alpha)
    {
        var max = sv.maxOffset;
        if (!sv.vertical || max.Y <= 0) return;
        float trackH = r.height - 8;
        float thumbH = MathF.Max(32, trackH * sv.size.Y / MathF.Max(1, sv.content.size.Y));
        float t = sv.scrollOffset.Y / max.Y;
        var track = new Rect(r.xMax - 12, r.y + 4, 6, trackH);
        FillRounded(track, 3, ToColor(Border, alpha * 0.6f));
        FillRounded(new Rect(track.x, track.y + (trackH - thumbH) * t, 6, thumbH), 3, ToColor(TextMuted, alpha));
    }

    public void Dispose()
    {
        DisposeLayers();
        Raylib.UnloadShader(greyShader);
        Raylib.UnloadShader(flashShader);
    }
}

using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Layers: runs of neighbouring nodes that have looked the same for a while are drawn once into a slot of the
/// layer atlas and then shown from it, one quad instead of their panels, pictures and glyphs. What a node looks
/// like is summed up in a hash of everything its drawing reads (place, colours, text, state, the clip, the
/// window's scale, the glyph atlases); any change under a layer changes its hash, and the layer is drawn again
/// in the same frame. Nodes that move every frame (figures, effects, a blinking caret) are always drawn live.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Frames a node must look the same before it may be drawn from a layer.</summary>
    public const int SettleFrames = 20;
    /// <summary>What one draw costs besides its pixels, in pixels (triangle set-up on the software renderer).</summary>
    private const float DrawPixels = 400f;
    /// <summary>What a pixel of a scaled picture costs against one copied from a layer.</summary>
    private const float SampledPixels = 2f;
    /// <summary>
    /// Frames a node that changed after it had settled is drawn live before it may be in a layer again: a button the
    /// pointer passes over changes twice in a moment, and a layer of it and its neighbours would be drawn again each
    /// time; its neighbours keep theirs meanwhile.
    /// </summary>
    public const int RestlessFrames = 120;
    /// <summary>States made ready up front for widgets that first appear later.</summary>
    private const int SpareStates = 256;

    /// <summary>Off draws every node live each frame (the bench and tests compare both).</summary>
    public bool layerCaching = true;
    /// <summary>How many layers were (re)drawn into the atlas in the last frame, and how many were shown.</summary>
    public int layersBuilt { get; private set; }
    public int layersShown { get; private set; }

    private sealed class LayerState
    {
        public ulong hash;
        public int stable, seen;
        /// <summary>Until this frame the node is drawn live: it changed after it had settled (see <see cref="RestlessFrames"/>).</summary>
        public int restlessUntil;
        /// <summary>The frame in which this node's children hold runs.</summary>
        public int runsFrame = -1;
        /// <summary>The frame in which a run starts at this node, and the run.</summary>
        public int runFrame = -1;
        public int runCount, runOrderSpan, runStartOrder, runStartIndex;
        public Node? runParent;
        public Rect runParentRect, runClip;
        public Vector2 runParentScale, runOffset;
        public float runParentAlpha;
        public ulong runHash;
        public int px, py, pw, ph;
        /// <summary>
        /// Its place in the layer atlas, valid while <see cref="slotEpoch"/> is the atlas's: the corner, the size drawn
        /// and the room the slot has (a smaller layer may be drawn into it again).
        /// </summary>
        public int sx, sy, sw, sh, cw, ch, slotEpoch = -1;
        /// <summary>Where in the atlas before it was packed again its picture lies, or -1 when it is drawn anew.</summary>
        public int copyX, copyY;
        public ulong textureHash;

        /// <summary>As new, for another node.</summary>
        public void Reset()
        {
            hash = 0;
            stable = seen = restlessUntil = 0;
            runsFrame = runFrame = slotEpoch = -1;
            cw = ch = 0;
            runParent = null;
            textureHash = 0;
        }
    }

    /// <summary>What planning a subtree found: its hash, whether it may go into a layer, where and how much it draws.</summary>
    private struct Planned
    {
        public Node node;
        public ulong hash;
        public bool settled, moving;
        public Rect bounds;
        public float cost;
        public int span;
    }

    private readonly Dictionary<Node, LayerState> layerStates = new(2048, ReferenceEqualityComparer.Instance);
    private readonly List<Planned> planStack = new(1024);
    private readonly List<LayerState> spareStates = new(SpareStates * 2);
    private readonly List<LayerState> toBuild = new(64);
    /// <summary>This frame's layers that found no slot while planning.</summary>
    private readonly List<LayerState> wanting = new(64);
    private readonly Rect[] planClip = new Rect[32];
    private int planDepth;
    private int frame;
    private ulong frameKey;
    private bool useLayers;
    /// <summary>Set when a picture or glyph was not ready while drawing: the layer is drawn again next frame.</summary>
    private bool incomplete;

    private static ulong Mix(ulong h, ulong v) => (ulong)System.Numerics.BitOperations.RotateLeft(h ^ v, 27) * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));
    private static ulong Mix(ulong h, bool v) => Mix(h, v ? 1UL : 2UL);
    private static ulong Mix(ulong h, Color32 c) => Mix(h, (ulong)c.r | (ulong)c.g << 8 | (ulong)c.b << 16 | (ulong)c.a << 24);
    private static ulong Mix(ulong h, Rect r) => Mix(Mix(Mix(Mix(h, r.x), r.y), r.width), r.height);
    private static ulong Mix(ulong h, string? s) => Mix(h, s == null ? 0UL : (ulong)(uint)s.GetHashCode());

    private LayerState State(Node n)
    {
        if (!layerStates.TryGetValue(n, out var st))
        {
            // Pooled widgets come and go; their states are kept for the next node rather than collected.
            if (spareStates.Count > 0) { st = spareStates[^1]; spareStates.RemoveAt(spareStates.Count - 1); }
            else st = new LayerState();
            layerStates.Add(n, st);
        }
        return st;
    }

    private LayerState? RunsUnder(Node n) => layerStates.TryGetValue(n, out var st) && st.runsFrame == frame ? st : null;

    private LayerState? RunAt(Node child) => layerStates.TryGetValue(child, out var st) && st.runFrame == frame ? st : null;

    // ---- the layer atlas ----
    // Every layer lives in one shared render texture: on the software renderer each distinct render texture shown
    // in a frame costs about half a millisecond, so many small textures would cost more than they save. The atlas
    // is packed in shelves; when they are full a layer takes a slot given up by another, and only when none fits is the
    // atlas packed again from empty.

    private RenderTexture2D atlas;
    /// <summary>The other texture, made at the first packing again: the layers are copied from one into the other.</summary>
    private RenderTexture2D spareAtlas;
    private bool hasSpare;
    private int atlasWidth, atlasHeight, atlasEpoch;
    private readonly int[] shelfY = new int[64], shelfH = new int[64], shelfX = new int[64];
    private int shelfCount, shelvesEnd;
    private bool atlasFull;
    private int packedFrame = -1000;
    private readonly List<LayerState> frameRuns = new(64);
    /// <summary>Room left between slots, so no edge pixel of one layer is drawn into its neighbour.</summary>
    private const int SlotGap = 2;

    /// <summary>An atlas as wide as the window and three windows high, made again when the window's size changes.</summary>
    private void EnsureAtlas()
    {
        int w = Math.Max(256, Raylib.GetScreenWidth() + SlotGap), h = Math.Clamp((Raylib.GetScreenHeight() + SlotGap) * 3, 256, 8192);
        if (atlasWidth == w && atlasHeight == h) return;
        if (atlasWidth > 0) Raylib.UnloadRenderTexture(atlas);
        if (hasSpare) Raylib.UnloadRenderTexture(spareAtlas);
        hasSpare = false;
        atlas = Raylib.LoadRenderTexture(w, h);
        (atlasWidth, atlasHeight) = (w, h);
        ClearAtlas();
    }

    private void ClearAtlas()
    {
        atlasEpoch++;
        shelfCount = 0;
        shelvesEnd = 0;
        slotted.Clear();
        freeSlots.Clear();
    }

    /// <summary>The states holding a slot of the atlas as it is packed now, and slots whose states were forgotten.</summary>
    private readonly List<LayerState> slotted = new(256);
    private readonly List<(int x, int y, int w, int h)> freeSlots = new(256);

    /// <param name="notSince">Slots of layers shown in this frame or later are not taken.</param>
    private bool Allocate(LayerState st, int w, int h, int notSince)
    {
        w += SlotGap;
        h += SlotGap;
        if (w > atlasWidth || h > atlasHeight) return false;
        int best = -1;
        for (int i = 0; i < shelfCount; i++)
            if (shelfH[i] >= h && shelfX[i] + w <= atlasWidth && (best < 0 || shelfH[i] < shelfH[best])) best = i;
        if (best < 0 && shelvesEnd + h <= atlasHeight && shelfCount < shelfY.Length)
        {
            best = shelfCount++;
            (shelfY[best], shelfH[best], shelfX[best]) = (shelvesEnd, h, 0);
            shelvesEnd += h;
        }
        if (best < 0) return Reuse(st, w - SlotGap, h - SlotGap, notSince);
        bool had = st.slotEpoch == atlasEpoch;
        // A slot it had that was too small goes to whoever needs one that size.
        if (had) freeSlots.Add((st.sx, st.sy, st.cw, st.ch));
        (st.sx, st.sy, st.sw, st.sh, st.slotEpoch) = (shelfX[best], shelfY[best], w - SlotGap, h - SlotGap, atlasEpoch);
        (st.cw, st.ch) = (st.sw, st.sh);
        if (!had) slotted.Add(st);
        shelfX[best] += w;
        return true;
    }

    /// <summary>
    /// With the shelves full: the smallest slot that is big enough among those given up and those of layers shown
    /// since <paramref name="notSince"/> (merged into a bigger one, or gone), so the atlas is seldom packed anew.
    /// </summary>
    private bool Reuse(LayerState st, int w, int h, int notSince)
    {
        int bestFree = -1, bestOwned = -1;
        long bestArea = long.MaxValue;
        for (int i = 0; i < freeSlots.Count; i++)
        {
            var f = freeSlots[i];
            if (f.w >= w && f.h >= h && (long)f.w * f.h < bestArea) (bestFree, bestArea) = (i, (long)f.w * f.h);
        }
        for (int i = 0; i < slotted.Count; i++)
        {
            var o = slotted[i];
            if (o == st || o.slotEpoch != atlasEpoch || o.runFrame >= notSince || o.cw < w || o.ch < h) continue;
            if ((long)o.cw * o.ch < bestArea) (bestOwned, bestFree, bestArea) = (i, -1, (long)o.cw * o.ch);
        }
        if (bestFree < 0 && bestOwned < 0) return false;
        bool had = st.slotEpoch == atlasEpoch;
        var old = (st.sx, st.sy, st.cw, st.ch);
        if (bestFree >= 0)
        {
            (st.sx, st.sy, st.cw, st.ch) = freeSlots[bestFree];
            freeSlots.RemoveAt(bestFree);
            if (had) freeSlots.Add(old);
            else slotted.Add(st);
        }
        else
        {
            var o = slotted[bestOwned];
            (st.sx, st.sy, st.cw, st.ch) = (o.sx, o.sy, o.cw, o.ch);
            o.textureHash = 0;
            // The two change places: the one not shown takes the slot that was too small, or none.
            if (had) (o.sx, o.sy, o.cw, o.ch, o.sw, o.sh) = (old.sx, old.sy, old.cw, old.ch, old.cw, old.ch);
            else { o.slotEpoch = -1; slotted[bestOwned] = st; }
        }
        (st.sw, st.sh, st.slotEpoch) = (st.cw, st.ch, atlasEpoch);
        return true;
    }

    /// <summary>Hashes the trees, chooses this frame's layers and draws the ones that changed into the atlas.</summary>
    private void PlanLayers(IReadOnlyList<Node> roots, Rect design)
    {
        // A frame with nothing to draw ages no layer.
        if (roots.Count == 0) return;
        if (frame == 0)
        {
            // The first texture given back sets up the binding's call (a small allocation): not in the middle of play.
            Raylib.UnloadRenderTexture(Raylib.LoadRenderTexture(1, 1));
        }
        // No run can settle before SettleFrames frames: the big texture is not made in the first frame, which the
        // start-up waits for.
        if (frame >= SettleFrames - 1) EnsureAtlas();
        atlasFull = false;
        frameRuns.Clear();
        frame++;
        layersBuilt = layersShown = 0;
        frameKey = Mix(Mix(Mix(Mix(0x51ED270B27AB5A3DUL, zoom), origin.X), origin.Y), (ulong)(uint)fonts.generation);
        frameKey = Mix(frameKey, (ulong)(uint)coverOrder);
        order = 0;
        planDepth = 0;
        planClip[0] = design;
        planStack.Clear();
        toBuild.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            int mark = planStack.Count;
            Plan(roots[i], design, Vector2.One, 1f, Vector2.Zero, true);
            planStack.RemoveRange(mark, planStack.Count - mark);
        }
        for (int i = 0; i < wanting.Count; i++)
        {
            var st = wanting[i];
            if (Reuse(st, st.pw, st.ph, frame)) { st.runFrame = frame; toBuild.Add(st); }
            else atlasFull = true;
        }
        wanting.Clear();
        // Packed again at once when this frame's layers take at most half the atlas (the rest are slots of layers no longer
        // shown), else at most once a second: what does not fit even then is drawn live until the layers change.
        if (atlasFull && (frame - packedFrame >= 60 || (frame - packedFrame >= 2 && 2 * FrameRunsArea() <= (long)atlasWidth * atlasHeight)))
        {
            packedFrame = frame;
            Repack();
        }
        // Enough states for the widgets a screen's pools bring in later (a label on hover), so those cost nothing once
        // playing; made after the first frame has taken its own.
        if (frame == 1)
            while (spareStates.Count < SpareStates) spareStates.Add(new LayerState());
        if (toBuild.Count > 0) BuildAll();
        if (frame % 120 == 0) Prune();
    }

    /// <summary>Plans one subtree in drawing order; pushes its result on <see cref="planStack"/>.</summary>
    private void Plan(Node n, Rect parentRect, Vector2 parentScale, float parentAlpha, Vector2 offset, bool isRoot)
    {
        var result = new Planned { node = n };
        if (!n.activeSelf) { planStack.Add(result); return; }
        float alpha = parentAlpha * n.alpha;
        if (alpha <= 0.003f) { planStack.Add(result); return; }
        var st = State(n);
        st.seen = frame;
        int mine = order++;
        var rect = RectOf(n, parentRect, parentScale, isRoot);
        var scale = parentScale * n.localScale;
        var drawRect = new Rect(rect.x + offset.X, rect.y + offset.Y, rect.width, rect.height);
        var childOffset = offset;
        var clip = planClip[planDepth];
        bool hidden = mine < coverOrder;
        ulong h = Mix(Mix(Mix(Mix(0xA0761D6478BD642FUL, (ulong)n.GetType().TypeHandle.Value), drawRect), alpha), scale.X);
        h = Mix(Mix(Mix(Mix(h, scale.Y), n.rotation), clip), hidden);
        float area = 0, draws = 0;
        var bounds = drawRect;
        bool moving = false;
        bool sampled = n is ImageNode { sprite: not null } || n is TextNode;
        switch (n)
        {
            case ButtonNode b:
                h = Mix(Mix(Mix(h, b.interactable), b.isPressed), b.isHovered);
                h = ImageHash(b, h, ref draws);
                if (!b.interactable) alpha *= 0.6f;
                else if (b.isPressed) { childOffset += new Vector2(0, 2); drawRect = drawRect with { y = drawRect.y + 2 }; bounds = drawRect; }
                break;
            case InputFieldNode f:
                h = ImageHash(f, h, ref draws);
                h = Mix(Mix(Mix(Mix(h, f.text), f.placeholder), (ulong)(uint)f.caretPosition), f.interactable);
                h = Mix(Mix(Mix(h, f.fontSize), f.textColor), f.placeholderColor);
                // The caret blinks: a focused field is drawn live.
                moving = f.isFocused;
                draws += (f.text.Length == 0 ? f.placeholder.Length : f.text.Length) + 2;
                break;
            case ScrollViewNode sv:
                h = ImageHash(sv, h, ref draws);
                h = Mix(Mix(Mix(Mix(h, sv.vertical), sv.content.size.Y), sv.scrollOffset.Y), sv.size.Y);
                draws += 2;
                break;
            case ImageNode im:
                h = ImageHash(im, h, ref draws);
                break;
            case TextNode t:
                h = Mix(Mix(Mix(Mix(h, (ulong)(uint)t.version), t.fontSize), t.color), (ulong)t.alignment);
                h = Mix(Mix(Mix(Mix(h, t.wrap), t.bold), t.bestFit), t.outlineColor);
                if (t.text.Length > 0 && !hidden) bounds = TextBounds(t, drawRect, scale.Y, ref draws);
                break;
            case SliderNode sl:
                h = Mix(Mix(Mix(Mix(Mix(h, sl.normalizedValue), sl.interactable), sl.trackColor), sl.fillColor), sl.handleColor);
                draws += 8;
                break;
            case ToggleNode tg:
                h = Mix(Mix(Mix(h, tg.isOn), tg.interactable), tg.label);
                draws += 6 + tg.label.Length;
                // The label is one line to the right of the box and may run past the node.
                bounds = drawRect with { width = drawRect.width + tg.label.Length * 40 * scale.Y };
                break;
            case GlyphNode g:
                h = Mix(Mix(h, (ulong)g.glyph), g.color);
                draws += 12;
                // Turned glyphs and their strokes reach a little past the box.
                bounds = Grow(drawRect, MathF.Max(drawRect.width, drawRect.height) * 0.25f);
                break;
            case FigureNode or EffectNode:
                moving = true;
                break;
        }
        if (n.rotation != 0 && n is not GlyphNode)
        {
            // A turned picture can reach anywhere within its diagonal of its pivot.
            var pivot = new Vector2(drawRect.x + n.pivot.X * drawRect.width, drawRect.y + n.pivot.Y * drawRect.height);
            float reach = MathF.Sqrt(drawRect.width * drawRect.width + drawRect.height * drawRect.height);
            bounds = new Rect(pivot.X - reach, pivot.Y - reach, 2 * reach, 2 * reach);
        }
        bool visible = Overlaps(drawRect, clip) && !hidden && draws > 0;
        if (visible)
        {
            bounds = bounds.Intersect(clip);
            area = bounds.width * bounds.height * zoom * zoom;
            // Pictures and glyphs are sampled and scaled; a layer's texture is copied pixel for pixel, which the
            // software renderer does several times faster.
            result.cost = area * (sampled ? SampledPixels : 1f) + draws * DrawPixels;
            result.bounds = bounds;
        }
        else result.bounds = default;

        int count = n.childCount;
        if (count > 0)
        {
            if (n.clipChildren && planDepth + 1 < planClip.Length) { planClip[planDepth + 1] = drawRect.Intersect(clip); planDepth++; }
            int first = planStack.Count;
            for (int i = 0; i < count; i++)
            {
                Plan(n.GetChild(i), rect, scale, alpha, childOffset, false);
                var c = planStack[^1];
                h = Mix(h, c.hash);
                moving |= c.moving;
                result.cost += c.cost;
                result.span += c.span;
                if (c.bounds.width > 0) result.bounds = result.bounds.width > 0 ? Union(result.bounds, c.bounds) : c.bounds;
            }
            if (n.clipChildren && planDepth > 0) planDepth--;
            if (n is ScrollViewNode) { result.bounds = result.bounds.width > 0 ? Union(result.bounds, drawRect.Intersect(clip)) : drawRect.Intersect(clip); }
            Settle(st, h);
            result.settled = !moving && st.stable >= SettleFrames && frame >= st.restlessUntil;
            // A group whose parts lie far apart (a layer of the screen's corners) is not one layer but several.
            if (result.settled && result.cost < 1.25f * (Area(result.bounds) * zoom * zoom + DrawPixels)) result.settled = false;
            // Roots are never drawn from a layer themselves, only their children.
            if (!result.settled || isRoot) FormRuns(n, st, first, rect, scale, alpha, childOffset);
            planStack.RemoveRange(first, planStack.Count - first);
        }
        else
        {
            Settle(st, h);
            result.settled = !moving && st.stable >= SettleFrames && frame >= st.restlessUntil;
        }
        result.hash = h;
        result.moving = moving;
        result.span += 1;
        planStack.Add(result);
    }

    /// <summary>Counts the frames the node has looked the same; one that changes after it had settled, or again while restless, is restless.</summary>
    private void Settle(LayerState st, ulong h)
    {
        if (st.hash == h) { st.stable++; return; }
        if (st.stable >= SettleFrames || frame < st.restlessUntil) st.restlessUntil = frame + RestlessFrames;
        st.hash = h;
        st.stable = 0;
    }

    private static ulong ImageHash(ImageNode im, ulong h, ref float draws)
    {
        h = Mix(Mix(Mix(Mix(Mix(h, im.sprite), im.color), (ulong)im.material), im.fillAmount), (ulong)im.fillMethod);
        h = Mix(Mix(Mix(Mix(Mix(h, im.fillReverse), im.preserveAspect), im.cornerRadius), im.borderWidth), im.borderColor);
        h = Mix(Mix(h, im.flipX), im.enabled);
        if (im.enabled && (im.color.a > 0 || im.borderWidth > 0))
            draws += (im.sprite == null && im.cornerRadius > 0.5f ? 4 : 1) + (im.borderWidth > 0 ? 4 : 0);
        return h;
    }

    /// <summary>Where a text's glyphs may land: its laid-out box (which can pass the node's) with room for outlines and overhangs.</summary>
    private Rect TextBounds(TextNode t, Rect r, float scaleY, ref float draws)
    {
        var cache = Layout(t, r, scaleY);
        var layout = cache.layout;
        var unscaled = new Rect(0, 0, scaleY > 0 ? r.width / scaleY : r.width, scaleY > 0 ? r.height / scaleY : r.height);
        var o = RichText.Origin(layout, unscaled, t.alignment);
        var box = new Rect(r.x + o.X * scaleY, r.y + o.Y * scaleY, layout.width * scaleY, layout.height * scaleY);
        int glyphs = 0;
        for (int i = 0; i < layout.runs.Count; i++) glyphs += layout.runs[i].text.Length;
        draws += t.outlineColor.a > 0 ? glyphs * 2 : glyphs;
        float size = cache.usedSize * scaleY;
        return Grow(Union(box, r), size * 0.4f + (t.outlineColor.a > 0 ? MathF.Max(1.5f, size * FontAtlas.OutlineShare) : 0));
    }

    /// <summary>
    /// Groups the settled children of a node that is not settled itself into runs: consecutive settled siblings that
    /// lie close together. A run that costs more to draw than to show from a texture becomes a layer.
    /// </summary>
    private void FormRuns(Node parent, LayerState parentState, int first, Rect rect, Vector2 scale, float alpha, Vector2 childOffset)
    {
        int start = -1;
        Rect runBounds = default;
        float runCost = 0;
        for (int i = first; i <= planStack.Count; i++)
        {
            bool end = i == planStack.Count;
            var c = end ? default : planStack[i];
            // A node not drawn at all (switched off) joins a run it meets but never starts one.
            bool joins = !end && (c.span == 0 ? start >= 0 : c.settled);
            // A layer of the last frame whose nodes all still look settled is kept as it was, rather than grown into
            // its neighbours: a button that came to rest between two layers gets one of its own instead of a redraw
            // of all three together.
            int keep = joins && c.span > 0 ? KeptRun(parent, c.node, i - first, i) : 0;
            if (keep > 0)
            {
                if (start >= 0) CloseRun(parent, parentState, first, start, TrimEnd(start, i), runBounds, runCost, rect, scale, alpha, childOffset);
                Rect kept = default;
                float keptCost = 0;
                for (int j = i; j < i + keep; j++)
                {
                    var m = planStack[j];
                    if (m.bounds.width > 0) kept = kept.width > 0 ? Union(kept, m.bounds) : m.bounds;
                    keptCost += m.cost;
                }
                CloseRun(parent, parentState, first, i, i + keep, kept, keptCost, rect, scale, alpha, childOffset);
                start = -1;
                i += keep - 1;
                continue;
            }
            if (joins && start >= 0 && c.bounds.width > 0 && runBounds.width > 0)
            {
                var u = Union(runBounds, c.bounds);
                // Far-apart neighbours would make a texture mostly of empty pixels: they start a run of their own.
                if (Area(u) > (Area(runBounds) + Area(c.bounds)) * 1.3f + 4096)
                {
                    CloseRun(parent, parentState, first, start, TrimEnd(start, i), runBounds, runCost, rect, scale, alpha, childOffset);
                    start = -1;
                }
            }
            if (!joins)
            {
                if (start >= 0) CloseRun(parent, parentState, first, start, TrimEnd(start, i), runBounds, runCost, rect, scale, alpha, childOffset);
                start = -1;
                continue;
            }
            if (start < 0) { start = i; runBounds = c.bounds; runCost = c.cost; }
            else if (c.span == 0) continue;
            else
            {
                if (c.bounds.width > 0) runBounds = runBounds.width > 0 ? Union(runBounds, c.bounds) : c.bounds;
                runCost += c.cost;
            }
        }
    }

    /// <summary>
    /// Packs this frame's layers again from empty, into the other atlas texture: those that still look as they did are
    /// copied over pixel for pixel, the others drawn anew; what still does not fit is drawn live.
    /// </summary>
    private void Repack()
    {
        for (int i = 0; i < frameRuns.Count; i++)
        {
            var st = frameRuns[i];
            bool valid = st.slotEpoch == atlasEpoch && st.textureHash == st.runHash && st.sw == st.pw && st.sh == st.ph;
            (st.copyX, st.copyY) = valid ? (st.sx, st.sy) : (-1, -1);
        }
        if (!hasSpare) { spareAtlas = Raylib.LoadRenderTexture(atlasWidth, atlasHeight); hasSpare = true; }
        var old = atlas;
        (atlas, spareAtlas) = (spareAtlas, atlas);
        ClearAtlas();
        toBuild.Clear();
        Raylib.BeginTextureMode(atlas);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < frameRuns.Count; i++)
        {
            var st = frameRuns[i];
            if (!Allocate(st, st.pw, st.ph, frame)) { st.runFrame = -1; continue; }
            st.runFrame = frame;
            if (st.copyX < 0) { toBuild.Add(st); continue; }
            // Onto cleared pixels, premultiplied colour is copied exactly.
            Raylib.BeginScissorMode(st.sx, st.sy, st.pw, st.ph);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.DrawTexturePro(old.Texture, new Rectangle(st.copyX, atlasHeight - st.copyY - st.ph, st.pw, -st.ph),
                new Rectangle(st.sx, st.sy, st.pw, st.ph), Vector2.Zero, 0, Color.White);
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>How many siblings the run that started at <paramref name="head"/> in the last frame holds, when it starts at the same place and they are all still settled; else 0.</summary>
    private int KeptRun(Node parent, Node head, int index, int at)
    {
        if (!layerStates.TryGetValue(head, out var st) || st.runFrame != frame - 1 || st.textureHash == 0 || st.runParent != parent
            || st.runStartIndex != index || at + st.runCount > planStack.Count) return 0;
        for (int j = at; j < at + st.runCount; j++)
            if (planStack[j].span > 0 && !planStack[j].settled) return 0;
        return st.runCount;
    }

    /// <summary>Switched-off nodes at the end stay out, so one switching on or off does not change the run.</summary>
    private int TrimEnd(int start, int end)
    {
        while (end > start + 1 && planStack[end - 1].span == 0) end--;
        return end;
    }

    private void CloseRun(Node parent, LayerState parentState, int first, int start, int end, Rect bounds, float cost, Rect rect, Vector2 scale,
        float alpha, Vector2 childOffset)
    {
        if (bounds.width <= 0 || bounds.height <= 0) return;
        int px = (int)MathF.Floor(origin.X + bounds.x * zoom) - 1, py = (int)MathF.Floor(origin.Y + bounds.y * zoom) - 1;
        int px2 = (int)MathF.Ceiling(origin.X + bounds.xMax * zoom) + 1, py2 = (int)MathF.Ceiling(origin.Y + bounds.yMax * zoom) + 1;
        px = Math.Max(px, (int)origin.X); py = Math.Max(py, (int)origin.Y);
        px2 = Math.Min(px2, (int)MathF.Ceiling(origin.X + Orvandel.Engine.EngineInfo.DesignWidth * zoom));
        py2 = Math.Min(py2, (int)MathF.Ceiling(origin.Y + Orvandel.Engine.EngineInfo.DesignHeight * zoom));
        int pw = px2 - px, ph = py2 - py;
        if (pw <= 0 || ph <= 0) return;
        // Showing a layer costs its pixels and one draw; only a run that costs clearly more is worth one.
        if (cost < 1.25f * (pw * (float)ph + DrawPixels)) return;
        var head = planStack[start];
        var st = State(head.node);
        ulong h = Mix(frameKey, (ulong)(uint)(end - start));
        int span = 0;
        for (int i = start; i < end; i++) { h = Mix(h, planStack[i].hash); span += planStack[i].span; }
        parentState.runsFrame = frame;
        st.runFrame = frame;
        st.runCount = end - start;
        st.runOrderSpan = span;
        st.runStartOrder = order - SpanAfter(start);
        st.runStartIndex = start - first;
        st.runParent = parent;
        st.runParentRect = rect;
        st.runParentScale = scale;
        st.runParentAlpha = alpha;
        st.runOffset = childOffset;
        st.runClip = planClip[planDepth];
        st.runHash = h;
        (st.px, st.py, st.pw, st.ph) = (px, py, pw, ph);
        frameRuns.Add(st);
        bool fits = st.slotEpoch == atlasEpoch && st.cw >= pw && st.ch >= ph;
        if (fits && st.textureHash == h && st.sw == pw && st.sh == ph) return;
        // While planning, a layer shown in the last frame may still be wanted in this one: its slot is taken only once
        // every layer of the frame is known.
        if (!fits && !Allocate(st, pw, ph, frame - 1)) { wanting.Add(st); st.runFrame = -1; return; }
        toBuild.Add(st);
    }

    private long FrameRunsArea()
    {
        long area = 0;
        for (int i = 0; i < frameRuns.Count; i++) area += (long)(frameRuns[i].pw + SlotGap) * (frameRuns[i].ph + SlotGap);
        return area;
    }

    /// <summary>How many nodes in drawing order the planned entries from this one to the top of the stack hold.</summary>
    private int SpanAfter(int index)
    {
        int s = 0;
        for (int i = index; i < planStack.Count; i++) s += planStack[i].span;
        return s;
    }

    /// <summary>Draws the changed runs into their slots of the atlas: the same calls as live, shifted so each slot's pixels are the window's.</summary>
    private void BuildAll()
    {
        var windowOrigin = origin;
        Raylib.BeginTextureMode(atlas);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int k = 0; k < toBuild.Count; k++)
        {
            var st = toBuild[k];
            st.sw = st.pw;
            st.sh = st.ph;
            origin = new Vector2(windowOrigin.X - st.px + st.sx, windowOrigin.Y - st.py + st.sy);
            // Only the slot is cleared and drawn into.
            Raylib.BeginScissorMode(st.sx, st.sy, st.pw, st.ph);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.BeginMode2D(new Camera2D(origin, Vector2.Zero, 0, zoom));
            clipDepth = 0;
            clipStack[0] = st.runClip.Intersect(new Rect((st.px - windowOrigin.X) / zoom, (st.py - windowOrigin.Y) / zoom, st.pw / zoom, st.ph / zoom));
            ApplyClip();
            order = st.runStartOrder;
            incomplete = false;
            var parent = st.runParent!;
            for (int i = 0; i < st.runCount; i++)
                DrawNode(parent.GetChild(st.runStartIndex + i), st.runParentRect, st.runParentScale, st.runParentAlpha, st.runOffset, false);
            SetMaterial(ImageMaterial.Normal);
            Raylib.EndMode2D();
            // Something not ready yet is drawn again next frame, when it is.
            st.textureHash = incomplete ? 0 : st.runHash;
            incomplete = false;
            layersBuilt++;
        }
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        origin = windowOrigin;
    }

    private void DrawRun(LayerState st)
    {
        SetMaterial(ImageMaterial.Normal);
        // Render textures are upside down (a negative height counts rows from the far end); the quad lands on whole
        // window pixels, so nothing is resampled.
        Raylib.DrawTexturePro(atlas.Texture, new Rectangle(st.sx, atlasHeight - st.sy - st.ph, st.pw, -st.ph),
            new Rectangle((st.px - origin.X) / zoom, (st.py - origin.Y) / zoom, st.pw / zoom, st.ph / zoom), Vector2.Zero, 0, Color.White);
        layersShown++;
    }

    /// <summary>Forgets nodes that left the trees.</summary>
    private void Prune()
    {
        foreach (var (node, st) in layerStates)
        {
            bool gone = frame - st.seen > 120;
            if (gone)
            {
                if (st.slotEpoch == atlasEpoch)
                {
                    freeSlots.Add((st.sx, st.sy, st.cw, st.ch));
                    slotted.Remove(st);
                }
                layerStates.Remove(node);
                st.Reset();
                spareStates.Add(st);
            }
        }
    }

    private void DisposeLayers()
    {
        if (atlasWidth > 0) Raylib.UnloadRenderTexture(atlas);
        if (hasSpare) Raylib.UnloadRenderTexture(spareAtlas);
        hasSpare = false;
        atlasWidth = atlasHeight = 0;
        layerStates.Clear();
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.x, b.x), y = MathF.Min(a.y, b.y);
        return new Rect(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }

    private static Rect Grow(Rect r, float d) => new(r.x - d, r.y - d, r.width + 2 * d, r.height + 2 * d);

    private static float Area(Rect r) => r.width * r.height;
}

using System.Runtime.InteropServices;
using Orvandel.Engine.Scene;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>Vertical metrics of a TrueType file, read from its head and hhea tables.</summary>
public readonly record struct FontMetrics(int unitsPerEm, int ascender, int descender)
{
    public static FontMetrics Read(byte[] ttf)
    {
        int tables = BE16(ttf, 4);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
            int offset = (int)BE32(ttf, rec + 8);
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0) throw new InvalidDataException("not a TrueType font (no head or hhea table)");
        return new FontMetrics(BE16(ttf, head + 18), (short)BE16(ttf, hhea + 4), (short)BE16(ttf, hhea + 6));
    }

    private static int BE16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
    private static uint BE32(byte[] b, int o) => (uint)((b[o] << 24) | (b[o + 1] << 16) | (b[o + 2] << 8) | b[o + 3]);
}

/// <summary>
/// One glyph atlas at one em size, merged from a chain of font files: each codepoint comes from the
/// first file that has it, shifted so that all files share the first file's baseline.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public readonly int emSize;
    public Texture2D texture;
    public float lineHeight;
    /// <summary>The outline of outlined text, as a share of the em: drawn as four copies shifted this far.</summary>
    public const float OutlineShare = 0.06f;
    /// <summary>Room round each glyph: bilinear sampling, and the baked outline that reaches past the glyph.</summary>
    public static int PaddingFor(int emSize) => Math.Max(4, (int)MathF.Ceiling(OutlineShare * emSize) + 2);
    public readonly int padding;
    /// <summary>The shift, in texels, of the outline baked under the glyphs; 0 when there is none.</summary>
    public float outline { get; private set; }
    /// <summary>How far below a glyph's picture its outline lies in the texture.</summary>
    public int outlineRow { get; private set; }
    /// <summary>Glyph slot per UTF-16 code unit; 0 means missing (slot 0 is unused).</summary>
    private readonly ushort[] slotOf = new ushort[65536];
    private GlyphRec[] glyphs = new GlyphRec[1];
    public bool loaded;

    public struct GlyphRec
    {
        public Rectangle src;
        public float offsetX, offsetY, advance;
        public bool visible;
    }

    /// <summary>The codepoints this atlas holds (or tried to: some are in no font), and those asked for since.</summary>
    public readonly HashSet<int> wanted = new();
    public readonly HashSet<int> pending = new();

    public FontAtlas(int emSize) { this.emSize = emSize; padding = PaddingFor(emSize); }

    public bool Has(char c) => slotOf[c] != 0;

    public ref readonly GlyphRec Glyph(char c) => ref glyphs[slotOf[c]];

    public void Build(IReadOnlyList<(byte[] data, FontMetrics metrics)> chain, IReadOnlyCollection<int> codepoints, bool upload = true) =>
        Apply(Rasterize(emSize, chain, codepoints), upload);

    /// <summary>
    /// The glyph pictures of an atlas, packed and premultiplied in memory: everything but the texture, so it can be
    /// made on a worker thread (the window's first frame then only uploads it).
    /// </summary>
    public sealed class Raster : IDisposable
    {
        internal Image image;
        internal GlyphInfo* glyphs;
        internal Rectangle* recs;
        internal int count;
        internal float lineHeight;
        internal float outline;
        internal int outlineRow;
        /// <summary>The height of the glyph half as packed; <see cref="image"/> holds only its rows with glyphs (and
        /// as many of the outline half below them).</summary>
        internal int packedHeight;
        /// <summary>The texture, once the window's thread made it ahead of the atlas that takes this raster.</summary>
        internal Texture2D texture;
        internal bool uploaded;
        internal readonly Lock gate = new();

        /// <summary>Makes the texture now, on the window's thread, and lets the pixels in memory go.</summary>
        internal void Upload()
        {
            lock (gate)
            {
                if (uploaded || image.Data == null) return;
                texture = MakeTexture();
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.UnloadImage(image);
                image = default;
                uploaded = true;
            }
        }

        /// <summary>
        /// The texture at the packed size: the rows in <see cref="image"/> are uploaded to their places, and the rows a
        /// glyph's edge can sample beyond them are cleared; the rest is never drawn from.
        /// </summary>
        private Texture2D MakeTexture()
        {
            bool outlined = outlineRow > 0;
            int rows = outlined ? image.Height / 2 : image.Height;
            if (rows >= packedHeight) return Raylib.LoadTextureFromImage(image);
            int w = image.Width, bytesPerRow = Raylib.GetPixelDataSize(w, 1, image.Format);
            int height = outlined ? 2 * packedHeight : packedHeight;
            var t = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, w, height, image.Format, 1),
                Width = w, Height = height, Mipmaps = 1, Format = image.Format,
            };
            var data = (byte*)image.Data;
            Raylib.UpdateTextureRec(t, new Rectangle(0, 0, w, rows), data);
            if (outlined) Raylib.UpdateTextureRec(t, new Rectangle(0, packedHeight, w, rows), data + (long)rows * bytesPerRow);
            // Sampled across an edge: the last row of each half (above the outline half, and where the top wraps to).
            var empty = new byte[bytesPerRow];
            fixed (byte* e = empty)
            {
                Raylib.UpdateTextureRec(t, new Rectangle(0, packedHeight - 1, w, 1), e);
                if (outlined) Raylib.UpdateTextureRec(t, new Rectangle(0, height - 1, w, 1), e);
            }
            return t;
        }

        /// <summary>The texture: the one made ahead, or one made now (only on the window's thread); it is the caller's from then on.</summary>
        internal Texture2D TakeTexture()
        {
            lock (gate)
            {
                if (!uploaded) Upload();
                uploaded = false;
                return texture;
            }
        }

        public void Dispose()
        {
            lock (gate)
            {
                if (image.Data != null) Raylib.UnloadImage(image);
                if (uploaded) Raylib.UnloadTexture(texture);
                if (recs != null) Raylib.MemFree(recs);
                if (glyphs != null) Raylib.MemFree(glyphs);
                image = default; recs = null; glyphs = null; uploaded = false;
            }
        }
    }

    public static Raster Rasterize(int emSize, IReadOnlyList<(byte[] data, FontMetrics metrics)> chain, IReadOnlyCollection<int> codepoints)
    {
        var wanted = codepoints.Where(c => c > 0 && c < 65536).OrderBy(c => c).ToArray();
        var first = chain[0].metrics;
        float baseline0 = first.ascender * (float)emSize / first.unitsPerEm;
        var raster = new Raster { lineHeight = (first.ascender - first.descender) * (float)emSize / first.unitsPerEm };

        var perFont = new List<(IntPtr glyphs, int count)>();
        var chosen = new List<GlyphInfo>();
        var taken = new HashSet<int>();
        try
        {
            foreach (var (data, m) in chain)
            {
                var remaining = wanted.Where(c => !taken.Contains(c)).ToArray();
                if (remaining.Length == 0) break;
                // Load at the pixel height that makes this file's em equal to ours.
                int pixelHeight = (int)MathF.Round(emSize * (m.ascender - m.descender) / (float)m.unitsPerEm);
                float shift = baseline0 - m.ascender * (pixelHeight / (float)(m.ascender - m.descender));
                GlyphInfo* gl;
                fixed (byte* d = data)
                fixed (int* cps = remaining)
                    gl = Raylib.LoadFontData(d, data.Length, pixelHeight, cps, remaining.Length, FontType.Default);
                if (gl == null) continue;
                perFont.Add(((IntPtr)gl, remaining.Length));
                for (int i = 0; i < remaining.Length; i++)
                {
                    var g = gl[i];
                    bool present = (g.Image.Data != null && g.Image.Width > 0) ||
                                   (g.AdvanceX > 0 && char.IsWhiteSpace((char)g.Value));
                    if (!present) continue;
                    g.OffsetY += (int)MathF.Round(shift);
                    chosen.Add(g);
                    taken.Add(g.Value);
                }
            }
            if (chosen.Count == 0) throw new InvalidDataException("no glyphs could be loaded from the fonts");

            var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * chosen.Count));
            for (int i = 0; i < chosen.Count; i++) merged[i] = chosen[i];
            Rectangle* recs = null;
            int padding = PaddingFor(emSize);
            var atlas = Raylib.GenImageFontAtlas(merged, &recs, chosen.Count, (int)MathF.Ceiling(raster.lineHeight), padding, 1);
            // The packer sizes the picture in powers of two and fills it from the top: the empty rows below the last
            // glyph (often most of it) are neither worked on nor uploaded. The texture keeps the packer's size, so that
            // every glyph is drawn from the same place as before. One empty row stays under the last glyph.
            float bottom = 0;
            for (int i = 0; i < chosen.Count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
            raster.packedHeight = atlas.Height;
            atlas.Height = Math.Min(atlas.Height, (int)MathF.Ceiling(bottom) + padding + 1);
            // Everything is drawn with premultiplied alpha, text included.
            Premultiply(atlas);
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                raster.outline = OutlineShare * emSize;
                raster.outlineRow = raster.packedHeight;
                atlas = WithOutline(atlas, raster.outline);
            }
            // The glyph images belong to the per-file arrays: keep only what the table needs of each glyph.
            for (int i = 0; i < chosen.Count; i++) merged[i].Image = new Image { Width = merged[i].Image.Data != null ? 1 : 0, Data = null };
            raster.image = atlas;
            raster.glyphs = merged;
            raster.recs = recs;
            raster.count = chosen.Count;
            return raster;
        }
        finally
        {
            foreach (var (g, n) in perFont) Raylib.UnloadFontData((GlyphInfo*)g, n);
        }
    }

    /// <summary>
    /// The atlas over twice its height: the glyphs on top, below them what the four shifted copies of outlined text
    /// would cover together (1 − the product of what each leaves), so an outline takes one quad per glyph.
    /// </summary>
    private static Image WithOutline(Image atlas, float shift)
    {
        int w = atlas.Width, h = atlas.Height;
        var src = (byte*)atlas.Data;
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 2 * 2));
        Buffer.MemoryCopy(src, data, (long)w * h * 2, (long)w * h * 2);
        var below = data + (long)w * h * 2;
        Outline(src, below, w, h, shift);
        Raylib.UnloadImage(atlas);
        return new Image { Data = data, Width = w, Height = 2 * h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The outline half of an atlas: <paramref name="below"/> (GA, as <paramref name="src"/>) from the alpha of <paramref name="src"/>.</summary>
    internal static void Outline(byte* src, byte* below, int w, int h, float shift)
    {
        // Most of an atlas is empty, and a texel whose shifted copies all fall on empty rows stays empty: only rows
        // near coverage are worked out, texel by texel, and the rows go to the cores (each texel stands alone).
        var covered = new bool[h];
        for (int y = 0; y < h; y++)
        {
            var row = new ReadOnlySpan<byte>(src + (long)y * w * 2, w * 2);
            for (int x = 1; x < row.Length; x += 2)
                if (row[x] != 0) { covered[y] = true; break; }
        }
        int reach = (int)MathF.Ceiling(shift) + 1;
        var columns = new OutlineTaps(w, shift);
        nint from = (nint)src, to = (nint)below;
        const int RowsPerPart = 32;
        Parallel.For(0, (h + RowsPerPart - 1) / RowsPerPart, part =>
        {
            for (int y = part * RowsPerPart, end = Math.Min(h, y + RowsPerPart); y < end; y++)
            {
                bool near = false;
                for (int r = Math.Max(0, y - reach); r <= Math.Min(h - 1, y + reach) && !near; r++) near = covered[r];
                if (near) OutlineRow((byte*)from, (byte*)to, w, h, y, shift, columns);
                else new Span<byte>((byte*)to + (long)y * w * 2, w * 2).Clear();
            }
        });
    }

    /// <summary>
    /// A copy drawn shifted by d covers a texel with the glyph's coverage at the texel − d, between two texels:
    /// the first of the two and the share of the second. The horizontal shifts depend on the column only.
    /// </summary>
    private sealed class OutlineTaps
    {
        public readonly int[] left, right;
        public readonly float[] leftShare, rightShare;

        public OutlineTaps(int w, float shift)
        {
            (left, right, leftShare, rightShare) = (new int[w], new int[w], new float[w], new float[w]);
            for (int x = 0; x < w; x++)
            {
                (left[x], leftShare[x]) = Tap(x - shift);
                (right[x], rightShare[x]) = Tap(x + shift);
            }
        }

        public static (int first, float share) Tap(float p)
        {
            int a = (int)MathF.Floor(p);
            return (a, p - a);
        }
    }

    private static void OutlineRow(byte* src, byte* below, int w, int h, int y, float shift, OutlineTaps c)
    {
        var (up, upShare) = OutlineTaps.Tap(y - shift);
        var (down, downShare) = OutlineTaps.Tap(y + shift);
        bool rowsInside = up >= 0 && down + 1 < h;
        // Alpha of this row, of the row above and of the row below, each followed by the next row's at + 2w.
        byte* row = src + (long)y * w * 2 + 1, above = src + (long)up * w * 2 + 1, under = src + (long)down * w * 2 + 1;
        for (int x = 0; x < w; x++)
        {
            int l = c.left[x], r = c.right[x];
            float ls = c.leftShare[x], rs = c.rightShare[x];
            // 1 − the product of what the four shifted copies leave uncovered; inside the atlas without the edge tests.
            float keep = rowsInside && l >= 0 && r + 1 < w
                ? (1 - ((1 - ls) * (row[2 * l] / 255f) + ls * (row[2 * l + 2] / 255f)))
                  * (1 - ((1 - rs) * (row[2 * r] / 255f) + rs * (row[2 * r + 2] / 255f)))
                  * (1 - ((1 - upShare) * (above[2 * x] / 255f) + upShare * (above[2 * x + 2 * w] / 255f)))
                  * (1 - ((1 - downShare) * (under[2 * x] / 255f) + downShare * (under[2 * x + 2 * w] / 255f)))
                : (1 - ((1 - ls) * At(l, y) + ls * At(l + 1, y))) * (1 - ((1 - rs) * At(r, y) + rs * At(r + 1, y)))
                  * (1 - ((1 - upShare) * At(x, up) + upShare * At(x, up + 1))) * (1 - ((1 - downShare) * At(x, down) + downShare * At(x, down + 1)));
            byte v = (byte)((1 - keep) * 255 + 0.5f);
            long at = ((long)y * w + x) * 2;
            below[at] = v;
            below[at + 1] = v;
        }

        float At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : src[((long)y * w + x) * 2 + 1] / 255f;
    }

    /// <summary>A raster whose texture waits for the window's thread: the atlas was made on another.</summary>
    private Raster? waiting;

    public bool TextureWaiting => waiting != null;

    /// <summary>
    /// Takes a raster's glyph table and its texture; the raster is used up. Away from the window's thread
    /// (<paramref name="upload"/> false) the texture waits for <see cref="UploadWaiting"/>, unless it was made ahead.
    /// </summary>
    public void Apply(Raster raster, bool upload = true)
    {
        Unload();
        Array.Clear(slotOf);
        lineHeight = raster.lineHeight;
        outline = raster.outline;
        outlineRow = raster.outlineRow;
        bool keep = false;
        try
        {
            lock (raster.gate)
            {
                if (raster.uploaded || upload) { texture = raster.TakeTexture(); loaded = true; }
                else keep = true;
            }
            glyphs = new GlyphRec[raster.count + 1];
            for (int i = 0; i < raster.count; i++)
            {
                var g = raster.glyphs[i];
                var r = raster.recs[i];
                glyphs[i + 1] = new GlyphRec
                {
                    src = new Rectangle(r.X - padding, r.Y - padding, r.Width + 2 * padding, r.Height + 2 * padding),
                    offsetX = g.OffsetX - padding, offsetY = g.OffsetY - padding,
                    advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width,
                    visible = g.Image.Width > 0 && r.Width > 0,
                };
                slotOf[g.Value] = (ushort)(i + 1);
            }
            if (keep) waiting = raster;
        }
        finally
        {
            if (waiting != raster) raster.Dispose();
        }
    }

    /// <summary>Makes the texture that waits for the window's thread; call on that thread.</summary>
    public void UploadWaiting()
    {
        if (waiting is not { } r) return;
        waiting = null;
        try
        {
            texture = r.TakeTexture();
            loaded = true;
        }
        finally { r.Dispose(); }
    }

    /// <summary>The atlas is white with coverage in alpha; premultiplied, grey equals alpha.</summary>
    private static void Premultiply(Image atlas)
    {
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var p = (byte*)atlas.Data;
            long n = (long)atlas.Width * atlas.Height;
            for (long i = 0; i < n; i++) p[2 * i] = p[2 * i + 1];
        }
        else Raylib.ImageAlphaPremultiply(&atlas);
    }

    public void Unload()
    {
        if (loaded) Raylib.UnloadTexture(texture);
        loaded = false;
        waiting?.Dispose();
        waiting = null;
    }

    public void Dispose() => Unload();
}

/// <summary>
/// The game's type: regular and bold, each in a few em sizes (text is drawn from the smallest atlas
/// at least as large, so it is mostly scaled down). Every atlas starts with the common set (ASCII,
/// Latin-1, the language document, the game's literal texts) — except the largest, which only ever
/// holds what was drawn at its size. A character an atlas lacks is measured by estimate, loaded into
/// that atlas alone before the next frame draws, and <see cref="generation"/> tells cached layouts to
/// measure again.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly int[] EmSizes = { 36, 72, 144 };
    /// <summary>The files the type needs in the content's fonts folder.</summary>
    public static readonly string[] Files = { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "DroidSansFallbackFull.ttf" };
    /// <summary>Atlases from this size on skip the common set: all of it at that size would not fit a texture.</summary>
    private const int PrivateFrom = 100;

    private readonly List<(byte[] data, FontMetrics metrics)> regularChain = new();
    private readonly List<(byte[] data, FontMetrics metrics)> boldChain = new();
    private readonly FontAtlas?[] regular = new FontAtlas?[EmSizes.Length];
    private readonly FontAtlas?[] bold = new FontAtlas?[EmSizes.Length];
    private readonly HashSet<int> common = new();
    private readonly HashSet<int> commonPending = new();
    private readonly bool[] known = new bool[65536];
    public int generation { get; private set; }
    public int rebuilds { get; private set; }
    public readonly ITextMeasurer regularMeasurer;
    public readonly ITextMeasurer boldMeasurer;
    private readonly float lineFactor;
    /// <summary>The thread with the window's graphics: only it makes textures.</summary>
    private readonly int windowThread;
    private bool OnWindowThread => Environment.CurrentManagedThreadId == windowThread;

    /// <param name="windowThread">The managed id of the thread that draws (by default this one); text measured on another
    /// gets its atlas's glyph table at once and the texture when that thread next needs the atlas.</param>
    public FontSet(string fontDirectory, int? windowThread = null)
    {
        this.windowThread = windowThread ?? Environment.CurrentManagedThreadId;
        byte[] Load(string file)
        {
            var p = Path.Combine(fontDirectory, file);
            if (!File.Exists(p)) throw new FileNotFoundException($"font {p} is missing");
            return File.ReadAllBytes(p);
        }
        var latin = Load("NotoSans-Regular.ttf");
        var latinBold = Load("NotoSans-Bold.ttf");
        var cjk = Load("DroidSansFallbackFull.ttf");
        var cjkMetrics = FontMetrics.Read(cjk);
        var latinMetrics = FontMetrics.Read(latin);
        regularChain.Add((latin, latinMetrics));
        regularChain.Add((cjk, cjkMetrics));
        boldChain.Add((latinBold, FontMetrics.Read(latinBold)));
        boldChain.Add((cjk, cjkMetrics));
        lineFactor = (latinMetrics.ascender - latinMetrics.descender) / (float)latinMetrics.unitsPerEm;
        regularMeasurer = new Measurer(this, false);
        boldMeasurer = new Measurer(this, true);

        for (int c = 32; c < 127; c++) Require((char)c);
        for (int c = 0xA0; c < 0x180; c++) Require((char)c);
        foreach (var c in "–—‘’“”•…·×÷←↑→↓★☆●○■□▲△▼▽♥✓✔、。，．：；！？（）《》「」【】～￥…—　") Require(c);
    }

    /// <summary>Adds a character to the common set of every atlas below the largest size.</summary>
    public void Require(char c)
    {
        if (known[c] || char.IsSurrogate(c) || c < 32) return;
        known[c] = true;
        commonPending.Add(c);
    }

    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var c in text) if (!known[c]) Require(c);
    }

    /// <summary>Every codepoint of a text file (the language document), loaded up front.</summary>
    public void RequireFile(string path)
    {
        if (File.Exists(path)) Require(File.ReadAllText(path));
    }

    /// <summary>
    /// Every codepoint of one language of the language document (its position in the document's list, as the game
    /// counts them), loaded up front; the other languages' characters come on demand when their texts appear.
    /// </summary>
    public void RequireLanguage(string path, int index)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
            if (!doc.RootElement.TryGetProperty("datas", out var datas) || datas.ValueKind != System.Text.Json.JsonValueKind.Array) return;
            int count = datas.GetArrayLength();
            if (count == 0) return;
            RequireStrings(datas[index >= 0 && index < count ? index : 0]);
        }
        catch (System.Text.Json.JsonException) { } // the game reports a broken document itself; its glyphs come on demand
    }

    private void RequireStrings(System.Text.Json.JsonElement e)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.String:
                var text = e.GetString() ?? "";
                Require(text);
                if (!languageIsWide) foreach (var c in text) languageIsWide |= RichText.IsWide(c);
                break;
            case System.Text.Json.JsonValueKind.Array: foreach (var x in e.EnumerateArray()) RequireStrings(x); break;
            case System.Text.Json.JsonValueKind.Object: foreach (var p in e.EnumerateObject()) RequireStrings(p.Value); break;
        }
    }

    /// <summary>Whether the language loaded with <see cref="RequireLanguage"/> is written with wide (CJK) characters.</summary>
    private bool languageIsWide;

    /// <summary>Whether a character is in the common set (loaded up front).</summary>
    internal bool Requires(char c) => known[c];

    /// <summary>
    /// Every codepoint of the string literals of an assembly (the game's own fixed texts), so that
    /// they are in the atlas from the first frame instead of arriving later with a rebuild. The wide characters
    /// among them only when the language is written with such: the game in a language without any shows its own
    /// renderings of the literal messages, and the few wide ones it might still show come on demand.
    /// </summary>
    public void RequireLiterals(System.Reflection.Assembly assembly)
    {
        var path = assembly.Location;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        using var stream = File.OpenRead(path);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        if (!pe.HasMetadata) return;
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var handle = System.Reflection.Metadata.Ecma335.MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            var text = md.GetUserString(handle);
            // Only texts with something beyond ASCII matter; ASCII is always loaded.
            foreach (var c in text)
                if (c >= 0x80)
                {
                    foreach (var t in text) if (languageIsWide || !RichText.IsWide(t)) Require(t);
                    break;
                }
            handle = System.Reflection.Metadata.Ecma335.MetadataReaderExtensions.GetNextHandle(md, handle);
        }
    }

    /// <summary>A character drawn or measured with an atlas that lacks it: that atlas loads it next.</summary>
    public void Missing(FontAtlas a, char c)
    {
        if (c < 32 || char.IsSurrogate(c) || a.wanted.Contains(c)) return;
        a.pending.Add(c);
    }

    public bool HasPending
    {
        get
        {
            if (commonPending.Count > 0) return true;
            for (int i = 0; i < EmSizes.Length; i++)
                if ((regular[i]?.pending.Count ?? 0) > 0 || (bold[i]?.pending.Count ?? 0) > 0) return true;
            return false;
        }
    }

    /// <summary>Loads the glyphs that new text asked for; call outside of drawing.</summary>
    public void Refresh()
    {
        for (int i = 0; i < EmSizes.Length; i++)
        {
            regular[i]?.UploadWaiting();
            bold[i]?.UploadWaiting();
        }
        if (commonPending.Count > 0)
        {
            common.UnionWith(commonPending);
            for (int i = 0; i < EmSizes.Length; i++)
                if (EmSizes[i] < PrivateFrom)
                {
                    regular[i]?.pending.UnionWith(commonPending);
                    bold[i]?.pending.UnionWith(commonPending);
                }
            commonPending.Clear();
        }
        bool changed = false;
        for (int i = 0; i < EmSizes.Length; i++)
        {
            changed |= Rebuild(regular[i], regularChain);
            changed |= Rebuild(bold[i], boldChain);
        }
        if (changed) generation++;
    }

    private bool Rebuild(FontAtlas? a, List<(byte[] data, FontMetrics metrics)> chain)
    {
        if (a == null) return false;
        a.pending.ExceptWith(a.wanted);
        if (a.pending.Count == 0) return false;
        a.wanted.UnionWith(a.pending);
        a.pending.Clear();
        a.Build(chain, a.wanted);
        rebuilds++;
        return true;
    }

    /// <summary>The atlas for text of this size (made on first use).</summary>
    public FontAtlas Atlas(float pixelSize, bool isBold)
    {
        int i = 0;
        while (i < EmSizes.Length - 1 && EmSizes[i] < pixelSize * 0.95f) i++;
        var set = isBold ? bold : regular;
        var a = set[i];
        if (a != null)
        {
            if (a.TextureWaiting && OnWindowThread) a.UploadWaiting();
            return a;
        }
        a = new FontAtlas(EmSizes[i]);
        if (prewarmed.Remove((i, isBold), out var early))
        {
            // Made while the window opened, from the characters known then; later ones load at the next refresh.
            var (raster, had) = early.GetAwaiter().GetResult();
            a.wanted.UnionWith(had);
            a.Apply(raster, OnWindowThread);
            if (EmSizes[i] < PrivateFrom) { a.pending.UnionWith(common); a.pending.UnionWith(commonPending); a.pending.ExceptWith(had); }
        }
        else
        {
            InitialSet(i, a.wanted);
            a.Build(isBold ? boldChain : regularChain, a.wanted, OnWindowThread);
        }
        set[i] = a;
        rebuilds++;
        generation++;
        return a;
    }

    /// <summary>What a new atlas starts with: the common set below <see cref="PrivateFrom"/>, ASCII from there on.</summary>
    private void InitialSet(int i, HashSet<int> into)
    {
        if (EmSizes[i] >= PrivateFrom) for (int c = 32; c < 127; c++) into.Add(c);
        else { into.UnionWith(common); into.UnionWith(commonPending); } // the rest get these at the next refresh
    }

    private readonly Dictionary<(int index, bool bold), Task<(FontAtlas.Raster raster, HashSet<int> had)>> prewarmed = new();

    /// <summary>
    /// Starts making the glyph pictures of the atlas that text of this size will use, on a worker thread, with the
    /// characters required so far; <see cref="Atlas"/> then only uploads them. Call before the first frame.
    /// </summary>
    public void Prewarm(float pixelSize, bool isBold)
    {
        int i = 0;
        while (i < EmSizes.Length - 1 && EmSizes[i] < pixelSize * 0.95f) i++;
        if ((isBold ? bold : regular)[i] != null || prewarmed.ContainsKey((i, isBold))) return;
        var had = new HashSet<int>();
        InitialSet(i, had);
        var chain = isBold ? boldChain : regularChain;
        int em = EmSizes[i];
        var early = Task.Run(() => (FontAtlas.Rasterize(em, chain, had), had));
        prewarmed[(i, isBold)] = early;
        lock (prewarmedGate) prewarmedInOrder.Add(early);
    }

    /// <summary>Waits until every atlas <see cref="Prewarm"/> started has its glyph pictures (made or failed).</summary>
    public void WaitPrewarmed()
    {
        Task[] early;
        lock (prewarmedGate) early = prewarmedInOrder.ToArray();
        foreach (var t in early)
            ((IAsyncResult)t).AsyncWaitHandle.WaitOne();
    }

    private readonly Lock prewarmedGate = new();
    private readonly List<Task<(FontAtlas.Raster raster, HashSet<int> had)>> prewarmedInOrder = new();

    /// <summary>
    /// Until <paramref name="until"/> ends, makes the textures of the atlases <see cref="Prewarm"/> started, each as its
    /// glyph pictures come in, so that the first frame only takes them. Call on the window's thread; another thread
    /// may use the set meanwhile (this touches nothing else of it).
    /// </summary>
    public void UploadPrewarmed(Task until)
    {
        if (!OnWindowThread) return;
        Task<(FontAtlas.Raster raster, HashSet<int> had)>[] early;
        lock (prewarmedGate) early = prewarmedInOrder.ToArray();
        foreach (var t in early)
        {
            if (Task.WaitAny(t, until) != 0) return;
            if (t.IsCompletedSuccessfully) t.Result.raster.Upload();
        }
    }

    public float LineHeight(float fontSize) => fontSize * lineFactor;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var a = Atlas(fontSize, isBold);
        float k = fontSize / a.emSize, w = 0;
        foreach (var c in text)
        {
            if (c == '\n') continue;
            if (a.Has(c)) w += a.Glyph(c).advance * k;
            else
            {
                Missing(a, c);
                w += RichText.IsWide(c) ? fontSize : fontSize * 0.55f;
            }
        }
        return w;
    }

    private sealed class Measurer(FontSet fonts, bool isBold) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => fonts.Measure(text, fontSize, isBold);
        public float LineHeight(float fontSize) => fonts.LineHeight(fontSize);
    }

    public void Dispose()
    {
        foreach (var t in prewarmed.Values)
        {
            try { t.GetAwaiter().GetResult().raster.Dispose(); }
            catch (InvalidDataException) { } // an atlas nobody asked for, that could not be made either
        }
        prewarmed.Clear();
        lock (prewarmedGate) prewarmedInOrder.Clear();
        foreach (var a in regular) a?.Dispose();
        foreach (var a in bold) a?.Dispose();
    }
}

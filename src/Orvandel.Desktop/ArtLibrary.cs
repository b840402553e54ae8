using Orvandel.Core;
using Orvandel.Screens.Battle;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>A picture ready to draw: a texture, the source rectangle in it, premultiplied alpha.</summary>
public readonly record struct Sprite(Texture2D texture, Rectangle source, float width, float height);

/// <summary>
/// Resolves resource paths to pictures: "content/art/&lt;path&gt;.png" when that file exists, otherwise
/// a procedural picture baked into a shared atlas. A path first asked for while drawing is queued
/// and ready from the next frame on (<see cref="Prepare"/> runs outside of drawing).
/// </summary>
public sealed class ArtLibrary : IDisposable
{
    public const int Cell = 256;          // baked at twice the usual icon size, drawn scaled down
    public const int AtlasSize = 2048;
    private const int CellsPerRow = AtlasSize / Cell;

    private readonly string? artDirectory;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<string> queue = new();
    private readonly HashSet<string> queued = new(StringComparer.Ordinal);
    private readonly List<RenderTexture2D> atlases = new();
    /// <summary>What is drawn: a plain texture copy of each atlas, made again after every bake into it.</summary>
    private readonly List<Texture2D> atlasCopies = new();
    private readonly List<RenderTexture2D> largeTargets = new();
    private readonly List<Texture2D> largeCopies = new();
    private readonly List<Texture2D> files = new();
    private int nextCell = CellsPerRow * CellsPerRow; // forces a first atlas

    public ArtLibrary(string? artDirectory) { this.artDirectory = artDirectory; }

    /// <summary>The job, hair and face of a hero id, for portraits that look like the hero's figure.</summary>
    public Func<int, Orvandel.Screens.Battle.HeroLook?>? heroLooks;
    /// <summary>The body, skin and kind of an enemy id, for its portrait.</summary>
    public Func<int, EnemyLook?>? enemyLooks;
    /// <summary>The quality of an event id, for its picture.</summary>
    public Func<int, int>? eventQuality;
    /// <summary>The weapon type a gear picture path belongs to, when a weapon uses it.</summary>
    public Func<string, int?>? weaponTypeOf;

    public int Count => sprites.Count;
    public int AtlasCount => atlases.Count;

    /// <summary>Textures with no transparent pixel (whole pictures only: atlases never count).</summary>
    private readonly HashSet<uint> opaqueTextures = new();

    /// <summary>True when the sprite covers every pixel it is drawn over (its whole texture, and no transparency).</summary>
    public bool IsOpaque(in Sprite sprite) =>
        opaqueTextures.Contains(sprite.texture.Id) && MathF.Abs(sprite.source.Width) == sprite.texture.Width && MathF.Abs(sprite.source.Height) == sprite.texture.Height;

    private static unsafe bool IsOpaque(Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) return img.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale;
        var p = (byte*)img.Data;
        long n = (long)img.Width * img.Height;
        for (long i = 0; i < n; i++)
            if (p[4 * i + 3] != 255) return false;
        return true;
    }

    public bool TryGet(string path, out Sprite sprite)
    {
        if (sprites.TryGetValue(path, out sprite)) return true;
        if (queued.Add(path)) queue.Add(path);
        return false;
    }

    public bool HasPending => queue.Count > 0;

    /// <summary>Loads and bakes what was asked for since the last call. Must not run inside a texture mode.</summary>
    public void Prepare()
    {
        if (queue.Count == 0) return;
        var batch = queue.ToArray();
        queue.Clear();
        queued.Clear();
        var toBake = new List<string>();
        foreach (var path in batch)
        {
            if (sprites.ContainsKey(path)) continue;
            if (TryLoadFile(path, out var s)) { sprites[path] = s; continue; }
            toBake.Add(path);
        }
        if (toBake.Count == 0) return;

        Rlgl.DisableBackfaceCulling();
        RenderTexture2D? open = null;
        foreach (var path in toBake)
        {
            var (kind, number, _) = ProceduralArt.Classify(path);
            if (ProceduralArt.IsLarge(kind))
            {
                if (open != null) { EndBake(); open = null; }
                sprites[path] = BakeLarge(number);
                continue;
            }
            if (nextCell >= CellsPerRow * CellsPerRow)
            {
                if (open != null) { EndBake(); open = null; }
                var rt = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.EndTextureMode();
                atlases.Add(rt);
                atlasCopies.Add(PlainCopy(rt));
                nextCell = 0;
            }
            var target = atlases[^1];
            if (open == null) { BeginBake(target); open = target; }
            int cx = nextCell % CellsPerRow * Cell, cy = nextCell / CellsPerRow * Cell;
            nextCell++;
            // A one-pixel margin keeps bilinear sampling from bleeding into the neighbour.
            Raylib.BeginScissorMode(cx + 1, cy + 1, Cell - 2, Cell - 2);
            ProceduralArt.Paint(path, new Painter(cx + 2, cy + 2, Cell - 4), heroLooks, enemyLooks, eventQuality, weaponTypeOf);
            Raylib.EndScissorMode();
            // Render textures are stored upside down: flip the source rectangle.
            sprites[path] = new Sprite(atlasCopies[^1], new Rectangle(cx, AtlasSize - cy - Cell, Cell, -Cell), Cell, Cell);
            stale.Add(atlases.Count - 1);
        }
        if (open != null) EndBake();
        Rlgl.EnableBackfaceCulling();
        foreach (int i in stale) CopyInto(atlases[i], atlasCopies[i]);
        stale.Clear();
    }

    private readonly SortedSet<int> stale = new();

    /// <summary>
    /// Drawing straight from a render texture makes the software renderer wait, on the first use in every frame,
    /// for all the drawing queued before it; a plain texture with the same pixels is drawn without waiting.
    /// </summary>
    private static Texture2D PlainCopy(RenderTexture2D rt, HashSet<uint>? opaque = null)
    {
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        var tex = Raylib.LoadTextureFromImage(img);
        if (opaque != null && IsOpaque(img)) opaque.Add(tex.Id);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static unsafe void CopyInto(RenderTexture2D rt, Texture2D copy)
    {
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UpdateTexture(copy, img.Data);
        Raylib.UnloadImage(img);
    }

    private static void BeginBake(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        // Straight colours in, premultiplied out, and alpha that adds up instead of squaring.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static void EndBake()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private Sprite BakeLarge(int number)
    {
        const int w = 960, h = 540;
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        BeginBake(rt);
        ProceduralArt.Landscape(new Painter(0, 0, w / 100f, true), number, 100, 100f * h / w, false);
        EndBake();
        largeTargets.Add(rt);
        var copy = PlainCopy(rt, opaqueTextures);
        largeCopies.Add(copy);
        return new Sprite(copy, new Rectangle(0, 0, w, -h), w, h);
    }

    private bool TryLoadFile(string path, out Sprite sprite)
    {
        sprite = default;
        if (artDirectory == null) return false;
        // Resource paths are the game's own; still, nothing outside the art folder is read.
        var full = Path.GetFullPath(Path.Combine(artDirectory, path + ".png"));
        var root = Path.GetFullPath(artDirectory) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full)) return false;
        var img = Raylib.LoadImage(full);
        if (img.Width <= 0) return false;
        Raylib.ImageAlphaPremultiply(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        if (IsOpaque(img)) opaqueTextures.Add(tex.Id);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        files.Add(tex);
        sprite = new Sprite(tex, new Rectangle(0, 0, tex.Width, tex.Height), tex.Width, tex.Height);
        return true;
    }

    public void Dispose()
    {
        foreach (var rt in atlases) Raylib.UnloadRenderTexture(rt);
        foreach (var rt in largeTargets) Raylib.UnloadRenderTexture(rt);
        foreach (var t in atlasCopies) Raylib.UnloadTexture(t);
        foreach (var t in largeCopies) Raylib.UnloadTexture(t);
        foreach (var t in files) Raylib.UnloadTexture(t);
        atlases.Clear(); largeTargets.Clear(); atlasCopies.Clear(); largeCopies.Clear(); files.Clear(); sprites.Clear();
    }
}

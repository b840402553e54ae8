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
    private readonly List<RenderTexture2D> largeTargets = new();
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
            sprites[path] = new Sprite(target.Texture, new Rectangle(cx, AtlasSize - cy - Cell, Cell, -Cell), Cell, Cell);
        }
        if (open != null) EndBake();
        Rlgl.EnableBackfaceCulling();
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
        return new Sprite(rt.Texture, new Rectangle(0, 0, w, -h), w, h);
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
        foreach (var t in files) Raylib.UnloadTexture(t);
        atlases.Clear(); largeTargets.Clear(); files.Clear(); sprites.Clear();
    }
}

/*
 * Decodes a PNG through raylib into a managed pixel array, so tests can sample single pixels,
 * count matching ones in a box or count colours after the native memory is gone.
 */
using Raylib_cs;

namespace Orvandel.Desktop.Tests;

/// <summary>A PNG read into memory as RGBA (decoding needs no window).</summary>
internal sealed unsafe class PngPicture
{
    public readonly int width, height;
    private readonly Color[] pixels;

    public PngPicture(string path)
    {
        var img = Raylib.LoadImage(path);
        // raylib reports a failed load as an empty image rather than an exception, so the zero
        // width is turned into one here.
        if (img.Width == 0) throw new InvalidDataException($"{path} is not a picture");
        width = img.Width; height = img.Height;
        var colors = Raylib.LoadImageColors(img);
        pixels = new Color[width * height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
    }

    public Color this[int x, int y] => pixels[y * width + x];

    public int Count(int x0, int y0, int w, int h, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(this[x, y])) n++;
        return n;
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        // Keeps the top five bits of each channel, so red 200 and 207 count as one colour (both
        // give 25) while 208 gives 26; alpha is ignored.
        foreach (var c in pixels) set.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        return set.Count;
    }

    public static bool Near(Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}

namespace Orvandel.Desktop.Tests;

// The outline half of a glyph atlas is worked out with shortcuts (rows far from any coverage, texels away from the
// edges); every texel must come out as the plain formula gives it.
public sealed unsafe class GlyphOutlineTests
{
    // What the four copies shifted by `shift` leave uncovered, multiplied, from coverage read between texels.
    static byte Plain(byte[] src, int w, int h, int x, int y, float shift)
    {
        float At(int cx, int cy) => cx < 0 || cy < 0 || cx >= w || cy >= h ? 0 : src[(cy * w + cx) * 2 + 1] / 255f;
        float Along(float fx, float fy, bool horizontal)
        {
            float p = horizontal ? fx : fy;
            int a = (int)MathF.Floor(p);
            float t = p - a;
            return (1 - t) * At(horizontal ? a : (int)fx, horizontal ? (int)fy : a) + t * At(horizontal ? a + 1 : (int)fx, horizontal ? (int)fy : a + 1);
        }
        float keep = (1 - Along(x - shift, y, true)) * (1 - Along(x + shift, y, true))
                   * (1 - Along(x, y - shift, false)) * (1 - Along(x, y + shift, false));
        return (byte)((1 - keep) * 255 + 0.5f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(2.16f)]
    [InlineData(8.64f)]
    public void The_outline_is_the_plain_formula_at_every_texel(float shift)
    {
        // Two blobs, one touching the left and top edges, one in the middle, and empty rows between and below.
        const int w = 70, h = 90;
        var src = new byte[w * h * 2];
        void Blob(int cx, int cy, int r)
        {
            for (int y = Math.Max(0, cy - r); y < Math.Min(h, cy + r); y++)
                for (int x = Math.Max(0, cx - r); x < Math.Min(w, cx + r); x++)
                {
                    double d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (d < r) src[(y * w + x) * 2 + 1] = src[(y * w + x) * 2] = (byte)Math.Min(255, (r - d) * 70);
                }
        }
        Blob(2, 3, 9);
        Blob(40, 45, 12);
        Blob(69, 30, 4);

        var below = new byte[w * h * 2];
        Array.Fill(below, (byte)77); // every texel is written, the empty ones included
        fixed (byte* s = src)
        fixed (byte* b = below)
            FontAtlas.Outline(s, b, w, h, shift);

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte want = Plain(src, w, h, x, y, shift);
                Assert.True(below[(y * w + x) * 2] == want && below[(y * w + x) * 2 + 1] == want,
                    $"texel ({x}, {y}): {below[(y * w + x) * 2 + 1]}, the formula gives {want}");
            }
    }
}

// The glyphs loaded before the first frame: the active language's, and of the game's own literal texts only those
// the language can show.
public sealed class FirstGlyphsTests
{
    [Theory]
    [InlineData(0, false)] // English shows its own renderings of the literal Chinese messages
    [InlineData(1, true)]
    public void Literal_wide_characters_load_up_front_only_for_a_language_written_with_them(int language, bool wide)
    {
        using var fonts = new FontSet(Path.Combine(ChildProgram.ContentDirectory, "fonts"));
        fonts.RequireLanguage(Path.Combine(ChildProgram.ContentDirectory, "language.json"), language);
        fonts.RequireLiterals(typeof(Orvandel.Core.GameInfo).Assembly);
        Assert.Equal(wide, fonts.Requires('我')); // of the leaderboard's literal "(我)", in no language entry
        Assert.True(fonts.Requires('Δ')); // a literal's narrow character, always
        Assert.True(fonts.Requires('：')); // the common punctuation, always
    }
}

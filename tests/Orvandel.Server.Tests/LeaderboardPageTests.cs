/*
 * Stores scores under awkward nicknames, lets a real Chromium load the leaderboard page and checks
 * both the resulting DOM and screenshots at two window sizes. Chromium.Run starts one browser
 * process per call and returns its standard output, which holds the DOM when that is asked for; a
 * screenshot goes to a file instead. Png.Read decodes that file to plain RGB, and the test then
 * probes colours and counts pixels in regions, so it does not depend on exact glyph shapes.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using static Orvandel.Server.Tests.Json;

namespace Orvandel.Server.Tests;

/// <summary>The leaderboard page as a browser shows it: Debian's Chromium, headless.</summary>
public partial class LeaderboardPageTests
{
    static readonly string[] Nicknames =
    [
        "<script>document.title='owned'</script>",
        "<b>bold</b>",
        "<img src=x onerror=alert(1)>",
        "放逐之王",
        "Zoë & \"friends\"",
        "A nickname long enough to wrap on a phone screen, surely",
        "'; DROP TABLE scores;--",
        "tab\tand\u0007bell",
    ];

    [Fact]
    public async Task The_page_shows_the_list_escaped_and_fits_a_phone_and_a_desktop()
    {
        await using var server = await TestServer.Start("sqlite");
        var token = await server.SignIn();
        // The random part makes sure that an identity found in the page later can only have come
        // from these uploads.
        var identities = Nicknames.Select((_, i) => $"page-player-{i}-{Guid.NewGuid():N}").ToArray();
        // Scores fall from 10,000 to 3,000, so no two rows tie, and the seeds climb to
        // 8,000,000,056, past the 32-bit range.
        for (int i = 0; i < Nicknames.Length; i++)
            await server.Ok(token, "SetScore_Turn", Score(identities[i], 10_000 - i * 1000, Nicknames[i], 1_000_000_007L * (i + 1)));

        using var dir = new TempFolder();
        string dom = Chromium.Run(dir.path, server.BaseAddress, "--dump-dom");
        Assert.Contains("<title>Orvandel — leaderboard</title>", dom);
        // The dump is the DOM written back out after parsing, not the text the server sent, so a
        // nickname that had become an element would show up as a tag.
        Assert.Equal(Nicknames.Length, TableRow().Matches(dom).Count);
        // The nicknames are text: none of them became an element.
        Assert.DoesNotContain("<script", dom);
        Assert.DoesNotContain("<img", dom);
        Assert.DoesNotContain("<b>", dom);
        // When a browser writes out text it escapes &, < and > but leaves quotes alone, so plain
        // quotes are expected here however the page itself encodes them.
        Assert.Contains("&lt;script&gt;document.title='owned'&lt;/script&gt;", dom);
        Assert.Contains("&lt;b&gt;bold&lt;/b&gt;", dom);
        Assert.Contains("放逐之王", dom);
        Assert.Contains("Zoë &amp; \"friends\"", dom);
        Assert.All(identities, id => Assert.DoesNotContain(id, dom));
        // The tag derived from an identity must stay off the page as well as the identity.
        Assert.All(identities, id => Assert.DoesNotContain(Orvandel.Platform.CloudContract.RankTag(id), dom));

        foreach (var (w, h) in new[] { (1280, 800), (390, 844) })
        {
            string file = Path.Combine(dir.path, $"page-{w}.png");
            Chromium.Run(dir.path, server.BaseAddress, $"--window-size={w},{h}", "--hide-scrollbars", $"--screenshot={file}");
            var png = Png.Read(file);
            Assert.Equal((w, h), (png.width, png.height));
            // The title band runs the full width; the white title is on it.
            Assert.All(new[] { 2, w / 2, w - 3 }, x => Assert.True(png.Near(x, 6, 0x2c, 0x3e, 0x66), $"{w}: no title band at x={x}"));
            // The band's own colour fails the white test, so the count comes from the text. The
            // stripe check after it asks for the area of 20 full-width pixel rows, 25,600 pixels
            // at 1280.
            Assert.True(png.Count(0, 0, w, 60, (r, g, b) => r > 230 && g > 230 && b > 230) > 200, $"{w}: no title text");
            // Striped rows below it, and the score column (right-aligned, bold) inside the screen: nothing runs off the side.
            Assert.True(png.Count(0, 70, w, h - 70, (r, g, b) => r == 0xf3 && g == 0xf5 && b == 0xfa) > w * 20, $"{w}: no row stripes");
            // Picks the strip where the score column should end: x from 330 to 389 on the 390-wide
            // phone, and from 760 to 819 on the desktop. Dark pixels there mean that the digits
            // are on screen.
            int right = w <= 520 ? w - 60 : w / 2 + 120;
            Assert.True(png.Count(right, 100, Math.Min(60, w - right), 200, (r, g, b) => r < 80 && g < 80 && b < 90) > 50, $"{w}: no scores at the right");
        }
    }

    [GeneratedRegex("<tr><td class=\"rank\">")]
    private static partial Regex TableRow();
}

/// <summary>Debian's Chromium, headless, in a profile of its own that is thrown away.</summary>
static class Chromium
{
    /// <summary>
    /// The effective user id, which is 0 for root.
    /// </summary>
    [DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>
    /// The first path that exists wins. With neither present the test fails, so a missing browser
    /// cannot pass for a good result.
    /// </summary>
    public static string Find() =>
        new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("Chromium is not installed: test.sh installs Debian's package 'chromium' when it runs as root");

    public static string Run(string workDir, Uri page, params string[] extra)
    {
        // A Chromium started on a profile that is still in use hands the page to the running
        // instance and exits, so each run gets its own.
        string profile = Path.Combine(workDir, "profile-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(Find()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                                  "--disable-component-update", "--disable-sync", $"--user-data-dir={profile}" })
            psi.ArgumentList.Add(a);
        // Chromium's sandbox cannot start as root; only then is it turned off.
        if (geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
        foreach (var a in extra) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(page.AbsoluteUri);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs. If one filled up unread, Chromium would
        // block on writing and the wait below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Chromium starts helper processes, which would outlive a kill of the parent alone.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish within 90 s");
        }
        p.WaitForExit();
        // Done before the exit code is checked, so that a failed run cleans up too. A file still
        // held or being written must not fail the test.
        try { Directory.Delete(profile, true); } catch (IOException) { }
        Assert.True(p.ExitCode == 0, $"Chromium exited with {p.ExitCode}: {errors.GetAwaiter().GetResult()}");
        return output.GetAwaiter().GetResult();
    }
}

/// <summary>An 8-bit RGB or RGBA PNG read into memory.</summary>
sealed class Png
{
    public int width, height;
    /// <summary>
    /// Three bytes per pixel, rows from the top down without padding: pixel (x, y) starts at (y *
    /// width + x) * 3.
    /// </summary>
    byte[] rgb = [];

    public static Png Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var png = new Png();
        // The chunks start after the 8-byte PNG signature.
        int colorType = 0, pos = 8;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                png.width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data);
                png.height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8, colour type 2 (RGB) or 6 (RGBA) and no interlacing: the decoding
                // below relies on all three, so any other image stops the test here.
                Assert.Equal(8, data[8]);
                colorType = data[9];
                Assert.True(colorType is 2 or 6, $"colour type {colorType}");
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            // Besides its data a chunk has 4 bytes of length, 4 of type and 4 of checksum. The
            // checksum is skipped, not verified.
            pos += 12 + length;
        }
        // The IDAT chunks are pieces of one zlib stream, so they are joined before being inflated.
        int channels = colorType == 6 ? 4 : 3, stride = png.width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var pixels = new byte[png.height * stride];
        for (int y = 0; y < png.height; y++)
        {
            // Each row is preceded by one byte naming its filter, so rows lie stride + 1 apart in
            // the inflated data.
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left neighbours come from pixels already decoded, and
                // count as 0 outside the image, so rows and bytes must be handled in order. The
                // cast below wraps modulo 256 as the format requires: 200 + 100 gives 44.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                v += filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                pixels[y * stride + x] = (byte)v;
            }
        }
        png.rgb = new byte[png.width * png.height * 3];
        // Alpha is dropped, not blended.
        for (int i = 0; i < png.width * png.height; i++)
            for (int k = 0; k < 3; k++) png.rgb[i * 3 + k] = pixels[i * channels + k];
        return png;
    }

    static int Paeth(int a, int b, int c)
    {
        // Chooses the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b
        // = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Expects x below width; a larger x would read from the next row instead of failing.
    /// </summary>
    public (int r, int g, int b) this[int x, int y] => (rgb[(y * width + x) * 3], rgb[(y * width + x) * 3 + 1], rgb[(y * width + x) * 3 + 2]);

    public bool Near(int x, int y, int r, int g, int b)
    {
        var p = this[x, y];
        // Allows a difference of up to 7 per channel.
        return Math.Abs(p.r - r) < 8 && Math.Abs(p.g - g) < 8 && Math.Abs(p.b - b) < 8;
    }

    /// <summary>
    /// The box is clipped at the right and bottom edges, so it may reach past the image, but x0 and
    /// y0 must not be negative.
    /// </summary>
    public int Count(int x0, int y0, int w, int h, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(height, y0 + h); y++)
            for (int x = x0; x < Math.Min(width, x0 + w); x++)
            {
                var p = this[x, y];
                if (match(p.r, p.g, p.b)) n++;
            }
        return n;
    }
}

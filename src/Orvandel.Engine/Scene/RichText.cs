using System.Numerics;
using System.Text;

namespace Orvandel.Engine.Scene;

/// <summary>Measures text for layout; the host gives the real font, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>A width estimate good enough for headless layout: CJK glyphs are square, Latin ones about half.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public static readonly EstimatingTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var c in text) w += RichText.IsWide(c) ? fontSize : fontSize * 0.55f;
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;
}

/// <summary>One piece of laid-out text: a run of one colour (and link) on one line.</summary>
public readonly record struct TextRun(string text, float x, float y, float width, Color32 color, string? link);

public sealed class TextLayout
{
    public readonly List<TextRun> runs = new();
    public float width;
    public float height;
    public float fontSize;
}

/// <summary>Parses the colour and link tags and lays text out into runs, wrapping to a width.</summary>
public static class RichText
{
    private readonly record struct Span(string text, Color32 color, string? link);

    public static bool IsWide(char c) => c >= 0x2E80 && c <= 0xFFEF && !(c >= 0xFF61 && c <= 0xFF9F);

    /// <summary>The text with every tag taken out.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var s in Parse(text, Color32.White)) sb.Append(s.text);
        return sb.ToString();
    }

    private static List<Span> Parse(string text, Color32 baseColor)
    {
        var spans = new List<Span>();
        var colors = new Stack<Color32>();
        var links = new Stack<string>();
        var sb = new StringBuilder();
        Color32 Cur() => colors.Count > 0 ? colors.Peek() : baseColor;
        string? Link() => links.Count > 0 ? links.Peek() : null;
        void Flush() { if (sb.Length > 0) { spans.Add(new Span(sb.ToString(), Cur(), Link())); sb.Clear(); } }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        var v = tag[6..].Trim().Trim('"').ToString();
                        colors.Push(Color32.TryParse(v, out var col) ? col : Cur());
                        i = close + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(); if (colors.Count > 0) colors.Pop(); i = close + 1; continue;
                    }
                    if (tag.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(); links.Push(tag[5..].Trim().Trim('"').ToString()); i = close + 1; continue;
                    }
                    if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(); if (links.Count > 0) links.Pop(); i = close + 1; continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
                        || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
                    {
                        i = close + 1; continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>
    /// Lays the text out from the top-left corner; wraps at <paramref name="maxWidth"/> when it is above 0
    /// (at spaces, or anywhere between wide glyphs).
    /// </summary>
    public static TextLayout Layout(string text, float fontSize, float maxWidth, Color32 baseColor, ITextMeasurer m, TextLayout? reuse = null)
    {
        var layout = reuse ?? new TextLayout();
        layout.runs.Clear();
        layout.fontSize = fontSize;
        float lineH = m.LineHeight(fontSize);
        // Plain one-line text that fits is one run of the text itself: nothing to parse or copy.
        if (text.Length > 0 && text.IndexOf('<') < 0 && text.IndexOf('\n') < 0)
        {
            float tw = m.MeasureWidth(text, fontSize);
            if (maxWidth <= 0 || tw <= maxWidth + 0.5f)
            {
                layout.runs.Add(new TextRun(text, 0, 0, tw, baseColor, null));
                layout.width = tw;
                layout.height = lineH;
                return layout;
            }
        }
        float x = 0, y = 0, widest = 0;
        bool any = false;

        foreach (var span in Parse(text, baseColor))
        {
            var s = span.text;
            int start = 0;
            while (start < s.Length)
            {
                if (s[start] == '\n')
                {
                    widest = MathF.Max(widest, x); x = 0; y += lineH; start++; continue;
                }
                int nl = s.IndexOf('\n', start);
                int end = nl < 0 ? s.Length : nl;
                var piece = s.AsSpan(start, end - start);
                float w = m.MeasureWidth(piece, fontSize);
                if (maxWidth <= 0 || x + w <= maxWidth + 0.5f)
                {
                    layout.runs.Add(new TextRun(piece.ToString(), x, y, w, span.color, span.link));
                    x += w; any = true; start = end; continue;
                }
                // Find how much fits on this line.
                int fit = FitCount(piece, fontSize, maxWidth - x, m);
                if (fit <= 0)
                {
                    if (x > 0) { widest = MathF.Max(widest, x); x = 0; y += lineH; continue; }
                    fit = 1; // a glyph wider than the line still goes somewhere
                }
                var head = piece[..fit].TrimEnd(' ');
                float hw = m.MeasureWidth(head, fontSize);
                layout.runs.Add(new TextRun(head.ToString(), x, y, hw, span.color, span.link));
                any = true;
                widest = MathF.Max(widest, x + hw);
                x = 0; y += lineH;
                start += fit;
                while (start < end && s[start] == ' ') start++;
            }
        }
        widest = MathF.Max(widest, x);
        layout.width = widest;
        layout.height = any || y > 0 ? y + lineH : 0;
        return layout;
    }

    private static int FitCount(ReadOnlySpan<char> piece, float fontSize, float room, ITextMeasurer m)
    {
        int lastBreak = -1;
        float w = 0;
        for (int i = 0; i < piece.Length; i++)
        {
            w = m.MeasureWidth(piece[..(i + 1)], fontSize);
            if (w > room + 0.5f)
                return lastBreak > 0 ? lastBreak : (IsWide(piece[i]) || i == 0 ? i : (lastBreak > 0 ? lastBreak : i));
            if (piece[i] == ' ') lastBreak = i + 1;
            else if (IsWide(piece[i])) lastBreak = i + 1;
        }
        return piece.Length;
    }

    /// <summary>The link under a point given relative to the layout's top-left corner, if any.</summary>
    public static string? LinkAt(TextLayout layout, Vector2 local, ITextMeasurer m)
    {
        float lineH = m.LineHeight(layout.fontSize);
        foreach (var r in layout.runs)
            if (r.link != null && local.X >= r.x && local.X <= r.x + r.width && local.Y >= r.y && local.Y <= r.y + lineH)
                return r.link;
        return null;
    }

    /// <summary>
    /// The link of a text node under a point in root design units, laid out as it is drawn (its
    /// rectangle, scale, wrapping and alignment); null when the point is on no link.
    /// </summary>
    public static string? LinkAt(TextNode node, Vector2 point, ITextMeasurer m)
    {
        var rect = node.WorldRect;
        float scale = node.worldScale.Y;
        if (scale <= 0) return null;
        var box = new Rect(0, 0, rect.width / scale, rect.height / scale);
        var layout = Layout(node.text, node.fontSize, node.wrap ? box.width : 0, node.color, m);
        var local = (point - new Vector2(rect.x, rect.y)) / scale - Origin(layout, box, node.alignment);
        float lineH = m.LineHeight(layout.fontSize);
        foreach (var r in layout.runs)
        {
            if (r.link == null) continue;
            float x = r.x + LineShift(layout, r.y, node.alignment);
            if (local.X >= x && local.X <= x + r.width && local.Y >= r.y && local.Y <= r.y + lineH) return r.link;
        }
        return null;
    }

    /// <summary>Where the layout's top-left corner goes inside a rectangle for an alignment.</summary>
    public static Vector2 Origin(TextLayout layout, Rect rect, TextAlign align)
    {
        int h = (int)align % 3, v = (int)align / 3;
        float x = h switch { 0 => rect.x, 1 => rect.x + (rect.width - layout.width) / 2, _ => rect.xMax - layout.width };
        float y = v switch { 0 => rect.y, 1 => rect.y + (rect.height - layout.height) / 2, _ => rect.yMax - layout.height };
        return new Vector2(x, y);
    }

    /// <summary>The horizontal shift of one line for centred or right alignment.</summary>
    public static float LineShift(TextLayout layout, float lineY, TextAlign align)
    {
        int h = (int)align % 3;
        if (h == 0) return 0;
        float lineW = 0;
        foreach (var r in layout.runs) if (r.y == lineY) lineW = MathF.Max(lineW, r.x + r.width);
        return h == 1 ? (layout.width - lineW) / 2 : layout.width - lineW;
    }
}

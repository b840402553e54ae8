using System.Globalization;

namespace Orvandel.Engine.Scene;

/// <summary>
/// Cutting and stepping through text by what a reader sees as one character (a text element: an emoji with
/// its modifiers, a letter with its accents, a surrogate pair), never inside one.
/// </summary>
public static class TextElements
{
    /// <summary>The longest start of <paramref name="text"/> of whole text elements within <paramref name="maxUnits"/> UTF-16 units.</summary>
    public static string Cut(string text, int maxUnits)
    {
        if (text.Length <= maxUnits) return text;
        int end = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            int next = e.ElementIndex + ((string)e.Current).Length;
            if (next > maxUnits) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>The start of the text element before <paramref name="position"/> (0 at the start).</summary>
    public static int Previous(string text, int position)
    {
        int last = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext() && e.ElementIndex < position) last = e.ElementIndex;
        return Math.Min(last, position);
    }

    /// <summary>The end of the text element at <paramref name="position"/> (the text's length at the end).</summary>
    public static int Next(string text, int position)
    {
        if (position >= text.Length) return text.Length;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            int end = e.ElementIndex + ((string)e.Current).Length;
            if (end > position) return end;
        }
        return text.Length;
    }
}

/*
 * Holds a colour as four bytes and converts it to and from hex text. TryParse does the reading,
 * and Parse wraps it with white as the fallback; ToHex writes a form that TryParse reads back to
 * the same colour. Blending and scaling return new values, since the struct is immutable.
 */
using System.Globalization;

namespace Orvandel.Engine.Scene;

/// <summary>An 8-bit RGBA colour; the game writes colours as HTML hex ("#E8B54A", "#E8B54A80").</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public Color32 WithAlpha(byte alpha) => this with { a = alpha };
    /// <summary>
    /// Rounds before clamping to the byte range: 0.5 gives 127.5, stored as 128.
    /// </summary>
    public Color32 WithAlpha(float alpha) => this with { a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };
    public float Alpha => a / 255f;

    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        // Clamping t keeps each channel between its two ends, so the byte cast cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(L(x.r, y.r, t), L(x.g, y.g, t), L(x.b, y.b, t), L(x.a, y.a, t));
        static byte L(byte p, byte q, float t) => (byte)MathF.Round(p + (q - p) * t);
    }

    /// <summary>
    /// Alpha is kept, and fractions are cut, not rounded: 255 scaled by 0.5 becomes 127.
    /// </summary>
    public Color32 Scale(float k) => new((byte)Math.Clamp(r * k, 0, 255), (byte)Math.Clamp(g * k, 0, 255), (byte)Math.Clamp(b * k, 0, 255), a);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional) and a few colour names.</summary>
    public static bool TryParse(string? text, out Color32 color)
    {
        // White stays in color whenever parsing fails.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = new(255, 0, 0); return true;
            case "green": color = new(0, 255, 0); return true;
            case "blue": color = new(0, 0, 255); return true;
            case "yellow": color = new(255, 235, 4); return true;
            case "orange": color = new(255, 165, 0); return true;
            case "grey": case "gray": color = new(128, 128, 128); return true;
        }
        if (s[0] == '#') s = s[1..];
        // Doubles each digit: F80 becomes FF8800.
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so E8B54A becomes E8B54AFF, opaque and in the eight-digit
        // layout.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color32 Parse(string text) => TryParse(text, out var c) ? c : White;

    public string ToHex() => a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
}

/*
 * Holds a colour as four floats that are stored as given, without clamping to 0..1. Blending and
 * alpha changes return new values, and hex parsing reduces short and long notations to bytes
 * divided by 255. Three-digit input goes digit by digit through TryHex, while longer input is
 * parsed as one packed number.
 */
using System.Globalization;
using System.Numerics;

namespace Revude.Engine;

/// <summary>A linear RGBA colour, components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits the blend to the two ends: t = 1.5 gives b, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        // Every failed parse leaves opaque white in c.
        c = White;
        if (string.IsNullOrEmpty(s) || s[0] != '#') return false;
        var h = s.AsSpan(1);
        if (h.Length == 3)
        {
            if (!TryHex(h[0], out var r) || !TryHex(h[1], out var g) || !TryHex(h[2], out var b)) return false;
            // Multiplying by 17 repeats the digit: 8 becomes 136, which is 0x88.
            c = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
            return true;
        }
        if (h.Length != 6 && h.Length != 8) return false;
        if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends full alpha so both lengths unpack alike: 0x336699 becomes 0x336699FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    static bool TryHex(char ch, out int v)
    {
        v = ch >= '0' && ch <= '9' ? ch - '0' : ch >= 'a' && ch <= 'f' ? ch - 'a' + 10 : ch >= 'A' && ch <= 'F' ? ch - 'A' + 10 : -1;
        return v >= 0;
    }
}

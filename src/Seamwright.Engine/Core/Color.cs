namespace Seamwright.Engine;

/// <summary>A colour as red, green, blue and alpha, each from 0 to 1.</summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Red component.</summary>
    public readonly float R;
    /// <summary>Green component.</summary>
    public readonly float G;
    /// <summary>Blue component.</summary>
    public readonly float B;
    /// <summary>Alpha component: 0 transparent, 1 opaque.</summary>
    public readonly float A;

    /// <summary>Creates a colour from its four components.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color White => new(1, 1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0, 0, 0, 1);
    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static Color Green => new(0, 1, 0, 1);
    /// <summary>Transparent white (1, 1, 1, 0).</summary>
    public static Color Clear => new(1, 1, 1, 0);

    /// <summary>Returns this colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Creates an opaque colour from a hex text such as "#ffb347" or "ffb347cc".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        static float Byte(ReadOnlySpan<char> t) => int.Parse(t, System.Globalization.NumberStyles.HexNumber) / 255f;
        return new Color(Byte(s[0..2]), Byte(s[2..4]), Byte(s[4..6]), s.Length >= 8 ? Byte(s[6..8]) : 1f);
    }

    /// <summary>Interpolates component-wise without clamping <paramref name="t"/>.</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);

    /// <summary>Multiplies two colours component-wise.</summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>Two colours are equal when the sum of the squared differences of their components is below 1e-10.</summary>
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.R - y.R, dg = x.G - y.G, db = x.B - y.B, da = x.A - y.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>The negation of <see cref="op_Equality"/>.</summary>
    public static bool operator !=(Color x, Color y) => !(x == y);

    /// <inheritdoc/>
    public bool Equals(Color other) => this == other;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Color c && this == c;
    /// <summary>Colours that are equal may hash differently; do not key dictionaries by colour.</summary>
    public override int GetHashCode() => 0;
    /// <inheritdoc/>
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

using System.Globalization;

namespace Seamwright.Game.Shared;

/// <summary>Numbers as labels show them, from strings made once, so that a label counting up allocates nothing.</summary>
public static class NumberText
{
    private const int MaxTenths = 9999;
    private static readonly string[] s_tenths = MakeTenths();

    private static string[] MakeTenths()
    {
        // each string is written once, straight from its digits: put together from parts, the tables would make three
        // times their size in garbage while a scene is built
        var t = new string[MaxTenths + 1];
        Span<char> digits = stackalloc char[8];
        for (int i = 0; i <= MaxTenths; i++)
        {
            (i / 10).TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            digits[n] = '.';
            digits[n + 1] = (char)('0' + i % 10);
            t[i] = new string(digits[..(n + 2)]);
        }
        return t;
    }

    private const int MaxWhole = 9999;
    private static readonly string[] s_whole = MakeWhole();

    private static string[] MakeWhole()
    {
        var t = new string[MaxWhole + 1];
        for (int i = 0; i <= MaxWhole; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>Makes the strings now (a layout calls it), rather than at the first label in the middle of play.</summary>
    public static void Prepare() => _ = s_tenths.Length + s_whole.Length;

    /// <summary><paramref name="prefix"/> followed by <paramref name="value"/> in invariant decimal (a new string: it is shown once per press).</summary>
    public static string Labelled(string prefix, int value) => string.Concat(prefix, Whole(value));

    /// <summary><paramref name="value"/> in invariant decimal; from the table for 0 to 9999.</summary>
    public static string Whole(int value) =>
        value >= 0 && value <= MaxWhole ? s_whole[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="value"/> as <c>value.ToString("0.0", InvariantCulture)</c> writes it: the digits are formatted
    /// the same way into a buffer and the string of those digits is taken from the table; values from 0.0 to 999.9.
    /// </summary>
    public static string OneDecimal(float value)
    {
        Span<char> digits = stackalloc char[16];
        if (!value.TryFormat(digits, out int n, "0.0", CultureInfo.InvariantCulture) || n < 3 || digits[n - 2] != '.')
            return value.ToString("0.0", CultureInfo.InvariantCulture);
        int tenths = 0;
        for (int i = 0; i < n; i++)
        {
            char c = digits[i];
            if (c == '.') continue;
            if (c < '0' || c > '9') return value.ToString("0.0", CultureInfo.InvariantCulture);
            tenths = tenths * 10 + (c - '0');
            if (tenths > MaxTenths) return value.ToString("0.0", CultureInfo.InvariantCulture);
        }
        return s_tenths[tenths];
    }
}

using System.Globalization;

namespace TapTrio.Engine;

/// <summary>
/// A label's text made from a few parts and made again only when a part changed, so a label set on every frame
/// allocates nothing while what it shows stays the same. Numbers are written in the invariant culture.
/// </summary>
public sealed class CachedText
{
    private string? _a, _b, _c;
    private long _number;
    private int _kind;
    private string _text = "";

    public string Of(long number)
    {
        if (_kind == 1 && _number == number) return _text;
        (_kind, _number) = (1, number);
        return _text = number.ToString(CultureInfo.InvariantCulture);
    }

    public string Of(string prefix, long number)
    {
        if (_kind == 2 && _number == number && Same(_a, prefix)) return _text;
        (_kind, _number, _a) = (2, number, prefix);
        // Formatted straight into the result: one string, no intermediate one for the digits.
        return _text = string.Create(CultureInfo.InvariantCulture, $"{prefix}{number}");
    }

    public string Of(string a, string b, string c = "")
    {
        if (_kind == 3 && Same(_a, a) && Same(_b, b) && Same(_c, c)) return _text;
        (_kind, _a, _b, _c) = (3, a, b, c);
        return _text = a + b + c;
    }

    private static bool Same(string? kept, string now) => ReferenceEquals(kept, now) || string.Equals(kept, now, StringComparison.Ordinal);
}

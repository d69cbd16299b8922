using System.Collections.Concurrent;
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
        return _text = Small(number) ?? number.ToString(CultureInfo.InvariantCulture);
    }

    // Scores and counters change on a tap: the small ones are kept once made, so a round that has reached a number
    // before shows it again without a new string.
    private const int Kept = 10_000;
    private static readonly string?[] SmallNumbers = new string?[Kept];

    private static string? Small(long number)
    {
        if ((ulong)number >= Kept) return null;
        ref var kept = ref SmallNumbers[number];
        // A race between threads only makes the same text twice; either copy is right.
        return kept ??= number.ToString(CultureInfo.InvariantCulture);
    }

    public string Of(string prefix, long number) => Of(prefix, "", number);

    public string Of(string a, string b, long number)
    {
        if (_kind == 2 && _number == number && Same(_a, a) && Same(_b, b)) return _text;
        (_kind, _number, _a, _b) = (2, number, a, b);
        if (Prefixed(a, b, number) is { } known) return _text = known;
        // Formatted straight into the result: one string, no intermediate one for the digits.
        return _text = string.Create(CultureInfo.InvariantCulture, $"{a}{b}{number}");
    }

    public string Of(string a, string b, string c = "")
    {
        if (_kind == 3 && Same(_a, a) && Same(_b, b) && Same(_c, c)) return _text;
        (_kind, _a, _b, _c) = (3, a, b, c);
        return _text = a + b + c;
    }

    // A score's text with its prefix ("Score: 412") is kept for every label of that prefix (a new round's labels are
    // new objects), so a round that reaches scores shown before allocates nothing on a tap. A table of each prefix is
    // made once, whole, so keeping a text never grows anything; the prefixes are the languages' few, and bounded.
    private const int KeptPrefixes = 256;
    private static readonly ConcurrentDictionary<(string, string), string?[]> PrefixTables = new();

    private static string? Prefixed(string a, string b, long number)
    {
        if ((ulong)number >= Kept) return null;
        if (!PrefixTables.TryGetValue((a, b), out var table))
        {
            if (PrefixTables.Count >= KeptPrefixes) return null;
            table = PrefixTables.GetOrAdd((a, b), static _ => new string?[Kept]);
        }
        ref var kept = ref table[number];
        // Labels on several threads (tests) share the tables: a race only makes the same text twice.
        return kept ??= string.Create(CultureInfo.InvariantCulture, $"{a}{b}{number}");
    }

    private static bool Same(string? kept, string now) => ReferenceEquals(kept, now) || string.Equals(kept, now, StringComparison.Ordinal);
}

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
        // A text that ends in a number ("Wave 3") is found among the numbers made ahead for its prefix.
        if (KeptWithNumber(a, b, c) is { } known) return _text = known;
        return _text = a + b + c;
    }

    /// <summary>
    /// Makes the texts of the numbers 0 to upTo now, while a screen starts, so a label that later shows any of them
    /// allocates nothing: a tap reaches a new score without a new string. Up to 9,999; above that each is made as it comes.
    /// </summary>
    public static void MakeAhead(long upTo)
    {
        for (long n = 0; n <= upTo && n < Kept; n++) Small(n);
    }

    /// <summary>The same for a prefix made of two parts ("2x ", "Money: +"): its texts for 0 to upTo.</summary>
    public static void MakeAhead(string a, string b, long upTo)
    {
        if (upTo < 0 || TableFor((a, b), upTo) is not { } table) return;
        for (int n = 0; n <= upTo && n < table.Length; n++) table[n] ??= string.Create(CultureInfo.InvariantCulture, $"{a}{b}{n}");
    }

    // A score's text with its prefix ("Score: 412") is kept for every label of that prefix (a new round's labels are
    // new objects), so a round that reaches scores shown before allocates nothing on a tap. A prefix's table holds the
    // numbers asked for ahead and grows, at most to 10,000, when a label goes past them; the prefixes are the
    // languages' few, and bounded.
    private const int KeptPrefixes = 256;
    private static readonly ConcurrentDictionary<(string, string), string?[]> PrefixTables = new();

    private static string? Prefixed(string a, string b, long number)
    {
        if ((ulong)number >= Kept) return null;
        if (!PrefixTables.TryGetValue((a, b), out var table) || number >= table.Length)
            if (TableFor((a, b), number) is { } grown) table = grown;
            else return null;
        ref var kept = ref table[number];
        // Labels on several threads (tests) share the tables: a race only makes the same text twice.
        return kept ??= string.Create(CultureInfo.InvariantCulture, $"{a}{b}{number}");
    }

    // The prefix's table, long enough for the number; none when the number is past what is kept or too many prefixes are.
    private static string?[]? TableFor((string, string) key, long number)
    {
        if ((ulong)number >= Kept) number = Kept - 1;
        PrefixTables.TryGetValue(key, out var table);
        if (table != null && number < table.Length) return table;
        if (table == null && PrefixTables.Count >= KeptPrefixes) return null;
        var grown = new string?[(int)Math.Min(Kept, Math.Max(number + 1, (table?.Length ?? 0) * 2L))];
        table?.CopyTo(grown, 0);
        PrefixTables[key] = grown;
        return grown;
    }

    private static string? KeptWithNumber(string a, string b, string c)
    {
        // Only a number's own text: digits without a sign or a leading zero.
        if (c.Length is 0 or > 4 || (c.Length > 1 && c[0] == '0')) return null;
        if (!int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        if (!PrefixTables.TryGetValue((a, b), out var table) || n >= table.Length) return null;
        return table[n];
    }

    private static bool Same(string? kept, string now) => ReferenceEquals(kept, now) || string.Equals(kept, now, StringComparison.Ordinal);
}

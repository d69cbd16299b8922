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

    public string Of(string prefix, long number)
    {
        if (_kind == 2 && _number == number && Same(_a, prefix)) return _text;
        (_kind, _number, _a) = (2, number, prefix);
        if (Find(Prefixed, (prefix, number)) is { } known) return _text = known;
        // Formatted straight into the result: one string, no intermediate one for the digits.
        return _text = Keep(Prefixed, (prefix, number), string.Create(CultureInfo.InvariantCulture, $"{prefix}{number}"));
    }

    public string Of(string a, string b, string c = "")
    {
        if (_kind == 3 && Same(_a, a) && Same(_b, b) && Same(_c, c)) return _text;
        (_kind, _a, _b, _c) = (3, a, b, c);
        if (Find(Joined, (a, b, c)) is { } known) return _text = known;
        return _text = Keep(Joined, (a, b, c), a + b + c);
    }

    // Texts made once are kept for every label (a new round's labels are new objects), up to a bound, so a round that
    // reaches scores shown before allocates nothing on a tap. Labels on several threads (tests) share them.
    private const int KeptTexts = 50_000;
    private static readonly ConcurrentDictionary<(string, long), string> Prefixed = new();
    private static readonly ConcurrentDictionary<(string, string, string), string> Joined = new();
    private static int _keptTexts;

    private static string? Find<TKey>(ConcurrentDictionary<TKey, string> kept, TKey key) where TKey : notnull =>
        kept.TryGetValue(key, out var text) ? text : null;

    private static string Keep<TKey>(ConcurrentDictionary<TKey, string> kept, TKey key, string text) where TKey : notnull
    {
        if (Volatile.Read(ref _keptTexts) < KeptTexts && kept.TryAdd(key, text)) Interlocked.Increment(ref _keptTexts);
        return text;
    }

    private static bool Same(string? kept, string now) => ReferenceEquals(kept, now) || string.Equals(kept, now, StringComparison.Ordinal);
}

using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>One row of a wave table: the label, the wave and the speed it gives.</summary>
public readonly record struct Wave(string Text, int Value, float Speed);

/// <summary>
/// Waves 1 to n by the count that drives them (score or finished shapes): wave w begins at its start; above the
/// last count no row applies. A banner is due at the start of every wave but the first and the last.
/// </summary>
public sealed class WaveTable
{
    private readonly int[] _starts;
    private readonly float[] _speeds;
    private readonly string[] _texts;

    public WaveTable(int lastCount, int[] starts, float[] speeds)
    {
        if (starts.Length != speeds.Length || starts.Length < 2 || starts[0] != 0) throw new ArgumentException("one speed per wave, the first wave starting at 0");
        _starts = starts;
        _speeds = speeds;
        _texts = Enumerable.Range(1, starts.Length).Select(Numbers.Text).ToArray();
        LastCount = lastCount;
    }

    /// <summary>The highest count that still has a row.</summary>
    public int LastCount { get; }
    public int LastWave => _starts.Length;

    /// <summary>The count at which wave w (1 to <see cref="LastWave"/>) begins.</summary>
    public int Start(int wave) => _starts[wave - 1];

    /// <summary>The wave for a count; none below 0 or above the last row, so the round keeps its values.</summary>
    public Wave? For(int count)
    {
        if (count < 0 || count > LastCount) return null;
        int i = _starts.Length - 1;
        while (_starts[i] > count) i--;
        return new Wave(_texts[i], i + 1, _speeds[i]);
    }

    /// <summary>The count of the first banner: the start of wave 2.</summary>
    public int FirstBanner => _starts[1];

    /// <summary>How many banner steps a round takes: after step p (0-based) the next banner is <see cref="NextBanner"/>.</summary>
    public int BannerSteps => _starts.Length - 2;

    /// <summary>The count of the banner after banner step p: the start of wave p + 3; the last one never shows.</summary>
    public int NextBanner(int p) => _starts[p + 2];
}

/// <summary>The wave tables of the modes and the wave banner's word.</summary>
public static class Waves
{
    /// <summary>Press and rain: waves by score, a quarter faster each wave.</summary>
    public static readonly WaveTable ByScore = new(999_999_998,
        [0, 10, 25, 40, 60, 85, 115, 150, 190, 235, 285],
        [1f, 1.25f, 1.5f, 1.75f, 2f, 2.25f, 2.5f, 2.75f, 3f, 3.25f, 3.5f]);

    /// <summary>Finish-shape: wave n begins when n × n shapes are finished.</summary>
    public static readonly WaveTable ByFinishedShapes = new(99_999_998,
        [0, 4, 9, 16, 25, 36, 49, 64, 81],
        [0.25f, 0.3125f, 0.375f, 0.4375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f]);

    /// <summary>The word for "Wave" on the banner, by language.</summary>
    public static readonly TextTable BannerWord = new(1,
        ("en", ["Wave"]), ("tr", ["Dalga"]), ("fr", ["Vague"]), ("de", ["Welle"]), ("ru", ["Волна"]), ("ar-XA", ["موجة"]),
        ("bg", ["Вълна"]), ("ls", ["Κύμα"]), ("es", ["Ola"]), ("hi", ["लहर"]), ("it", ["Onda"]), ("ja", ["波"]),
        ("ko", ["파도"]), ("pl", ["Fala"]), ("chi", ["海浪"]), ("zho", ["海浪"]));
}

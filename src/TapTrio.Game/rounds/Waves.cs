using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>One row of a wave table: the label, the wave and the speed it gives.</summary>
public readonly record struct Wave(string Text, int Value, float Speed);

/// <summary>Wave tables and the wave banner's word, shared by the rounds.</summary>
public static class Waves
{
    /// <summary>Scores at which the press and rain waves begin, waves 1 to 11.</summary>
    private static readonly int[] PressStarts = [0, 10, 25, 40, 60, 85, 115, 150, 190, 235, 285];
    public const int PressLastScore = 999_999_998;

    /// <summary>The score at which the first banner is due.</summary>
    public const int FirstBannerScore = 10;
    /// <summary>After each banner, the score of the next one; at the last entry no banner shows.</summary>
    public static readonly IReadOnlyList<int> NextBannerScores = [25, 40, 60, 85, 115, 150, 190, 235, 285];

    /// <summary>The press-mode wave for a score; none above the last row, so the values stay as they were.</summary>
    public static Wave? PressWave(int score)
    {
        if (score < 0 || score > PressLastScore) return null;
        int i = PressStarts.Length - 1;
        while (PressStarts[i] > score) i--;
        return new Wave(Numbers.Text(i + 1), i + 1, 1f + 0.25f * i);
    }

    /// <summary>The word for "Wave" on the banner, by language.</summary>
    public static readonly TextTable BannerWord = new(1,
        ("en", ["Wave"]), ("tr", ["Dalga"]), ("fr", ["Vague"]), ("de", ["Welle"]), ("ru", ["Волна"]), ("ar-XA", ["موجة"]),
        ("bg", ["Вълна"]), ("ls", ["Κύμα"]), ("es", ["Ola"]), ("hi", ["लहर"]), ("it", ["Onda"]), ("ja", ["波"]),
        ("ko", ["파도"]), ("pl", ["Fala"]), ("chi", ["海浪"]), ("zho", ["海浪"]));
}

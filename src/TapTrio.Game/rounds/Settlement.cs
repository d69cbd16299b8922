namespace TapTrio.Game.Rounds;

/// <summary>What differs between the three modes when a round's score is settled.</summary>
public sealed record RoundMode(string Name, int BestField, double MoneyDivisor, int LastWave, double FirstDivisor)
{
    public static readonly RoundMode Press = new("press", 0, 10, 11, 3.5);
    public static readonly RoundMode FinishShape = new("finish-shape", 1, 20, 9, 5.5);
    public static readonly RoundMode Rain = new("rain", 2, 10, 11, 3.5);

    /// <summary>The wave divisor, falling by a quarter a wave; none outside the mode's waves.</summary>
    public double? Divisor(int wave) => wave >= 1 && wave <= LastWave ? FirstDivisor - 0.25 * (wave - 1) : null;
}

/// <summary>The settlement formula: one place for the round end, the game-over texts and the continue.</summary>
public static class Settlement
{
    /// <summary>Nearest whole number, halves away from zero; a quotient that is not finite counts as nothing.</summary>
    public static long AwayRound(double x) => double.IsFinite(x) ? (long)Math.Round(x, MidpointRounding.AwayFromZero) : 0;

    /// <summary>awayround(score / M) × money multiplier: the rounding comes first, so a doubled gain is even.</summary>
    public static long MoneyGain(RoundMode mode, double score, int moneyX) => AwayRound(score / mode.MoneyDivisor) * moneyX;

    public static long ExperienceGain(int score, double waveDivide) => AwayRound(score / waveDivide);
}

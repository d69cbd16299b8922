using TapTrio.Engine;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds;

/// <summary>
/// One entry of the mode catalogue: what differs between the modes when a round is settled, and what the menu and the
/// scene table need of it. Each mode declares its entry in its own folder; the game lists them in carousel order.
/// </summary>
public sealed record RoundMode(string Name, int BestField, double MoneyDivisor, int LastWave, double FirstDivisor) : IModeCard
{
    /// <summary>The scene the mode plays in.</summary>
    public string Scene { get; init; } = "";
    public string MenuName { get; init; } = "";
    public int MenuTextColumn { get; init; }
    public Action<Scene, GameObject> Picture { get; init; } = (_, _) => { };
    /// <summary>Builds its scene.</summary>
    public Action<Scene> Build { get; init; } = _ => { };
    /// <summary>The mode's own step when a lost round goes on after the advert, once the playing panel is back.</summary>
    public Action<IRound> Continue { get; init; } = _ => { };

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

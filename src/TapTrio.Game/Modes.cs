using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Game;

/// <summary>The mode catalogue in carousel order: the scene table and the menu take their modes from here.</summary>
public static class Modes
{
    public static readonly IReadOnlyList<RoundMode> All = [PressGameMode.Entry, FinishShapeGameMode.Entry, RainGameMode.Entry];
}

using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>
/// The money chip of a title bar (the shop, the rewards screen): the player's money exactly as stored, read every
/// frame so a purchase or a claim shows as soon as the disk holds it.
/// </summary>
public sealed class MoneyChip : Controller
{
    public Label Money = null!;

    private string data = "";

    /// <summary>The chip at the right of the scene's title bar (made with room for it) and its controller.</summary>
    public static MoneyChip AddTo(Scene s) => s.Root.Add(new MoneyChip { Money = Ui.TitleChip(s, "MoneyChip", "icon-coin", Palette.Money, "Money") });

    // A damaged record (logged once by the store) leaves the last money shown.
    public override void FrameStep(float deltaTime)
    {
        if (Runtime.Data().TryReadField(DataFiles.Game, 0, out data, saved: true) && Money.Text != data) Money.Text = data;
    }
}

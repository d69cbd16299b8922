using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shop;

/// <summary>Shows the player's money exactly as stored, read every frame so a purchase shows at once.</summary>
public sealed class ShopMoney : Controller
{
    public Label Money = null!;

    private string data = "";

    // A damaged record (logged once by the store) leaves the last money shown.
    public override void FrameStep(float deltaTime)
    {
        if (Runtime.Data().TryReadField(DataFiles.Game, 0, out data) && Money.Text != data) Money.Text = data;
    }
}

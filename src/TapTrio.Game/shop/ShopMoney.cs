using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shop;

/// <summary>Shows the player's money exactly as stored, read every frame so a purchase shows at once.</summary>
public sealed class ShopMoney : Controller
{
    public Label Money = null!;
    public string GameFilePath = "";

    private string data = "";
    private string[] fileData = [];
    private readonly char split = DataFiles.Split;

    public override void Start() =>
        GameFilePath = DataFiles.PathOf(Runtime.Services.Platform.PersistentDataPath, DataFiles.Game);

    public override void FrameStep(float deltaTime)
    {
        data = DataFiles.ReadLine(GameFilePath);
        fileData = data.Split(split);
        if (Money.Text != fileData[0]) Money.Text = fileData[0];
    }
}

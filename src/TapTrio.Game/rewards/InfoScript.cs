using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rewards;

/// <summary>Keeps the info screen's link heading and store caption in the stored language; the information block stays as placed.</summary>
public sealed class InfoScript : Controller
{
    public Label SocialMediaText = null!;
    public Label ContentText = null!;
    /// <summary>The store tile's caption.</summary>
    public Label StoreText = null!;
    private string data1 = "";
    private IReadOnlyList<string> fileData1 = [];

    public override void FrameStep(float deltaTime)
    {
        // Set again only when the settings record has changed.
        if (!Runtime.Data().TryRead(DataFiles.Settings, out var settings) || ReferenceEquals(settings.Fields, fileData1)) return;
        data1 = settings.Line;
        fileData1 = settings.Fields;
        InfoTexts.Table.Apply(fileData1[0], t => SocialMediaText.Text = t[0]);
        StoreTexts.Table.Apply(fileData1[0], t => StoreText.Text = t[0]);
    }
}

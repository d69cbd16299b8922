using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rewards;

/// <summary>Keeps the info screen's link heading in the stored language; the information block stays as placed.</summary>
public sealed class InfoScript : Controller
{
    public Label SocialMediaText = null!;
    public Label ContentText = null!;
    private string data1 = "";
    private string[] fileData1 = [];
    private readonly char split = DataFiles.Split;
    private bool _headingSet;

    public override void FrameStep(float deltaTime)
    {
        var settings = DataFiles.ReadLine(DataFiles.PathOf(Runtime.Services.Platform.PersistentDataPath, DataFiles.Settings));
        if (_headingSet && settings == data1) return;
        data1 = settings;
        fileData1 = data1.Split(split);
        InfoTexts.Table.Apply(Runtime, fileData1[0], t => SocialMediaText.Text = t[0]);
        _headingSet = true;
    }
}

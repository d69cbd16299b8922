using TapTrio.Engine;

namespace TapTrio.Game.Data;

/// <summary>
/// Start-up check: creates missing data files with their defaults, upgrades records of shorter
/// earlier layouts, and applies the stored quality level and master volume. Runs once, before the menu.
/// </summary>
public sealed class FileCheck : Controller
{
    public const string AppDefault = "white lime white circle";
    public const string GameDefault = "0 0 0 0 0";
    public const string PlayerDefault = "0 0 0";
    public const string SettingsDefaultTail = " 0 100 100";
    public static readonly string ShopDefault = string.Join(' ', Enumerable.Repeat("0", 27));
    public static readonly string RewardDefault = string.Join(' ', Enumerable.Repeat("0", 10));

    private string data = "";
    private string[] fileData = [];

    public override void Start()
    {
        var platform = Runtime.Services.Platform;
        var dir = platform.PersistentDataPath;
        Directory.CreateDirectory(dir);
        string P(string name) => DataFiles.PathOf(dir, name);

        // Each file is checked on its own, so one damaged record does not keep the others from being made.
        Step(DataFiles.App, () => UpgradeIfFieldCount(P(DataFiles.App), 3, AppDefault));
        Step(DataFiles.Shop, () => CreateIfMissing(P(DataFiles.Shop), ShopDefault));
        Step(DataFiles.Reward, () => CreateIfMissing(P(DataFiles.Reward), RewardDefault));
        Step(DataFiles.Game, () => UpgradeIfFieldCount(P(DataFiles.Game), 3, GameDefault));
        Step(DataFiles.Player, () => CheckPlayer(P(DataFiles.Player)));
        Step(DataFiles.Settings, () => CheckSettings(P(DataFiles.Settings), platform));
    }

    private void Step(string file, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or OverflowException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"{nameof(FileCheck)}: {file}: {e.Message}");
        }
    }

    private void Read(string path)
    {
        data = DataFiles.ReadLine(path);
        fileData = DataFiles.Fields(data);
    }

    private static void CreateIfMissing(string path, string line)
    {
        if (!File.Exists(path)) DataFiles.WriteLine(path, line);
    }

    private void UpgradeIfFieldCount(string path, int oldCount, string line)
    {
        if (!File.Exists(path))
        {
            DataFiles.WriteLine(path, line);
            return;
        }
        Read(path);
        if (fileData.Length == oldCount) DataFiles.WriteLine(path, line);
    }

    private void CheckPlayer(string path)
    {
        if (!File.Exists(path))
        {
            DataFiles.WriteLine(path, PlayerDefault);
            return;
        }
        Read(path);
        if (fileData.Length == 1) DataFiles.WriteLine(path, fileData[0] + " 0 0");
        else if (fileData.Length == 2) DataFiles.WriteLine(path, fileData[0] + " " + fileData[1] + " 0");
    }

    private void CheckSettings(string path, IPlatform platform)
    {
        var quality = Runtime.Services.Quality;
        if (!File.Exists(path))
        {
            var code = Languages.FromSystemLanguage(platform.SystemLanguage);
            quality.SetLevel(0, applyExpensiveChanges: true);
            DataFiles.WriteLine(path, code + SettingsDefaultTail);
            return;
        }
        Read(path);
        if (fileData.Length == 3)
        {
            var code = Languages.FromSystemLanguage(platform.SystemLanguage);
            DataFiles.WriteLine(path, code + " " + string.Join(' ', fileData));
            Read(path);
        }
        if (fileData.Length < 3)
            throw new InvalidDataException($"record \"{data}\" has {fileData.Length} fields; quality and volume are missing");
        Runtime.Services.Audio.MasterVolume = Numbers.ParseFloat(fileData[2]) / 100f;
        quality.SetLevel(Numbers.ParseInt(fileData[1]), applyExpensiveChanges: true);
    }
}

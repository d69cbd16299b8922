using TapTrio.Engine;

namespace TapTrio.Game.Data;

/// <summary>
/// Start-up check: creates missing data files with their defaults, upgrades records of shorter
/// earlier layouts, and applies the stored quality level and master volume. Runs once, before the menu.
/// A file that holds no record at all (empty, a byte-order mark alone, an empty first line) gets its default record,
/// since there is nothing in it to keep; any other damage is logged and the file left as it is.
/// </summary>
public sealed class FileCheck(string shopDefault) : Controller
{
    public const string AppDefault = Appearance.Default;
    public const string GameDefault = GameRecord.Default;
    public const string PlayerDefault = BestScores.Default;
    public const string SettingsDefaultTail = SettingsFields.DefaultTail;
    public static readonly string RewardDefault = RewardFlags.Default;

    private string data = "";
    private IReadOnlyList<string> fileData = [];
    private DataStore store = null!;

    public override void Start()
    {
        store = Runtime.Data();
        // A read-only run makes nothing, and its cause (a folder that could not be made among them) was said.
        if (store.ReadOnlyReason == null)
        {
            try
            {
                Directory.CreateDirectory(store.Directory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problem($"the data folder cannot be made: {e.Message}");
            }
        }

        // Each file is checked on its own, so one damaged record does not keep the others from being made.
        UpgradeIfFieldCount(DataFiles.App, 3, AppDefault);
        CreateIfMissing(DataFiles.Shop, shopDefault);
        CreateIfMissing(DataFiles.Reward, RewardDefault);
        UpgradeIfFieldCount(DataFiles.Game, 3, GameDefault);
        CheckPlayer();
        CheckSettings();
    }

    private void Problem(string message) => Runtime.Log.Error($"{nameof(FileCheck)}: {message}");

    /// <summary>Reads a file into the members; true when it holds a record. A file without one gets <paramref name="fallback"/>.</summary>
    private bool Read(string file, string fallback)
    {
        switch (store.Inspect(file, out var record, out var problem))
        {
            case DataStore.Finding.Record:
                (data, fileData) = record;
                return true;
            case DataStore.Finding.Missing:
                Write(file, fallback);
                return false;
            case DataStore.Finding.NoRecord:
                Problem($"{file} {problem}; its default record is written");
                Write(file, fallback);
                return false;
            default:
                Problem($"{file} {problem}; it is left as it is");
                return false;
        }
    }

    /// <summary>A failed write is logged by the store; the file keeps what it had.</summary>
    private bool Write(string file, string line) => store.TryWrite(file, line);

    private void CreateIfMissing(string file, string line) => Read(file, line);

    private void UpgradeIfFieldCount(string file, int oldCount, string line)
    {
        if (Read(file, line) && fileData.Count == oldCount) Write(file, line);
    }

    /// <summary>A record of an earlier layout, with fewer modes, gets a best of 0 for each mode it lacks.</summary>
    private void CheckPlayer()
    {
        if (!Read(DataFiles.Player, PlayerDefault)) return;
        if (fileData.Count < BestScores.Fields)
            Write(DataFiles.Player, string.Join(DataFiles.Split, fileData.Concat(Enumerable.Repeat("0", BestScores.Fields - fileData.Count))));
    }

    private void CheckSettings()
    {
        var platform = Runtime.Services.Platform;
        var quality = Runtime.Services.Quality;
        string? fresh = null;
        switch (store.Inspect(DataFiles.Settings, out var record, out var problem))
        {
            case DataStore.Finding.Record:
                (data, fileData) = record;
                break;
            case DataStore.Finding.Missing:
                fresh = Languages.FromSystemLanguage(platform.SystemLanguage);
                break;
            case DataStore.Finding.NoRecord:
                Problem($"{DataFiles.Settings} {problem}; its default record is written");
                fresh = Languages.FromSystemLanguage(platform.SystemLanguage);
                break;
            default:
                // Unreadable: the default quality stands in, and the file stays for the player to look at.
                Problem($"{DataFiles.Settings} {problem}; it is left as it is");
                quality.SetLevel(0, applyExpensiveChanges: true);
                return;
        }

        if (fresh == null && fileData.Count == 3)
        {
            // Quality and volume come from the upgraded fields in memory, so a failed write still applies them.
            data = UpgradeThreeFields(fileData, platform.SystemLanguage);
            fileData = DataFiles.Fields(data);
            Write(DataFiles.Settings, data);
        }

        if (fresh != null)
        {
            quality.SetLevel(0, applyExpensiveChanges: true);
            Write(DataFiles.Settings, fresh + SettingsDefaultTail);
            return;
        }

        if (fileData.Count < 3)
        {
            Problem($"{DataFiles.Settings} {LogText.Quote(data)} has {fileData.Count} fields; quality and volume are missing");
            return;
        }
        // Each value on its own: a volume that does not parse still lets the quality apply.
        if (Numbers.TryParseFloat(fileData[2], out float volume)) Runtime.Services.Audio.MasterVolume = volume / 100f;
        else Problem($"{DataFiles.Settings} field 2 (game volume) is not a number: {LogText.Quote(fileData[2])}");
        if (Numbers.TryParseInt(fileData[1], out int level)) quality.SetLevel(level, applyExpensiveChanges: true);
        else Problem($"{DataFiles.Settings} field 1 (quality) is not a whole number: {LogText.Quote(fileData[1])}");
        // The background music follows field 3, under the master volume.
        if (fileData.Count > 3 && Numbers.TryParseFloat(fileData[3], out float music)) Runtime.Services.Audio.MusicVolume = music / 100f;
    }

    /// <summary>
    /// The four-field record for three fields. Beginning with a number they are the layout before languages (quality,
    /// game volume, music volume) and gain the system's language; beginning with anything else they are this layout
    /// short of its music volume. Each field that holds a value of its own is kept, each other one gets its default
    /// alone, and what was replaced is logged in one line.
    /// </summary>
    private string UpgradeThreeFields(IReadOnlyList<string> f, string systemLanguage)
    {
        var replaced = new List<string>();
        bool earlier = Numbers.TryParseFloat(f[0], out _);
        string code = Languages.FromSystemLanguage(systemLanguage);
        if (!earlier)
        {
            if (Languages.Codes.Contains(f[0])) code = f[0];
            else replaced.Add($"language {LogText.Quote(f[0])}");
        }
        string quality = Kept(earlier ? f[0] : f[1], IsQuality, "0", "quality", replaced);
        string game = Kept(earlier ? f[1] : f[2], IsVolume, "100", "game volume", replaced);
        string music = earlier ? Kept(f[2], IsVolume, "100", "music volume", replaced) : "100";
        if (!earlier) replaced.Add("music volume missing");
        string line = string.Join(DataFiles.Split, code, quality, game, music);
        if (replaced.Count > 0)
            Problem($"{DataFiles.Settings} {LogText.Quote(data)} is {(earlier ? "the earlier layout" : "short of a field")} with " +
                $"{string.Join(", ", replaced)}; defaults stand in for those and it is written as {LogText.Quote(line)}");
        return line;
    }

    private static string Kept(string field, Func<string, bool> valid, string fallback, string name, List<string> replaced)
    {
        if (valid(field)) return field;
        replaced.Add($"{name} {LogText.Quote(field)}");
        return fallback;
    }

    private static bool IsQuality(string field) => Numbers.TryParseInt(field, out int level) && level is >= 0 and <= 5;

    private static bool IsVolume(string field) => Numbers.TryParseFloat(field, out float volume) && volume is >= 0 and <= 100;
}

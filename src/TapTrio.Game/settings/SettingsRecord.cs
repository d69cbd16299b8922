using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>Where the settings controllers find their record, and how they write it back whole.</summary>
internal static class SettingsRecord
{
    public static string Path(Runtime runtime) => DataFiles.PathOf(runtime.Services.Platform.PersistentDataPath, DataFiles.Settings);

    /// <summary>The four fields joined by single spaces; a shorter record fails here, before anything is written.</summary>
    public static string Line(string[] fields) => string.Join(DataFiles.Split, fields[0], fields[1], fields[2], fields[3]);
}

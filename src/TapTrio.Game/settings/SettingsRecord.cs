using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>How the settings controllers write their record back whole.</summary>
internal static class SettingsRecord
{
    /// <summary>
    /// Fields 0 to 3 joined by single spaces, one of them replaced: always four fields, whatever the record held.
    /// A shorter record fails here, before anything is written.
    /// </summary>
    public static string Line(IReadOnlyList<string> fields, int field, string value)
    {
        if (fields.Count < 4)
            throw new InvalidDataException($"{DataFiles.Settings} has {fields.Count} fields, not the four of language, quality and two volumes");
        return string.Join(DataFiles.Split,
            field == 0 ? value : fields[0], field == 1 ? value : fields[1], field == 2 ? value : fields[2], field == 3 ? value : fields[3]);
    }
}

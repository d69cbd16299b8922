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
        if (fields.Count < SettingsFields.Fields)
            throw new InvalidDataException($"{SettingsFields.File} has {fields.Count} fields, not the four of language, quality and two volumes");
        return RecordLine.With(fields, SettingsFields.Fields, field, value);
    }
}

using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>
/// The background music follows the stored music volume: after the music slider has stored its value,
/// the record's field 3 sets the music's volume (under the master volume).
/// </summary>
public sealed class MusicVolumeScript : Controller
{
    /// <summary>Bound to the music slider after the handler that stores it.</summary>
    public void FollowMusicVolume()
    {
        var record = Runtime.Data().Read(DataFiles.Settings);
        // A record without field 3 is damage, said as such; the music keeps its volume.
        if (record.Count < SettingsFields.Fields) throw new InvalidDataException($"{DataFiles.Settings} has {record.Count} fields; the music volume is field 3");
        Runtime.Services.Audio.MusicVolume = SoundSettings.Volume(record[SettingsFields.MusicVolume]) / 100f;
    }
}

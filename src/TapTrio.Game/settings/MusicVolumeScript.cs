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
    public void FollowMusicVolume() =>
        Runtime.Services.Audio.MusicVolume = SoundSettings.Volume(Runtime.Data().Read(DataFiles.Settings)[3]) / 100f;
}

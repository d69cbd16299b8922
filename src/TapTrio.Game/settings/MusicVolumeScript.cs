using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>
/// The background music follows the stored music volume: after the music slider has stored its value,
/// the record's field 3 sets the music's volume (under the master volume).
/// </summary>
public sealed class MusicVolumeScript : Controller
{
    private string _path = "";

    public override void Awake() => _path = SettingsRecord.Path(Runtime);

    /// <summary>Bound to the music slider after the handler that stores it.</summary>
    public void FollowMusicVolume() => Apply(Runtime.Services.Audio, DataFiles.ReadFields(_path));

    /// <summary>Sets the music volume from a settings record; also used when the game starts.</summary>
    public static void Apply(IAudio audio, string[] fields) => audio.MusicVolume = SoundSettings.Volume(fields[3]) / 100f;
}

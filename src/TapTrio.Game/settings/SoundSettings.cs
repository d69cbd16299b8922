using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>
/// Loads the game and music volume sliders and their captions when the screen starts, and stores a volume
/// whenever its slider moves. The game volume is the master volume.
/// </summary>
public sealed class SoundSettings : Controller
{
    public Label GameSoundValueText = null!, MusicSoundValueText = null!;
    public Slider GameSoundSlider = null!, MusicSoundSlider = null!;
    private string data1 = "", data2 = "", data3 = "";
    private IReadOnlyList<string> fileData1 = [], fileData2 = [], fileData3 = [];
    public string newData1 = "", newData2 = "";

    public override void Start()
    {
        (data1, fileData1) = Runtime.Data().Read(DataFiles.Settings);
        // A short record is damage, said as such (not as an index error); the sliders keep their places.
        if (fileData1.Count < SettingsFields.Fields)
            throw new InvalidDataException($"{DataFiles.Settings} has {fileData1.Count} fields; the volumes are fields 2 and 3");
        // Placing the sliders is not a move of the player's: nothing is written back.
        GameSoundSlider.SetValueWithoutNotify(Volume(fileData1[SettingsFields.GameVolume]));
        GameSoundValueText.Text = "%" + fileData1[SettingsFields.GameVolume];
        MusicSoundSlider.SetValueWithoutNotify(Volume(fileData1[SettingsFields.MusicVolume]));
        MusicSoundValueText.Text = "%" + fileData1[SettingsFields.MusicVolume];
        Runtime.Services.Audio.MasterVolume = Volume(fileData1[SettingsFields.GameVolume]) / 100f;
    }

    public void SetGameSound()
    {
        var store = Runtime.Data();
        (data2, fileData2) = store.Read(DataFiles.Settings);
        var volume = Numbers.Text(GameSoundSlider.Value);
        newData1 = SettingsRecord.Line(fileData2, SettingsFields.GameVolume, volume);
        store.Write(DataFiles.Settings, newData1);
        Runtime.Services.Audio.MasterVolume = Volume(volume) / 100f;
        GameSoundValueText.Text = "%" + volume;
    }

    public void SetMusicSound()
    {
        var store = Runtime.Data();
        (data3, fileData3) = store.Read(DataFiles.Settings);
        var volume = Numbers.Text(MusicSoundSlider.Value);
        newData2 = SettingsRecord.Line(fileData3, SettingsFields.MusicVolume, volume);
        store.Write(DataFiles.Settings, newData2);
        MusicSoundValueText.Text = "%" + volume;
    }

    /// <summary>A stored volume; "NaN" or "Infinity" would silence or break the audio, so they count as damage.</summary>
    internal static float Volume(string field) =>
        Numbers.TryParseFloat(field, out var v) ? v : throw new FormatException($"volume {LogText.Quote(field)} is not a number");
}

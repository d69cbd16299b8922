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
    private string[] fileData1 = [], fileData2 = [], fileData3 = [];
    private readonly char split = DataFiles.Split;
    public string newData1 = "", newData2 = "";

    private string _path = "";

    public override void Awake() => _path = SettingsRecord.Path(Runtime);

    public override void Start()
    {
        data1 = DataFiles.ReadLine(_path);
        fileData1 = data1.Split(split);
        // Placing the sliders is not a move of the player's: nothing is written back.
        GameSoundSlider.SetValueWithoutNotify(Volume(fileData1[2]));
        GameSoundValueText.Text = "%" + fileData1[2];
        MusicSoundSlider.SetValueWithoutNotify(Volume(fileData1[3]));
        MusicSoundValueText.Text = "%" + fileData1[3];
        Runtime.Services.Audio.MasterVolume = Volume(fileData1[2]) / 100f;
    }

    public void SetGameSound()
    {
        data2 = DataFiles.ReadLine(_path);
        fileData2 = data2.Split(split);
        fileData2[2] = Numbers.Text(GameSoundSlider.Value);
        newData1 = SettingsRecord.Line(fileData2);
        DataFiles.WriteLine(_path, newData1);
        Runtime.Services.Audio.MasterVolume = Volume(fileData2[2]) / 100f;
        GameSoundValueText.Text = "%" + Numbers.Text(GameSoundSlider.Value);
    }

    public void SetMusicSound()
    {
        data3 = DataFiles.ReadLine(_path);
        fileData3 = data3.Split(split);
        fileData3[3] = Numbers.Text(MusicSoundSlider.Value);
        newData2 = SettingsRecord.Line(fileData3);
        DataFiles.WriteLine(_path, newData2);
        MusicSoundValueText.Text = "%" + Numbers.Text(MusicSoundSlider.Value);
    }

    /// <summary>A stored volume; "NaN" or "Infinity" would silence or break the audio, so they count as damage.</summary>
    internal static float Volume(string field)
    {
        var v = Numbers.ParseFloat(field);
        if (!float.IsFinite(v)) throw new FormatException($"volume \"{field}\" is not a number");
        return v;
    }
}

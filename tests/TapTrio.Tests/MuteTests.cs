/*
 * Checks the mute switch together with the audio and the music player it controls, using a folder
 * of its own for each test. Start builds all three as a fresh run of the program would, so calling
 * it twice on one folder plays out a restart. What passes from one run to the next is the small
 * file that the switch writes.
 */
using TapTrio.Desktop;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>M mutes the sounds and the music without touching the volumes the player set, and the next start remembers.</summary>
public sealed class MuteTests : IDisposable
{
    /// <summary>
    /// The path ends in a separator because file names are simply appended to it below.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "taptrio-mute-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
    private readonly MemoryLog _log = new();

    public MuteTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The sound folder and the music file do not exist, so no real audio is needed. The stored
    /// mute is loaded before the music takes its volume, so a muted start is silent from the
    /// outset. Unmuted, the music plays at 0.8 * 0.5 = 0.4.
    /// </summary>
    private (DesktopAudio Audio, MusicPlayer Music, MuteSwitch Mute) Start(bool keeps = true)
    {
        var audio = new DesktopAudio(Path.Combine(_dir, "no-sounds"), _log) { MasterVolume = 0.8f, MusicVolume = 0.5f };
        var music = new MusicPlayer(Path.Combine(_dir, "no-music.wav"), _log);
        audio.Music = music;
        var mute = new MuteSwitch(_dir, audio, _log) { Keeps = keeps };
        mute.Load();
        audio.MusicFollows();
        return (audio, music, mute);
    }

    [Fact]
    public void M_silences_the_music_keeps_the_volumes_and_the_next_start_is_muted_until_M_again()
    {
        var (audio, music, mute) = Start();
        Assert.Equal((false, 0.4f), (mute.Muted, music.Volume));
        mute.Toggle();
        Assert.Equal((true, 0f, 0.8f, 0.5f), (mute.Muted, music.Volume, audio.MasterVolume, audio.MusicVolume));
        // The settings screen may move a slider meanwhile: the volume is kept, the music stays silent.
        audio.MusicVolume = 0.25f;
        Assert.Equal(0f, music.Volume);
        Assert.Equal("1\n", File.ReadAllText(_dir + MuteSwitch.FileName));

        var next = Start();
        Assert.Equal((true, 0f), (next.Mute.Muted, next.Music.Volume));
        next.Mute.Toggle();
        Assert.Equal((false, 0.4f), (next.Mute.Muted, next.Music.Volume));
        Assert.Equal("0\n", File.ReadAllText(_dir + MuteSwitch.FileName));
        // The log is shared by both runs. The first start, with no file, says nothing; the second
        // reports the mute it found.
        Assert.Equal(["sound: muted (M brings it back)", "sound: muted, as the last run left it (M brings it back)", "sound: on again"],
            _log.Infos.Where(l => l.StartsWith("sound:", StringComparison.Ordinal)));
        Assert.Empty(_log.Errors);
        // Nothing else beside it: the temporary file was renamed over it.
        Assert.Equal([MuteSwitch.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("yes\n")]
    [InlineData("")]
    [InlineData("1 1\n")]
    public void A_damaged_file_starts_with_the_sound_on_said_once(string content)
    {
        File.WriteAllText(_dir + MuteSwitch.FileName, content);
        var (_, music, mute) = Start();
        Assert.Equal((false, 0.4f), (mute.Muted, music.Volume));
        // Single also proves that the damage is reported only once.
        Assert.Contains(MuteSwitch.FileName, Assert.Single(_log.Errors));
        // M still works, and writes a whole file over the damaged one.
        mute.Toggle();
        Assert.Equal("1\n", File.ReadAllText(_dir + MuteSwitch.FileName));
    }

    [Fact]
    public void A_copy_that_must_not_write_mutes_for_its_run_and_leaves_the_folder_alone()
    {
        var (_, music, mute) = Start(keeps: false);
        mute.Toggle();
        Assert.Equal((true, 0f), (mute.Muted, music.Volume));
        // With Keeps off, not even a temporary file may appear.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}

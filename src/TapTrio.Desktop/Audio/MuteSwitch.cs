using System.Text;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// M mutes the sounds and the music and M again brings them back, the volumes the player set untouched. Whether the
/// game is muted is kept in a small file of the desktop's beside the window file (not a record), written when it
/// changes, so the next start is as quiet as this one ended.
/// </summary>
internal sealed class MuteSwitch(string dataDir, DesktopAudio audio, ILog log)
{
    public const string FileName = "Mute.txt";
    /// <summary>"1" or "0" and a line end; anything longer is not the file.</summary>
    public const int MaxFileBytes = 64;

    /// <summary>False when this copy must leave the data folder alone (it started without its lock).</summary>
    public bool Keeps { get; init; } = true;

    public bool Muted => audio.Muted;

    /// <summary>Takes the state the last run left; none, or a damaged file (said once), is not muted.</summary>
    public void Load()
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            switch (BoundedFile.ReadAllText(file, MaxFileBytes, out var text))
            {
                case FileKind.Missing: return;
                case FileKind.Regular: break;
                case var kind:
                    log.Error($"sound: {file} {BoundedFile.Describe(kind, MaxFileBytes)}; the game starts with its sound on");
                    return;
            }
            switch (text.Trim())
            {
                case "1": audio.Muted = true; log.Info("sound: muted, as the last run left it (M brings it back)"); break;
                case "0": break;
                default: log.Error($"sound: {file} is damaged (neither 1 nor 0); the game starts with its sound on"); break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"sound: cannot read {file} ({e.Message}); the game starts with its sound on");
        }
    }

    /// <summary>Mutes or unmutes, and keeps the new state for the next start.</summary>
    public void Toggle()
    {
        audio.Muted = !audio.Muted;
        log.Info(audio.Muted ? "sound: muted (M brings it back)" : "sound: on again");
        if (!Keeps) return;
        var file = Path.Combine(dataDir, FileName);
        try
        {
            DataFiles.WriteBytes(file, Encoding.ASCII.GetBytes(audio.Muted ? "1\n" : "0\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a convenience lost: this run stays as the player chose.
            log.Info($"sound: cannot keep the mute in {file} ({e.Message})");
        }
    }
}

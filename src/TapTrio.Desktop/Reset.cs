using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// --reset: starts the game over by deleting its records (money, experience, level, best scores, purchases, rewards,
/// settings) and a change a crash left unfinished, after naming them and asking. The window's place, the mute and
/// the logs stay. Nothing is deleted while a copy of the game runs on the folder.
/// </summary>
internal static class Reset
{
    /// <summary>What a reset deletes, in the order it names them.</summary>
    public static IReadOnlyList<string> Files { get; } = [.. DataFiles.All, DataFiles.Intent];

    /// <summary>Names the files there, asks on <paramref name="input"/> (a line starting with y is yes), deletes them; the exit code.</summary>
    /// <param name="echo">The answer comes from a pipe, not typed: the line it ends is written.</param>
    public static int Run(string dataDir, TextReader input, TextWriter output, bool echo = false)
    {
        var present = Files.Where(f => File.Exists(Path.Combine(dataDir, f)) || Directory.Exists(Path.Combine(dataDir, f))).ToList();
        if (present.Count == 0)
        {
            output.WriteLine($"TapTrio: nothing to reset in {dataDir}: the next start begins a new game.");
            return 0;
        }
        // A running copy would write its records back, or meet them gone mid-round.
        var outcome = DataFolderLock.TryTake(dataDir, out var held, out var lockMessage, [WindowMemory.FileName, MuteSwitch.FileName]);
        if (outcome == DataFolderLock.Outcome.InUse)
        {
            output.WriteLine($"TapTrio: {lockMessage}");
            return 1;
        }
        using (held)
        {
            output.WriteLine($"This deletes the game's progress and settings in {dataDir}:");
            foreach (var f in present) output.WriteLine("  " + f);
            output.Write("The next start begins a new game. Delete them? [y/N] ");
            output.Flush();
            var answer = input.ReadLine();
            if (answer == null || echo) output.WriteLine(answer ?? "");
            if (answer?.Trim() is not { Length: > 0 } yes || char.ToLowerInvariant(yes[0]) != 'y')
            {
                output.WriteLine("Nothing was deleted.");
                return 0;
            }
            int failed = 0;
            foreach (var f in present)
            {
                var path = Path.Combine(dataDir, f);
                try
                {
                    // A record that is a folder (damaged by hand) goes too, but only when empty: nothing of the player's is in it.
                    if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Delete(path);
                    else File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failed++;
                    output.WriteLine($"TapTrio: cannot delete {path} ({e.Message})");
                }
            }
            output.WriteLine(failed == 0 ? $"Deleted {present.Count} files: the next start begins a new game." : $"{failed} of {present.Count} files are still there.");
            return failed == 0 ? 0 : 1;
        }
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shell;

/// <summary>
/// The level the menu last showed, so a level gained is celebrated the first time the menu shows it, in this run or
/// the next. Kept in a file of its own beside the window's (the records keep their format); a missing or damaged file
/// celebrates nothing and is written anew. Where it cannot be written, the run remembers it.
/// </summary>
public static class ShownLevel
{
    public const string FileName = "LevelShown.txt";
    private const int MaxBytes = 64;

    private sealed class Memory
    {
        public int? Level;
        public bool Said;
    }

    private static readonly ConditionalWeakTable<Runtime, Memory> ByRuntime = new();

    /// <summary>Whether the menu shows this level for the first time (above the last level it showed); remembers it either way.</summary>
    public static bool IsNew(Runtime runtime, int level)
    {
        var memory = ByRuntime.GetValue(runtime, _ => new Memory());
        var file = DataFiles.PathOf(runtime.Services.Platform.PersistentDataPath, FileName);
        int? shown = memory.Level ?? Read(runtime, file);
        memory.Level = level;
        if (shown != level) Write(runtime, memory, file, level);
        return shown is { } before && level > before;
    }

    private static int? Read(Runtime runtime, string file)
    {
        try
        {
            switch (BoundedFile.ReadAllText(file, MaxBytes, out var text))
            {
                case FileKind.Missing: return null;
                case FileKind.Regular:
                    if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var level)) return level;
                    runtime.Log.Error($"menu: {file} is damaged ({LogText.Quote(text.Length > 16 ? text[..16] : text)}); no level is celebrated and it is written anew");
                    return null;
                case var kind:
                    runtime.Log.Error($"menu: {file} {BoundedFile.Describe(kind, MaxBytes)}; no level is celebrated");
                    return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"menu: cannot read {file} ({e.Message}); no level is celebrated");
            return null;
        }
    }

    private static void Write(Runtime runtime, Memory memory, string file, int level)
    {
        // A copy that holds no lock on the folder writes nothing in it, this file included.
        var store = runtime.Data();
        if (store.ReadOnlyReason != null) return;
        var bytes = Encoding.ASCII.GetBytes(level.ToString(CultureInfo.InvariantCulture));
        // The flush took 1.5-2 ms of the menu's first frame: it goes with the records' writes, beside the frames.
        store.WriteBeside(() =>
        {
            try
            {
                DataFiles.WriteBytes(file, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a convenience lost (the run still remembers it): said once, not raised as an error.
                if (!memory.Said) runtime.Log.Info($"menu: cannot keep the level shown in {file} ({e.Message})");
                memory.Said = true;
            }
        });
    }
}

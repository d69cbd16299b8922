using TapTrio.Game.Data;
using TapTrio.Game.Shell;

namespace TapTrio.Desktop;

/// <summary>The data folder as this copy may use it: its lock (or why it has none) and whether anything may be written.</summary>
internal sealed record OpenedFolder(DataFolderLock? Lock, bool Unwritable, bool InUse)
{
    /// <summary>Checks that the folder takes files, takes its lock and opens the log file in it; every problem is logged.</summary>
    public static OpenedFolder Open(string dataDir, ConsoleLog log)
    {
        log.Info($"data directory: {dataDir}");
        bool unwritable = false;
        DataFolderLock? folderLock = null;
        if (DataFolder.WriteProblem(dataDir) is { } problem)
        {
            // Nothing can be written, so no lock to take; and as it holds none, this copy writes nothing all run,
            // even once the folder takes files again (a copy started since may hold the lock by then).
            log.Error($"data folder: {dataDir} cannot be written ({problem}); progress will not be saved this run, even if the folder becomes writable");
            unwritable = true;
        }
        // One copy of the game per data folder: two would overwrite each other's records.
        else if (DataFolderLock.TryTake(dataDir, out folderLock, out var lockMessage, [WindowMemory.FileName, MuteSwitch.FileName, ShownLevel.FileName]) == DataFolderLock.Outcome.InUse)
        {
            log.Error(lockMessage);
            return new OpenedFolder(null, true, true);
        }
        else if (folderLock == null)
        {
            // Without the lock a second copy could write beside this one: so this one doesn't.
            log.Error(lockMessage);
            unwritable = true;
        }
        if (!unwritable) log.OpenFile(dataDir);
        else log.NoFile();
        return new OpenedFolder(folderLock, unwritable, false);
    }

    /// <summary>The folder once opened; a failure to open it at all is logged and leaves it unwritable, held by none.</summary>
    public static OpenedFolder Wait(Task<OpenedFolder> opening, ConsoleLog log)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log.Error($"data folder: cannot be opened ({e.GetType().Name}: {e.Message}); progress will not be saved this run");
            log.NoFile();
            return new OpenedFolder(null, true, false);
        }
    }
}

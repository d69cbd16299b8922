using System.Runtime.InteropServices;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Shell;

namespace TapTrio.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var log = new ConsoleLog();
        Options options;
        try
        {
            if (args.Any(a => a is "--help" or "-h"))
            {
                Console.WriteLine(CommandLine.Usage(KnownScenes(), DataFolder.Default()));
                return 0;
            }
            if (args.Any(a => a is "--version"))
            {
                Console.WriteLine($"TapTrio {CommandLine.Version}");
                return 0;
            }
            // The names cost a runtime with every scene installed: made only for a start straight into one.
            options = CommandLine.Parse(args, KnownScenes, DataFolder.Default);
            if (options.Reset) return Reset.Run(options.DataDir, Console.In, Console.Out, echo: Console.IsInputRedirected);
            Display.Check();
            // From here on the start compiles what the last start compiled, on another core, ahead of need. Begun on
            // a thread of its own: its folder, lock and record take the main thread's first file work off it.
            var scene = options.Scene;
            new Thread(() => StartupProfile.Start(scene)) { IsBackground = true, Name = "TapTrio start-up profile" }.Start();
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"TapTrio: {e.Message}");
            Console.Error.WriteLine("Try 'TapTrio --help'.");
            return 2;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"TapTrio: {e.Message}");
            return 1;
        }

        log.Info($"data directory: {options.DataDir}");
        bool unwritable = false;
        DataFolderLock? folderLock = null;
        if (DataFolder.WriteProblem(options.DataDir) is { } problem)
        {
            // Nothing can be written, so no lock to take; and as it holds none, this copy writes nothing all run,
            // even once the folder takes files again (a copy started since may hold the lock by then).
            log.Error($"data folder: {options.DataDir} cannot be written ({problem}); progress will not be saved this run, even if the folder becomes writable");
            unwritable = true;
        }
        // One copy of the game per data folder: two would overwrite each other's records.
        else if (DataFolderLock.TryTake(options.DataDir, out folderLock, out var lockMessage, [WindowMemory.FileName, MuteSwitch.FileName, ShownLevel.FileName]) == DataFolderLock.Outcome.InUse)
        {
            log.Error(lockMessage);
            return 1;
        }
        else if (folderLock == null)
        {
            // Without the lock a second copy could write beside this one: so this one doesn't.
            log.Error(lockMessage);
            unwritable = true;
        }
        using var heldLock = folderLock;
        using var logFile = log;
        if (!unwritable) log.OpenFile(options.DataDir);
        else log.NoFile();

        int code = 0;
        DesktopGame? game = null;
        try
        {
            Display.WatchGraphicsStart();
            SdlInput.AskHighDpi();
            game = new DesktopGame(options, log, unwritable);
            // A logout, a kill or a closed terminal ends the game like closing its window: the last frame, the log, the cleanup.
            var stopping = game;
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stopping.RequestExit(); });
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; stopping.RequestExit(); });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stopping.RequestExit(); });
            game.Run();
            if (game.ScreenshotFailed) code = 1;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"TapTrio: {e.Message}");
            code = 1;
        }
        catch (Exception e) when (Display.IsGraphicsFailure(e))
        {
            Console.Error.WriteLine($"TapTrio: {Display.GraphicsFailure(e.Message)}");
            code = 1;
        }
        catch (Exception e)
        {
            log.Error($"the window could not run: {e.GetType().Name}: {e.Message}");
            code = 1;
        }
        finally
        {
            Display.GraphicsStarted();
            log.Info($"input: {game?.Downs ?? 0} downs, {game?.Ups ?? 0} ups");
            game?.Dispose();
        }
        return code;
    }

    /// <summary>Scene names the game registers; asked of a runtime that never opens a window.</summary>
    private static IReadOnlySet<string> KnownScenes()
    {
        var probe = new HeadlessHost(Path.GetTempPath()).Runtime;
        TapTrioGame.Install(probe);
        return probe.SceneNames.ToHashSet(StringComparer.Ordinal);
    }
}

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
        // The folder's checks, its lock and the log file are made on another core while SDL starts and makes the
        // window (hidden until the game runs); the game's own start waits for them before it reads any record.
        var opening = new TaskCompletionSource<OpenedFolder>(TaskCreationOptions.RunContinuationsAsynchronously);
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
            // a thread of its own: its folder, lock and record take the main thread's first file work off it. The same
            // thread then opens the data folder, long before anything waits for it: one thread start, not two, on the
            // main thread's way to the window. (A thread of its own: the first task would start the thread pool here.)
            var (scene, dataDir) = (options.Scene, options.DataDir);
            new Thread(() =>
            {
                StartupProfile.Start(scene);
                try
                {
                    opening.SetResult(OpenedFolder.Open(dataDir, log));
                }
                catch (Exception e)
                {
                    opening.SetException(e);
                }
            }) { IsBackground = true, Name = "TapTrio start-up" }.Start();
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

        var opened = new Lazy<OpenedFolder>(() => OpenedFolder.Wait(opening.Task, log));
        using var logFile = log;
        int code = 0;
        DesktopGame? game = null;
        OpenedFolder? folder = null;
        try
        {
            Display.WatchGraphicsStart();
            SdlInput.AskHighDpi();
            // The window's own lines (a damaged window file, say) come after the folder's, as they always did.
            var windowLog = new HeldLog();
            game = new DesktopGame(options, log, windowLog, opened);
            folder = opened.Value;
            windowLog.Release(log);
            // Another copy holds the folder: this one ends before its window ever shows.
            if (folder.InUse) return 1;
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
            folder = opened.Value;
            if (!folder.InUse) log.Info($"input: {game?.Downs ?? 0} downs, {game?.Ups ?? 0} ups");
            game?.Dispose();
            folder.Lock?.Dispose();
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

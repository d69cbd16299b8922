using System.Globalization;
using System.Runtime.InteropServices;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Keeps the software rasteriser's threads on one core while frames redraw only a sliver of the window, and lets them
/// spread over every core again for anything larger. llvmpipe wakes every one of its threads for each frame however
/// little it draws, and they meet twice before it is done: spread over idle cores, every wake is an interrupt sent to
/// another core, and for a few thousand pixels that costs several times what drawing them does. On one core the
/// wakes only queue them there, and they run in turn. Used where frames are shown a part at a time (Mesa's software
/// rasteriser); the picture is the same either way.
/// </summary>
internal sealed class RasterThreads
{
    /// <summary>At most this share of the picture redrawn, the frame's threads share one core.</summary>
    public const float SliverShare = 0.05f;

    /// <summary>What the threads are found and moved with: the system's own calls, or a test's.</summary>
    internal interface IPlaces
    {
        /// <summary>The rasteriser's threads' ids (none when it has no threads of its own).</summary>
        int[] Find();

        /// <summary>The core the calling thread runs on.</summary>
        int Core();

        /// <summary>Puts a thread on one core, or on every core the process may use (core -1).</summary>
        Moved Move(int thread, int core);
    }

    internal enum Moved { Done, Gone, Refused }

    private readonly IPlaces _places;
    private readonly ILog _log;
    private volatile int[]? _threads;
    private int _searching;
    private bool _together, _off;

    public RasterThreads(ILog log, IPlaces? places = null)
    {
        _log = log;
        _places = places ?? new SystemPlaces();
    }

    /// <summary>Whether the threads share one core now.</summary>
    public bool Together => _together;

    /// <summary>Whether moving them was refused, so they are left where the system puts them from now on.</summary>
    public bool Off => _off;

    /// <summary>The threads found so far (none until the search off the frame loop has ended).</summary>
    public int Count => _threads?.Length ?? 0;

    /// <summary>Looks for the threads now, on the calling thread (a test's; the game's frames look on the pool).</summary>
    internal void FindNow()
    {
        try
        {
            var found = _places.Find();
            if (found.Length > 1)
            {
                _threads = found;
                _log.Info($"renderer: the rasteriser's {found.Length.ToString(CultureInfo.InvariantCulture)} threads share one core while a frame redraws a sliver");
            }
            else _off = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            _off = true;
            _log.Info($"renderer: cannot find the rasteriser's threads ({e.Message}); they go where the system puts them");
        }
        finally
        {
            Volatile.Write(ref _searching, 0);
        }
    }

    /// <summary>
    /// Before a frame's pixels are made (the present that makes them): one core for a sliver, every core for more.
    /// The first sliver starts the search for the threads, on the pool; until it ends, frames go as before.
    /// </summary>
    public void Before(float redrawnShare)
    {
        if (_off) return;
        bool together = redrawnShare <= SliverShare;
        if (_threads is not { } threads)
        {
            if (together && Interlocked.Exchange(ref _searching, 1) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(static self => self.FindNow(), this, preferLocal: false);
            return;
        }
        if (together == _together) return;
        int core = together ? _places.Core() : -1;
        if (together && core < 0) return;
        for (int i = 0; i < threads.Length; i++)
        {
            var moved = _places.Move(threads[i], core);
            if (moved == Moved.Done) continue;
            if (moved == Moved.Refused)
            {
                // A system that keeps threads where it wants them (a container's rules): all go back, and stay.
                _off = true;
                for (int j = 0; j < i; j++) _places.Move(threads[j], -1);
                _together = false;
                _log.Info("renderer: the rasteriser's threads cannot be moved; they go where the system puts them");
                return;
            }
            // A thread gone: the rasteriser was made again (a new context). They are looked for again at the next sliver.
            for (int j = 0; j < threads.Length; j++)
                if (j != i) _places.Move(threads[j], -1);
            _threads = null;
            _together = false;
            return;
        }
        _together = together;
    }

    /// <summary>Linux's calls: the threads by their names in /proc, moved with sched_setaffinity.</summary>
    private sealed unsafe class SystemPlaces : IPlaces
    {
        private const int Words = 16, NoSuchThread = 3;
        private readonly ulong[] _every = new ulong[Words];

        [DllImport("libc", SetLastError = true)] private static extern int sched_setaffinity(int tid, nint size, ulong* mask);
        [DllImport("libc", SetLastError = true)] private static extern int sched_getaffinity(int tid, nint size, ulong* mask);
        [DllImport("libc")] private static extern int sched_getcpu();

        public int[] Find()
        {
            if (!OperatingSystem.IsLinux()) return [];
            fixed (ulong* m = _every)
                if (sched_getaffinity(0, Words * sizeof(ulong), m) != 0) return [];
            var found = new List<int>();
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(dir, "comm")).TrimEnd('\n'); }
                catch (IOException) { continue; }
                if (IsRasteriser(comm) && int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int tid))
                    found.Add(tid);
            }
            return found.ToArray();
        }

        public int Core() => sched_getcpu();

        public Moved Move(int thread, int core)
        {
            if (core >= Words * 64) return Moved.Refused;
            ulong* one = stackalloc ulong[Words];
            int result;
            if (core < 0)
            {
                fixed (ulong* m = _every) result = sched_setaffinity(thread, Words * sizeof(ulong), m);
            }
            else
            {
                new Span<ulong>(one, Words).Clear();
                one[core / 64] = 1UL << (core % 64);
                result = sched_setaffinity(thread, Words * sizeof(ulong), one);
            }
            if (result == 0) return Moved.Done;
            return Marshal.GetLastPInvokeError() == NoSuchThread ? Moved.Gone : Moved.Refused;
        }
    }

    /// <summary>llvmpipe names its rasteriser threads "llvmpipe-" and their number.</summary>
    internal static bool IsRasteriser(string threadName)
    {
        const string prefix = "llvmpipe-";
        if (threadName.Length <= prefix.Length || !threadName.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < threadName.Length; i++)
            if (threadName[i] is < '0' or > '9') return false;
        return true;
    }
}

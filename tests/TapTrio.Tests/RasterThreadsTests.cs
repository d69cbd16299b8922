/*
 * Checks when RasterThreads gathers the rasteriser's threads on one core and when it lets them
 * spread again. Most tests put FakePlaces in place of the system, let Found run the search at
 * once, then call Before with the share of the picture each frame redraws and compare the recorded
 * moves. The last test uses real Linux threads and reads their core masks back from the system.
 */
using System.Runtime.InteropServices;
using TapTrio.Desktop;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>
/// The software rasteriser's threads share one core for frames that redraw a sliver and spread again for anything
/// larger: moved only when that changes, and left alone for good where the system refuses.
/// </summary>
public class RasterThreadsTests
{
    private sealed class FakePlaces(params int[] threads) : RasterThreads.IPlaces
    {
        /// <summary>
        /// A move is noted before it is answered, so refused and failed attempts are listed too.
        /// </summary>
        public readonly List<(int Thread, int Core)> Moves = new();
        public int Core = 3;
        public Func<int, int, RasterThreads.Moved> Answer = (_, _) => RasterThreads.Moved.Done;
        public int[] Find() => threads;
        /// <summary>
        /// Implemented explicitly because the settable field already has the name Core.
        /// </summary>
        int RasterThreads.IPlaces.Core() => Core;
        public RasterThreads.Moved Move(int thread, int core)
        {
            Moves.Add((thread, core));
            return Answer(thread, core);
        }
    }

    private static (RasterThreads, FakePlaces, MemoryLog) Found(params int[] threads)
    {
        var places = new FakePlaces(threads);
        var log = new MemoryLog();
        var raster = new RasterThreads(log, places);
        raster.FindNow();
        return (raster, places, log);
    }

    /// <summary>
    /// A share of 0.05 still counts as a sliver and 0.06 does not. The threads start out spread, so
    /// large frames at the beginning move nothing. In the last case each frame but none in between
    /// changes the kind: together, spread, together, spread.
    /// </summary>
    [Theory]
    // Shares of the picture redrawn, frame by frame, and the cores the threads were moved to (-1: every core).
    [InlineData(new[] { 0.01f }, new[] { 3 })]
    [InlineData(new[] { 0.01f, 0.02f, 0.05f }, new[] { 3 })]
    [InlineData(new[] { 1f, 0.5f }, new int[0])]
    [InlineData(new[] { 0.01f, 0.06f, 0.01f, 1f }, new[] { 3, -1, 3, -1 })]
    public void Threads_move_only_when_the_frames_change_between_slivers_and_more(float[] shares, int[] cores)
    {
        var (raster, places, _) = Found(11, 12, 13);
        foreach (var share in shares) raster.Before(share);
        var want = cores.SelectMany(core => new[] { (11, core), (12, core), (13, core) }).ToList();
        Assert.Equal(want, places.Moves);
        // With no moves the threads were never gathered, so an empty list expects false as well.
        Assert.Equal(cores.Length > 0 && cores[^1] >= 0, raster.Together);
    }

    [Fact]
    public void A_refused_move_puts_back_those_moved_and_ends_the_moving()
    {
        var (raster, places, log) = Found(11, 12, 13);
        // Only pinning thread 13 is refused; a move back to all cores would succeed.
        places.Answer = (thread, core) => thread == 13 && core >= 0 ? RasterThreads.Moved.Refused : RasterThreads.Moved.Done;
        raster.Before(0.01f);
        // Thread 13 never moved, so only 11 and 12 are put back.
        Assert.Equal([(11, 3), (12, 3), (13, 3), (11, -1), (12, -1)], places.Moves);
        Assert.True(raster.Off);
        Assert.False(raster.Together);
        // Cleared so that the later frames show whether anything is still tried once Off is set.
        places.Moves.Clear();
        raster.Before(1f);
        raster.Before(0.01f);
        Assert.Empty(places.Moves);
        Assert.Single(log.Infos, l => l.Contains("cannot be moved"));
    }

    [Fact]
    public void A_thread_gone_sends_the_rest_back_and_the_next_sliver_looks_for_them_again()
    {
        var (raster, places, _) = Found(11, 12, 13);
        places.Answer = (thread, core) => thread == 12 ? RasterThreads.Moved.Gone : RasterThreads.Moved.Done;
        raster.Before(0.01f);
        // Unlike after a refusal, 13 is sent back although its turn to be gathered had not come;
        // only the missing 12 is left out.
        Assert.Equal([(11, 3), (12, 3), (11, -1), (13, -1)], places.Moves);
        Assert.False(raster.Together);
        // The found threads are forgotten but Off stays false, which leaves a new search possible.
        Assert.Equal(0, raster.Count);
        Assert.False(raster.Off);
    }

    /// <summary>
    /// A single thread found is too few: the moving is switched off and that thread is not touched.
    /// </summary>
    [Fact]
    public void Without_threads_of_its_own_the_rasteriser_is_left_alone()
    {
        var (raster, places, _) = Found(11);
        raster.Before(0.01f);
        Assert.True(raster.Off);
        Assert.Empty(places.Moves);
    }

    /// <summary>
    /// A name needs the prefix, the dash and then a number; a dash with nothing or with letters
    /// after it does not count.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe-0", true)]
    [InlineData("llvmpipe-14", true)]
    [InlineData("llvmpipe", false)]
    [InlineData("llvmpipe-", false)]
    [InlineData("llvmpipe-cs0", false)]
    [InlineData("TapTrio HTTP", false)]
    public void The_rasteriser_threads_are_known_by_their_names(string name, bool rasteriser) =>
        Assert.Equal(rasteriser, RasterThreads.IsRasteriser(name));

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_getaffinity(int tid, nint size, [Out] ulong[] mask);

    [DllImport("libc")]
    private static extern int gettid();

    /// <summary>
    /// Sixteen words hold 1024 cores, and the size is passed in bytes. The call fails if the mask
    /// is too small for the kernel, which the check turns into a test failure. Words the kernel
    /// does not fill stay zero, so counting bits over the whole array is right.
    /// </summary>
    private static ulong[] Affinity(int tid)
    {
        var mask = new ulong[16];
        Assert.Equal(0, sched_getaffinity(tid, mask.Length * sizeof(ulong), mask));
        return mask;
    }

    [Fact]
    public void On_Linux_the_threads_named_as_the_rasteriser_names_them_are_found_and_moved()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var release = new ManualResetEventSlim();
        var ids = new int[3];
        using var started = new CountdownEvent(ids.Length);
        var threads = Enumerable.Range(0, ids.Length).Select(i => new Thread(() =>
        {
            // A thread can learn its system id only from inside itself. It is stored before the
            // signal, so all the ids are set once the countdown ends.
            ids[i] = gettid();
            started.Signal();
            release.Wait();
        }) { IsBackground = true, Name = $"llvmpipe-{i}" }).ToList();
        threads.ForEach(t => t.Start());
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            // Taken before any move, as the mask the threads must have again at the end.
            var every = Affinity(ids[0]);
            var raster = new RasterThreads(new MemoryLog());
            // The first sliver starts the search on the pool; frames go as before until it has ended.
            raster.Before(0.01f);
            Assert.True(SpinWait.SpinUntil(() => raster.Count > 0, TimeSpan.FromSeconds(10)));
            Assert.Equal(ids.Length, raster.Count);
            // The first call only started the search, so a second sliver is needed to move the
            // threads.
            raster.Before(0.01f);
            Assert.True(raster.Together);
            // One bit set over the whole mask means the thread may run on a single core.
            foreach (var id in ids)
                Assert.Equal(1, Affinity(id).Sum(w => System.Numerics.BitOperations.PopCount(w)));
            raster.Before(1f);
            foreach (var id in ids) Assert.Equal(every, Affinity(id));
        }
        finally
        {
            // Runs after a failed check too. The threads must be let go and joined before the
            // events they use are disposed at the end of the method.
            release.Set();
            threads.ForEach(t => t.Join());
        }
    }
}

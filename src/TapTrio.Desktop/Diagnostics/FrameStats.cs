using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Measures what a frame costs at the frame-rate cap with v-sync off: the time from one frame's start to the next,
/// the busy time from the start of the update to the end of the present, the draw alone, the draw calls and sprites
/// of the frame, and the bytes the main thread allocated. The first second is left out, while textures and glyphs
/// are made. Also the time from the process's start to the first frame presented.
/// </summary>
internal sealed class FrameStats
{
    private const double WarmUpSeconds = 1.0;
    private const int Capacity = 100_000;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _frames = new double[Capacity], _draws = new double[Capacity], _busy = new double[Capacity];
    // When each busy frame ended (clock seconds), so a tour script can tell which of its steps a slow frame belongs to.
    private readonly double[] _busyAt = new double[Capacity];
    private readonly int[] _calls = new int[Capacity], _sprites = new int[Capacity];
    private readonly float[] _redrawn = new float[Capacity];
    private int _count, _busyCount;
    private double _frameStart = -1, _drawStart, _updateStart = -1;
    private long _bytesAtWarm = -1, _bytes;
    private readonly int[] _gcAtWarm = new int[3];
    private double? _firstFrameMs;
    private double _longest, _longestAt;

    private bool Warm => _clock.Elapsed.TotalSeconds >= WarmUpSeconds;

    public void UpdateStart() => _updateStart = _clock.Elapsed.TotalMilliseconds;

    public void FrameStart()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_frameStart >= 0 && Warm && _count < Capacity)
        {
            if (_bytesAtWarm < 0)
            {
                _bytesAtWarm = GC.GetAllocatedBytesForCurrentThread();
                for (int g = 0; g < 3; g++) _gcAtWarm[g] = GC.CollectionCount(g);
            }
            _frames[_count++] = now - _frameStart;
        }
        _frameStart = now;
    }

    private GraphicsMetrics _metricsAtDraw;

    /// <summary>Where the frame's drawing starts; the device's counts are taken here and at the end, so a frame shown without a present (which resets them) counts right too.</summary>
    public void DrawStart(GraphicsDevice device)
    {
        _drawStart = _clock.Elapsed.TotalMilliseconds;
        _metricsAtDraw = device.Metrics;
    }

    /// <summary>Before the present, while the device still counts this frame's calls.</summary>
    public void DrawEnd(GraphicsDevice device, float redrawnShare)
    {
        if (_count >= Capacity) return;
        _redrawn[_count] = redrawnShare;
        _draws[_count] = _clock.Elapsed.TotalMilliseconds - _drawStart;
        var m = device.Metrics - _metricsAtDraw;
        _calls[_count] = (int)m.DrawCount;
        _sprites[_count] = (int)m.SpriteCount;
    }

    public void Presented()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_firstFrameMs == null)
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_updateStart >= 0 && Warm && _bytesAtWarm >= 0 && _busyCount < Capacity)
        {
            double busy = now - _updateStart;
            if (busy > _longest) (_longest, _longestAt) = (busy, now / 1000);
            _busyAt[_busyCount] = now / 1000;
            _busy[_busyCount++] = busy;
            _bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtWarm;
        }
        _updateStart = -1;
    }

    private readonly long[] _clickFrames = new long[4096];
    private int _clicks;
    private bool _clickPending;

    /// <summary>This frame takes a press: the time its frame ends is kept, for the bench to set against when it clicked.</summary>
    public void Clicked() => _clickPending = true;

    /// <summary>The frame is over (presented, or found unchanged and not drawn).</summary>
    public void FrameDone()
    {
        if (!_clickPending) return;
        _clickPending = false;
        if (_clicks < _clickFrames.Length) _clickFrames[_clicks++] = Stopwatch.GetTimestamp();
    }

    public void Report(ILog log, int level, int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        if (_clicks > 0)
        {
            // On the monotonic clock in nanoseconds, the clock a bench script reads too.
            var at = new string[_clicks];
            for (int i = 0; i < _clicks; i++) at[i] = ((long)(_clickFrames[i] * (1e9 / Stopwatch.Frequency))).ToString(inv);
            log.Info("frame stats: presses shown at (ns) " + string.Join(' ', at));
        }
        if (_firstFrameMs is { } first) log.Info(string.Create(inv, $"frame stats: first frame {first:F0} ms after the process started"));
        if (_count == 0 || _busyCount == 0)
        {
            log.Info("frame stats: no frames measured (run longer than a second)");
            return;
        }
        var frames = Sorted(_frames, _count);
        var draws = Sorted(_draws, _count);
        var busy = Sorted(_busy, _busyCount);
        double mean = frames.Average();
        double calls = 0, sprites = 0, redrawn = 0;
        for (int i = 0; i < _count; i++) (calls, sprites, redrawn) = (calls + _calls[i], sprites + _sprites[i], redrawn + _redrawn[i]);
        log.Info(string.Create(inv,
            $"frame stats: quality {level} at {width}x{height}: {_count} frames, mean {mean:F2} ms ({1000 / mean:F1} fps), p99 {frames[(int)(_count * 0.99)]:F2} ms, draw mean {draws.Average():F2} ms"));
        // A frame over its budget is one whose own work (update to present) took longer than the level's frame time.
        double budget = 1000.0 / DesktopQuality.Profiles[level].FrameRate;
        int over = 0;
        foreach (var b in busy) if (b > budget) over++;
        log.Info(string.Create(inv,
            $"frame stats: busy mean {busy.Average():F2} ms, p99 {busy[(int)(_busyCount * 0.99)]:F2} ms, longest {busy[^1]:F2} ms (at {_longestAt:F1} s), {over} of {_busyCount} over the {budget:F1} ms budget; {calls / _count:F1} draw calls and {sprites / _count:F0} sprites a frame, {100 * redrawn / _count:F1}% of the pixels redrawn; {_bytes / (double)_busyCount:F1} B a frame; collections gen0 {GC.CollectionCount(0) - _gcAtWarm[0]}, gen1 {GC.CollectionCount(1) - _gcAtWarm[1]}, gen2 {GC.CollectionCount(2) - _gcAtWarm[2]}"));
        log.Info("frame stats: slowest frames (unix ms:ms) " + Slowest(12));
    }

    /// <summary>The slowest frames, longest first, each as the wall-clock time it ended (Unix milliseconds) and its busy time.</summary>
    private string Slowest(int count)
    {
        var inv = CultureInfo.InvariantCulture;
        var order = new int[_busyCount];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => _busy[b].CompareTo(_busy[a]));
        double unixNow = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), clockNow = _clock.Elapsed.TotalSeconds;
        var parts = new string[Math.Min(count, order.Length)];
        for (int i = 0; i < parts.Length; i++)
        {
            int f = order[i];
            parts[i] = string.Create(inv, $"{unixNow - (clockNow - _busyAt[f]) * 1000:F0}:{_busy[f]:F2}");
        }
        return string.Join(' ', parts);
    }

    private static double[] Sorted(double[] values, int count)
    {
        var copy = values.AsSpan(0, count).ToArray();
        Array.Sort(copy);
        return copy;
    }
}

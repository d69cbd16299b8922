using System.Diagnostics;
using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Measures what a frame costs with the frame-rate cap and v-sync off: the time from one frame's start to the next
/// (update, draw and present) and the draw alone. The first second is left out, while textures and glyphs are made.
/// </summary>
internal sealed class FrameStats
{
    private const double WarmUpSeconds = 1.0;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _frames = new double[100_000], _draws = new double[100_000];
    private int _count;
    private double _frameStart = -1, _drawStart;

    public void FrameStart()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_frameStart >= 0 && _frameStart >= WarmUpSeconds * 1000 && _count < _frames.Length)
            _frames[_count++] = now - _frameStart;
        _frameStart = now;
    }

    public void DrawStart() => _drawStart = _clock.Elapsed.TotalMilliseconds;

    public void DrawEnd()
    {
        if (_count < _draws.Length) _draws[_count] = _clock.Elapsed.TotalMilliseconds - _drawStart;
    }

    public void Report(ILog log, int level, int width, int height)
    {
        if (_count == 0)
        {
            log.Info("frame stats: no frames measured (run longer than a second)");
            return;
        }
        var frames = _frames.AsSpan(0, _count).ToArray();
        var draws = _draws.AsSpan(0, _count).ToArray();
        Array.Sort(frames);
        Array.Sort(draws);
        double mean = frames.Average();
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: quality {level} at {width}x{height}: {_count} frames, mean {mean:F2} ms ({1000 / mean:F1} fps), p99 {frames[(int)(_count * 0.99)]:F2} ms, draw mean {draws.Average():F2} ms"));
    }
}

using TapTrio.Desktop;

namespace TapTrio.Tests;

public class DrawingSizeTests
{
    private static readonly MonitorArea Wide = new(0, 0, 1920, 1080), Tall = new(1920, 0, 1080, 1920);

    public static TheoryData<int, int, MonitorArea[], int, int> Cases => new()
    {
        { 540, 1170, [Wide], 540, 1080 },
        { 540, 1000, [Wide], 540, 1000 },
        { 16384, 16384, [Wide], 1920, 1080 },
        // Capped to the monitor that shows most of it: a portrait window to the portrait monitor.
        { 16000, 16000, [Wide, Tall], 1920, 1080 },
        { 1080, 2340, [Wide, Tall], 1080, 1920 },
        { 1080, 2340, [Tall, Wide], 1080, 1920 },
        // No monitor known: as asked.
        { 16384, 16384, [], 16384, 16384 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_drawing_size_is_at_most_what_a_monitor_shows(int w, int h, MonitorArea[] monitors, int cw, int ch) =>
        Assert.Equal((cw, ch), DrawingSize.Cap(w, h, monitors));
}

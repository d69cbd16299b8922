using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>What one quality level turns on in the desktop renderer and window loop.</summary>
/// <param name="FrameRate">frames a second the window loop aims at</param>
/// <param name="Mipmaps">trilinear filtering, blending the two nearest mipmap levels; without it a picture is filtered
/// from the nearest level alone, a little cheaper and as smooth. Every level filters: none draws stair-steps.</param>
/// <param name="Shadows">soft shadows under panels, banners and main buttons</param>
/// <param name="Glows">a soft halo round the main buttons and a shadow under titles</param>
/// <param name="Motes">soft lights drifting over the background (0 = a still background)</param>
/// <param name="Supersample">the frame is drawn at twice the window size and filtered down</param>
internal readonly record struct QualityProfile(int FrameRate, bool Mipmaps, bool Shadows, bool Glows, int Motes, bool Supersample);

/// <summary>The six desktop quality levels, from very low to ultra (see docs/quality.md).</summary>
internal sealed class DesktopQuality : IQuality
{
    public static readonly QualityProfile[] Profiles =
    [
        new(30, Mipmaps: false, Shadows: false, Glows: false, Motes: 0, Supersample: false),
        new(30, Mipmaps: true, Shadows: false, Glows: false, Motes: 0, Supersample: false),
        new(60, Mipmaps: true, Shadows: true, Glows: false, Motes: 0, Supersample: false),
        new(60, Mipmaps: true, Shadows: true, Glows: true, Motes: 6, Supersample: false),
        new(60, Mipmaps: true, Shadows: true, Glows: true, Motes: 10, Supersample: true),
        new(120, Mipmaps: true, Shadows: true, Glows: true, Motes: 16, Supersample: true),
    ];

    public int Level { get; private set; } = 3;
    public IReadOnlyList<string> Names => QualityNames.All;
    public QualityProfile Profile => Profiles[Level];

    /// <summary>Whether the frame is supersampled; follows the level only when expensive changes were applied.</summary>
    public bool Supersample { get; private set; }

    public void SetLevel(int level, bool applyExpensiveChanges)
    {
        Level = Math.Clamp(level, 0, Profiles.Length - 1);
        if (applyExpensiveChanges) Supersample = Profile.Supersample;
    }
}

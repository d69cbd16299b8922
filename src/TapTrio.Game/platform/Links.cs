using TapTrio.Engine;

namespace TapTrio.Game.Platform;

/// <summary>Opening one of the build's link addresses through the platform.</summary>
public static class Links
{
    public static void Open(Runtime runtime, Func<LinkSettings, string> link) =>
        runtime.Services.Platform.OpenUrl(link(BuildSettings.Of(runtime).Links));
}

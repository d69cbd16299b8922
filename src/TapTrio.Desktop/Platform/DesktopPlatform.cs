/*
 * Supplies the game with the desktop's interface language, data path and link opening.
 */
using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Platform;

namespace TapTrio.Desktop;
internal sealed class DesktopPlatform(string dataPath, ILog log) : IPlatform
{
    /// <summary>
    /// Worked out on each read; locale variables count only when the culture name is empty.
    /// </summary>
    public string SystemLanguage => SystemLocale.Name(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable);
    public string PersistentDataPath { get; } = dataPath;

    private readonly SystemLinkOpener _opener = SystemLinkOpener.FromEnvironment(log);

    public void OpenUrl(string url) => _opener.Open(url);
}

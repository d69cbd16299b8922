using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Game.Platform;

/// <summary>
/// Opens a web address with the system's opener: xdg-open on Linux, open on macOS, the shell's default handler on
/// Windows. The address goes as one argument of an argument list, never through a shell command line, and only
/// http and https addresses are opened. The environment variable <see cref="CommandVariable"/> may name another
/// program to run instead (a path or a name on PATH; it gets the address as its only argument), which is how the
/// window checks record what the game opens.
/// </summary>
public sealed class SystemLinkOpener(ILog log, string? command = null)
{
    public const string CommandVariable = "TAPTRIO_LINK_OPENER";

    public static SystemLinkOpener FromEnvironment(ILog log)
    {
        var command = Environment.GetEnvironmentVariable(CommandVariable);
        if (!string.IsNullOrWhiteSpace(command)) log.Info($"links open with {command} ({CommandVariable})");
        return new SystemLinkOpener(log, string.IsNullOrWhiteSpace(command) ? null : command);
    }

    /// <summary>Hands the address over and returns at once; a failure is logged and nothing else changes.</summary>
    public bool Open(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            log.Error($"open link: refusing '{address}': only http and https addresses are opened");
            return false;
        }
        var start = StartInfo(uri.AbsoluteUri, command);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                log.Info($"open link: {uri.AbsoluteUri} handed to the system");
                return true;
            }
            log.Info($"open link: {uri.AbsoluteUri} with {start.FileName}");
            // The opener returns quickly; its verdict comes later and must not hold up the frame.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0)
                        log.Error($"open link: {start.FileName} could not open {uri.AbsoluteUri} (exit code {process.ExitCode.ToString(CultureInfo.InvariantCulture)})");
                }
                finally
                {
                    process.Dispose();
                }
            };
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Error($"open link: cannot start {start.FileName} for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>How the opener is started for an address that has passed the check.</summary>
    public static ProcessStartInfo StartInfo(string address, string? command = null)
    {
        if (command == null && OperatingSystem.IsWindows())
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var start = new ProcessStartInfo(command ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }
}

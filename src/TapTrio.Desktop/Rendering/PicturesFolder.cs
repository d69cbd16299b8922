using TapTrio.Game.Data;
namespace TapTrio.Desktop;

/// <summary>Where the player keeps pictures: the screenshot key saves there.</summary>
internal static class PicturesFolder
{
    /// <summary>
    /// On Linux the XDG pictures folder (the environment, else user-dirs.dirs in the config folder), else ~/Pictures;
    /// Windows' own pictures folder there.
    /// </summary>
    public static string Find(Func<string, string?> env, string home, Func<string, string?> readFile, string? windowsPictures = null)
    {
        if (windowsPictures is { Length: > 0 }) return windowsPictures;
        if (Expand(env("XDG_PICTURES_DIR"), home) is { } set) return set;
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } dirs)
            foreach (var raw in dirs.Split('\n'))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                if (Expand(line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"'), home) is { } found) return found;
            }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The folder of the running system.</summary>
    public static string Find() => Find(Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ReadSmall,
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) : null);

    // user-dirs.dirs writes $HOME/...; only an absolute path is taken, so a bad line never lands in the working folder.
    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
        else if (value.StartsWith("~/", StringComparison.Ordinal)) value = Path.Combine(home, value[2..]);
        value = value.TrimEnd('/');
        return Path.IsPathRooted(value) && value != home.TrimEnd('/') ? value : null;
    }

    private static string? ReadSmall(string file)
    {
        try
        {
            return BoundedFile.ReadAllText(file, 64 * 1024, out var text) == FileKind.Regular ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A name that sorts by time and does not overwrite an earlier screenshot of the same second.</summary>
    public static string NewFile(string folder, DateTime now, Func<string, bool> exists)
    {
        var stem = "TapTrio " + now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var file = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(file); n++) file = Path.Combine(folder, $"{stem} ({n}).png");
        return file;
    }
}

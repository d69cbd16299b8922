namespace TapTrio.Desktop;

/// <summary>
/// The system's interface language as a culture or locale name. A Linux build runs without culture data (it needs
/// none: numbers are invariant and text is shaped by the game), so there the culture is the invariant one, and the
/// language comes from the locale variables the system sets, in POSIX order: LC_ALL, then LC_MESSAGES, then LANG.
/// </summary>
internal static class SystemLocale
{
    public static string Name(string cultureName, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(cultureName)) return cultureName;
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable)?.Trim();
            if (string.IsNullOrEmpty(value)) continue;
            // "C" and "POSIX" (with or without a character set) name no language: the game's own default then.
            var bare = value.Split('.', '@')[0];
            return bare is "C" or "POSIX" ? "" : value;
        }
        return "";
    }
}

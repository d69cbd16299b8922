using Xunit.Sdk;

namespace TapTrio.Tests;

/// <summary>What a test needs of the system it runs on; elsewhere it reports skipped, saying why, instead of passed.</summary>
public enum Needs
{
    /// <summary>Unix permissions, pipes and links in the file system: anything but Windows.</summary>
    Unix,
    Linux,
    /// <summary>A display server and sound of the free desktops: neither Windows nor macOS.</summary>
    FreeDesktop,
}

internal static class SystemCheck
{
    public static string? SkipUnless(Needs needs, string why) => Has(needs) ? null : $"{why} (needs {needs})";

    private static bool Has(Needs needs) => needs switch
    {
        Needs.Unix => !OperatingSystem.IsWindows(),
        Needs.Linux => OperatingSystem.IsLinux(),
        Needs.FreeDesktop => !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
        _ => throw new ArgumentOutOfRangeException(nameof(needs)),
    };
}

public sealed class SystemFactAttribute : FactAttribute
{
    public SystemFactAttribute(Needs needs, string why) => Skip = SystemCheck.SkipUnless(needs, why);
}

public sealed class SystemTheoryAttribute : TheoryAttribute
{
    public SystemTheoryAttribute(Needs needs, string why) => Skip = SystemCheck.SkipUnless(needs, why);
}

/// <summary>One case of a theory that only this kind of system can set up.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SystemInlineDataAttribute : DataAttribute
{
    private readonly object?[] _data;

    public SystemInlineDataAttribute(Needs needs, string why, params object?[] data)
    {
        _data = data;
        Skip = SystemCheck.SkipUnless(needs, why);
    }

    public override IEnumerable<object?[]> GetData(System.Reflection.MethodInfo testMethod) => [_data];
}

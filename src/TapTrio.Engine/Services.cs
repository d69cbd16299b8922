namespace TapTrio.Engine;

public interface IAudio
{
    /// <summary>0..1, applied to every sound.</summary>
    float MasterVolume { get; set; }
    /// <summary>0..1, the background music's own volume, under the master volume.</summary>
    float MusicVolume { get; set; }
    void Play(string sound, float volume = 1f);
}

public interface IQuality
{
    int Level { get; }
    IReadOnlyList<string> Names { get; }
    /// <summary>Sets the level; costly changes (anti-aliasing, render scale) are applied only when asked.</summary>
    void SetLevel(int level, bool applyExpensiveChanges);
}

public interface IScreen
{
    int Width { get; }
    int Height { get; }
}

public interface IPlatform
{
    /// <summary>The system language as a culture name ("el-GR", "zh-Hant-TW"); empty when unknown.</summary>
    string SystemLanguage { get; }
    /// <summary>The persistent data directory, ending with a path separator.</summary>
    string PersistentDataPath { get; }
    void OpenUrl(string url);
}

public readonly record struct HttpResult(bool Success, int StatusCode, string Error);

public interface IHttp
{
    /// <summary>Completes with the outcome, never with an exception; cancelling ends it early as a failure.</summary>
    Task<HttpResult> GetAsync(string url, CancellationToken cancel = default);
}

public interface IRandom
{
    /// <summary>Uniform in [min, max], both ends included.</summary>
    float Range(float min, float max);
    /// <summary>Uniform integer in [min, max).</summary>
    int Range(int min, int max);
}

/// <summary>
/// A failure whose cause the log has said already (a data folder that takes no files): code that cannot go on
/// because of it stops as before, and adds no line of its own.
/// </summary>
public interface IAlreadySaid;

public interface ILog
{
    void Info(string message);
    void Error(string message);
}

/// <summary>The platform services a runtime runs on.</summary>
public sealed record Services(IAudio Audio, IQuality Quality, IScreen Screen, IPlatform Platform, IHttp Http, IRandom Random, ILog Log);

/// <summary>Seedable uniform random numbers.</summary>
public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random _r = new(seed);
    public float Range(float min, float max) => min + (float)(_r.Next(0, int.MaxValue) / (double)(int.MaxValue - 1)) * (max - min);
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
}

/// <summary>Quality levels from very low to ultra, as a phone engine names them.</summary>
public static class QualityNames
{
    public static readonly IReadOnlyList<string> All = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
}

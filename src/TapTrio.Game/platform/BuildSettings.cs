using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TapTrio.Engine;

namespace TapTrio.Game.Platform;

/// <summary>
/// Fixed values of a build that a deployment changes without rebuilding: read once at start from
/// <see cref="FileName"/> beside the executable. Every value has a compiled-in default; a missing or damaged
/// file, an unknown key or a bad value is logged once when the file is read, and the default stands in for that
/// value alone (a section that is not an object, for that section alone).
/// To add a value: a property with its default here or in a section class, and a line in that class's Read and Check.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "BuildSettings.json";
    /// <summary>Names another settings file to read instead of the one beside the game (window checks run against local servers so).</summary>
    public const string FileVariable = "TAPTRIO_BUILD_SETTINGS";

    /// <summary>The settings file to read: the one the environment names, else the one in the game's folder.</summary>
    public static string PathIn(string gameFolder, ILog log)
    {
        var named = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrWhiteSpace(named)) return Path.Combine(gameFolder, FileName);
        log.Info($"build settings: reading {named} ({FileVariable})");
        return named;
    }

    /// <summary>The pages the rewards and info screens open.</summary>
    public LinkSettings Links { get; set; } = new();

    /// <summary>The page the connection checks ask for: the home page of a site that is always up.</summary>
    public string ConnectionCheckUrl { get; set; } = DefaultConnectionCheckUrl;
    public const string DefaultConnectionCheckUrl = "https://www.wikipedia.org/";

    /// <summary>The advert server, the ad units, the request keyword and the advert countdown.</summary>
    public AdvertSettings Adverts { get; set; } = new();

    /// <summary>Where adverts are loaded from: the advert server, or the connection-check page when none is set.</summary>
    public string AdServerUrl => Adverts.ServerUrl.Length > 0 ? Adverts.ServerUrl : ConnectionCheckUrl;

    /// <summary>Keys the file holds that no setting reads (typos, or settings of a newer build).</summary>
    public List<string>? Unknown { get; set; }

    /// <summary>The most a settings file may hold: far above any real one, far below what could fill the game's memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads the file at a path; without it, or when it can't be read, every default is used.</summary>
    public static BuildSettings Load(string path, ILog log)
    {
        string text;
        var name = Path.GetFileName(path);
        try
        {
            var kind = Data.BoundedFile.ReadAllText(path, MaxFileBytes, out text);
            if (kind == Data.FileKind.Missing)
            {
                log.Info($"build settings: {name} not found beside the game; using the built-in values");
                return new BuildSettings();
            }
            if (kind != Data.FileKind.Regular)
            {
                log.Error($"build settings: {path} {Data.BoundedFile.Describe(kind, MaxFileBytes)}; using the built-in values");
                return new BuildSettings();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"build settings: cannot read {name} ({e.Message}); using the built-in values");
            return new BuildSettings();
        }
        return Parse(text, log, name);
    }

    /// <summary>Reads settings from JSON text; whatever is missing or wrong keeps its default, and is told once.</summary>
    public static BuildSettings Parse(string json, ILog log, string source = FileName)
    {
        BuildSettings read;
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, Forgiving);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"build settings: {source} is damaged (it holds no object of settings); using the built-in values");
                return new BuildSettings();
            }
            read = Read(doc.RootElement, problems);
        }
        catch (JsonException e)
        {
            log.Error($"build settings: {source} is damaged ({Describe(e)}); using the built-in values");
            return new BuildSettings();
        }
        read.Check(problems);
        if (problems.Count > 0)
            log.Error($"build settings: {source}: {string.Join("; ", problems)}");
        return read;
    }

    // Hand-edited by whoever deploys the game: forgive comments and trailing commas (and key case, below).
    private static readonly JsonDocumentOptions Forgiving = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Read from the parsed document by hand rather than by the serializer: the same rules, and about 2 MiB less of
    // the JSON library in memory for a file read once. Null where text belongs stands until Check.
    // A value of the wrong kind costs that value alone: the rest of the file is still the deployment's.
    private static BuildSettings Read(JsonElement root, List<string> problems)
    {
        var read = new BuildSettings();
        foreach (var p in root.EnumerateObject())
        {
            if (Is(p, nameof(Links))) read.Links = IsSection(p, problems, "the built-in links") ? LinkSettings.Read(p.Value) : new LinkSettings();
            else if (Is(p, nameof(ConnectionCheckUrl))) read.ConnectionCheckUrl = TextOrNothing(p.Value)!;
            else if (Is(p, nameof(Adverts))) read.Adverts = IsSection(p, problems, "the built-in advert settings") ? AdvertSettings.Read(p.Value, problems) : new AdvertSettings();
            else (read.Unknown ??= []).Add(p.Name);
        }
        return read;
    }

    /// <summary>True for a section that is an object; anything else is told, and the section's defaults stand.</summary>
    private static bool IsSection(JsonProperty p, List<string> problems, string fallback)
    {
        if (p.Value.ValueKind == JsonValueKind.Object) return true;
        problems.Add(p.Value.ValueKind == JsonValueKind.Null ? $"{p.Name} is empty, using {fallback}" : $"{p.Name} is not an object, using {fallback}");
        return false;
    }

    internal static bool Is(JsonProperty p, string key) => string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase);

    /// <summary>A text value; a number, object or list where text belongs reads as nothing, and the check says so.</summary>
    internal static string? TextOrNothing(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private void Check(List<string> problems)
    {
        Unknowns("", Unknown, problems);
        Links.Check(problems);
        ConnectionCheckUrl = Address(ConnectionCheckUrl, DefaultConnectionCheckUrl, "ConnectionCheckUrl", problems);
        Adverts.Check(problems);
    }

    internal static void Unknowns(string section, List<string>? keys, List<string> problems)
    {
        if (keys != null)
            foreach (var k in keys) problems.Add($"unknown key {section}{k} ignored");
    }

    /// <summary>A value that must be an http or https address; anything else gives way to the default.</summary>
    internal static string Address(string? value, string fallback, string name, List<string> problems)
    {
        if (WebAddress.TryParse(value, out _)) return value!;
        problems.Add(value is null
            ? $"{name} is empty or not text, using {fallback}"
            : $"{name} '{value}' is not an http or https address, using {fallback}");
        return fallback;
    }

    private static string Describe(JsonException e) =>
        e.LineNumber is { } line ? $"line {line + 1}: {e.Message.Split(". ", 2)[0]}" : e.Message;

    // ---- the settings of a running game ----

    private static readonly ConditionalWeakTable<Runtime, BuildSettings> ByRuntime = new();

    /// <summary>Hands the settings to a runtime's screens.</summary>
    public static void Use(Runtime runtime, BuildSettings settings) => ByRuntime.AddOrUpdate(runtime, settings);

    /// <summary>The settings a runtime was given; the built-in values when it was given none.</summary>
    public static BuildSettings Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new BuildSettings());
}

/// <summary>
/// The ten pages the rewards screen pays for (the six maker's pages are also the info screen's links).
/// These defaults are placeholders: a deployment puts its own store, channel and profile addresses in the file.
/// </summary>
public sealed class LinkSettings
{
    /// <summary>The game's own store page, where the player rates it.</summary>
    public string PlayStoreStarComment { get; set; } = "https://example.com/taptrio/rate";
    /// <summary>The maker's developer page in the store, listing all of its games.</summary>
    public string PlayStore { get; set; } = "https://example.com/taptrio/developer";
    public string Youtube { get; set; } = "https://example.com/taptrio/youtube";
    public string Instagram { get; set; } = "https://example.com/taptrio/instagram";
    public string Twitter { get; set; } = "https://example.com/taptrio/twitter";
    public string Facebook { get; set; } = "https://example.com/taptrio/facebook";
    /// <summary>An invitation to the maker's Discord server.</summary>
    public string Discord { get; set; } = "https://example.com/taptrio/discord";
    /// <summary>The store pages of the maker's other games.</summary>
    public string GardenKeeper { get; set; } = "https://example.com/taptrio/gardenkeeper";
    public string BubbleSorter { get; set; } = "https://example.com/taptrio/bubblesorter";
    public string CloudHarvest { get; set; } = "https://example.com/taptrio/cloudharvest";

    public List<string>? Unknown { get; set; }

    internal static LinkSettings Read(JsonElement section)
    {
        var read = new LinkSettings();
        foreach (var p in section.EnumerateObject())
        {
            var text = BuildSettings.TextOrNothing(p.Value)!;
            if (BuildSettings.Is(p, nameof(PlayStoreStarComment))) read.PlayStoreStarComment = text;
            else if (BuildSettings.Is(p, nameof(PlayStore))) read.PlayStore = text;
            else if (BuildSettings.Is(p, nameof(Youtube))) read.Youtube = text;
            else if (BuildSettings.Is(p, nameof(Instagram))) read.Instagram = text;
            else if (BuildSettings.Is(p, nameof(Twitter))) read.Twitter = text;
            else if (BuildSettings.Is(p, nameof(Facebook))) read.Facebook = text;
            else if (BuildSettings.Is(p, nameof(Discord))) read.Discord = text;
            else if (BuildSettings.Is(p, nameof(GardenKeeper))) read.GardenKeeper = text;
            else if (BuildSettings.Is(p, nameof(BubbleSorter))) read.BubbleSorter = text;
            else if (BuildSettings.Is(p, nameof(CloudHarvest))) read.CloudHarvest = text;
            else (read.Unknown ??= []).Add(p.Name);
        }
        return read;
    }

    internal void Check(List<string> problems)
    {
        var d = new LinkSettings();
        BuildSettings.Unknowns("Links.", Unknown, problems);
        PlayStoreStarComment = BuildSettings.Address(PlayStoreStarComment, d.PlayStoreStarComment, "Links.PlayStoreStarComment", problems);
        PlayStore = BuildSettings.Address(PlayStore, d.PlayStore, "Links.PlayStore", problems);
        Youtube = BuildSettings.Address(Youtube, d.Youtube, "Links.Youtube", problems);
        Instagram = BuildSettings.Address(Instagram, d.Instagram, "Links.Instagram", problems);
        Twitter = BuildSettings.Address(Twitter, d.Twitter, "Links.Twitter", problems);
        Facebook = BuildSettings.Address(Facebook, d.Facebook, "Links.Facebook", problems);
        Discord = BuildSettings.Address(Discord, d.Discord, "Links.Discord", problems);
        GardenKeeper = BuildSettings.Address(GardenKeeper, d.GardenKeeper, "Links.GardenKeeper", problems);
        BubbleSorter = BuildSettings.Address(BubbleSorter, d.BubbleSorter, "Links.BubbleSorter", problems);
        CloudHarvest = BuildSettings.Address(CloudHarvest, d.CloudHarvest, "Links.CloudHarvest", problems);
    }
}

/// <summary>The house adverts: where they come from, the two ad units, the keyword every request carries, the countdown.</summary>
public sealed class AdvertSettings
{
    /// <summary>The advert server; empty means the connection-check page serves as one.</summary>
    public string ServerUrl { get; set; } = "";
    public string RewardedAdUnitId { get; set; } = "taptrio-rewarded";
    public string BannerAdUnitId { get; set; } = "taptrio-banner";
    public string Keyword { get; set; } = "game";
    /// <summary>Seconds a rewarded advert runs before it pays.</summary>
    public double CountdownSeconds { get; set; } = 5;

    public List<string>? Unknown { get; set; }

    internal static AdvertSettings Read(JsonElement section, List<string> problems)
    {
        var read = new AdvertSettings();
        foreach (var p in section.EnumerateObject())
        {
            if (BuildSettings.Is(p, nameof(ServerUrl))) read.ServerUrl = BuildSettings.TextOrNothing(p.Value)!;
            else if (BuildSettings.Is(p, nameof(RewardedAdUnitId))) read.RewardedAdUnitId = BuildSettings.TextOrNothing(p.Value)!;
            else if (BuildSettings.Is(p, nameof(BannerAdUnitId))) read.BannerAdUnitId = BuildSettings.TextOrNothing(p.Value)!;
            else if (BuildSettings.Is(p, nameof(Keyword))) read.Keyword = BuildSettings.TextOrNothing(p.Value)!;
            else if (BuildSettings.Is(p, nameof(CountdownSeconds)))
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var seconds)) read.CountdownSeconds = seconds;
                else problems.Add($"Adverts.CountdownSeconds {p.Value.GetRawText()} is not a number, using {read.CountdownSeconds.ToString(CultureInfo.InvariantCulture)}");
            }
            else (read.Unknown ??= []).Add(p.Name);
        }
        return read;
    }

    internal void Check(List<string> problems)
    {
        var d = new AdvertSettings();
        BuildSettings.Unknowns("Adverts.", Unknown, problems);
        if (ServerUrl is null) { problems.Add("Adverts.ServerUrl is not text, using the connection-check page"); ServerUrl = d.ServerUrl; }
        else if (ServerUrl.Length > 0) ServerUrl = BuildSettings.Address(ServerUrl, d.ServerUrl, "Adverts.ServerUrl", problems);
        RewardedAdUnitId = Name(RewardedAdUnitId, d.RewardedAdUnitId, "Adverts.RewardedAdUnitId", problems);
        BannerAdUnitId = Name(BannerAdUnitId, d.BannerAdUnitId, "Adverts.BannerAdUnitId", problems);
        Keyword = Name(Keyword, d.Keyword, "Adverts.Keyword", problems);
        if (!double.IsFinite(CountdownSeconds) || CountdownSeconds < 1 || CountdownSeconds > 60)
        {
            problems.Add($"Adverts.CountdownSeconds {CountdownSeconds.ToString(CultureInfo.InvariantCulture)} is not 1 to 60, using {d.CountdownSeconds.ToString(CultureInfo.InvariantCulture)}");
            CountdownSeconds = d.CountdownSeconds;
        }
    }

    private static string Name(string? value, string fallback, string name, List<string> problems)
    {
        if (!string.IsNullOrWhiteSpace(value)) return value;
        problems.Add($"{name} is empty or not text, using {fallback}");
        return fallback;
    }
}

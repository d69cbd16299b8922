using TapTrio.Engine.Headless;
using TapTrio.Engine;
using TapTrio.Game;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>A fresh data folder and a headless host running the game.</summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="adverts">
    /// The game's own house adverts; without, an advertising service that never answers, so tests of other screens
    /// see no advert loads, banners or their log lines.
    /// </param>
    /// <param name="http">A real client for a test's own server; the host's scripted one when none.</param>
    public GameFixture(string systemLanguage = "en-US", int width = 1080, int height = 2340, IDictionary<string, string>? files = null,
        bool adverts = false, IHttp? http = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "taptrio-test-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(DataDir);
        if (files != null)
            foreach (var (name, content) in files) File.WriteAllText(DataDir + name, content);
        Host = new HeadlessHost(DataDir, width, height, systemLanguage, http: http);
        if (!adverts) AdPlatform.Use(Host.Runtime, new SilentAds());
    }

    /// <summary>Answers nothing: no initialisation, no load result, banners that stay empty.</summary>
    private sealed class SilentAds : IAdPlatform
    {
        public void Initialize(Action<InitializationStatus> initCompleteAction) { }
        public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> adLoadCallback) { }
        public AdSize AnchoredAdaptiveBannerSize(int width) => new(1080, 169);
        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new EmptyBanner();

        private sealed class EmptyBanner : IBannerView
        {
            public void LoadAd(AdRequest request) { }
            public void Destroy() { }
            public ResponseInfo? GetResponseInfo() => null;
            public event Action? OnBannerAdLoaded { add { } remove { } }
            public event Action<AdError>? OnBannerAdLoadFailed { add { } remove { } }
            public event Action<AdValue>? OnAdPaid { add { } remove { } }
            public event Action? OnAdImpressionRecorded { add { } remove { } }
            public event Action? OnAdClicked { add { } remove { } }
            public event Action? OnAdFullScreenContentOpened { add { } remove { } }
            public event Action? OnAdFullScreenContentClosed { add { } remove { } }
        }
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    /// <summary>Starts the game at its start-up scene (the data check runs at once).</summary>
    public GameFixture Start()
    {
        TapTrioGame.Start(Host.Runtime);
        return this;
    }

    /// <summary>Starts the game and waits out the intro.</summary>
    public GameFixture StartAtMenu()
    {
        Start();
        Host.Run(5.05f);
        Assert.Equal("Menu", Host.Scene.Name);
        return this;
    }

    /// <summary>
    /// Taps a target where nothing lies over it (falling targets overlap): the first uncovered point out from its
    /// centre, pressed and released in one frame. False when it is covered everywhere.
    /// </summary>
    public bool TapUncovered(GameObject target)
    {
        if (UncoveredPoint(target) is not { } p) return false;
        Host.Queue(new PointerEvent(PointerKind.Down, p.X, p.Y));
        Host.Queue(new PointerEvent(PointerKind.Up, p.X, p.Y));
        Host.Step();
        return true;
    }

    /// <summary>The first point out from a target's centre where nothing lies over it; none when it is covered everywhere.</summary>
    public System.Numerics.Vector2? UncoveredPoint(GameObject target)
    {
        var r = target.ScreenRect;
        for (float fy = 0.5f; fy > 0.05f; fy -= 0.1f)
            for (float fx = 0.5f; fx > 0.05f; fx -= 0.1f)
                foreach (var p in new[] { new System.Numerics.Vector2(r.X + r.Width * fx, r.Y + r.Height * fy), new System.Numerics.Vector2(r.X + r.Width * (1 - fx), r.Y + r.Height * (1 - fy)) })
                    if (Host.Runtime.HitTest(p) == target) return p;
        return null;
    }

    /// <summary>The text of a named label of the current scene.</summary>
    public string Text(string objectName) => Host.Object(objectName).Require<TapTrio.Engine.Label>().Text;

    public string Read(string name) => File.ReadAllText(DataDir + name);
    public byte[] Bytes(string name) => File.ReadAllBytes(DataDir + name);
    public void Write(string name, string content) => File.WriteAllText(DataDir + name, content);

    /// <summary>
    /// Makes the data folder refuse new files until disposed: by its permissions, and where those do not bind
    /// (running as root) by the immutable attribute. Fails the test when neither works here.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public IDisposable ReadOnlyFolder()
    {
        var dir = DataDir.TrimEnd(Path.DirectorySeparatorChar);
        var before = File.GetUnixFileMode(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        bool immutable = false;
        if (CanWrite(dir)) immutable = Chattr("+i", dir);
        Assert.False(CanWrite(dir), "the data folder could not be made read-only here");
        return new Undo(() =>
        {
            if (immutable) Chattr("-i", dir);
            File.SetUnixFileMode(dir, before);
        });
    }

    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string dir)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, dir]) { RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

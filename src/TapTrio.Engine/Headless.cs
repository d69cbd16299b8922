using System.Numerics;

namespace TapTrio.Engine.Headless;

public sealed class FakeAudio : IAudio
{
    /// <summary>The volume before the game sets one: no record gives it, so a check that the game set the volume can fail.</summary>
    public const float Untouched = -1f;
    public float MasterVolume { get; set; } = Untouched;
    public float MusicVolume { get; set; } = 1f;
    /// <summary>The last sounds played, oldest first: a few hundred, so a long run of taps never grows the list.</summary>
    public List<string> Played { get; } = new(KeptPlays);
    public const int KeptPlays = 256;

    public void Play(string sound, float volume = 1f)
    {
        if (Played.Count == KeptPlays) Played.RemoveAt(0);
        Played.Add(sound);
    }
}

public sealed class FakeQuality : IQuality
{
    public int Level { get; private set; } = -1;
    public bool LastApplyExpensive { get; private set; }
    public IReadOnlyList<string> Names => QualityNames.All;
    public void SetLevel(int level, bool applyExpensiveChanges)
    {
        Level = Math.Clamp(level, 0, Names.Count - 1);
        LastApplyExpensive = applyExpensiveChanges;
    }
}

public sealed class FakeScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
}

public sealed class FakePlatform(string dataPath, string systemLanguage) : IPlatform
{
    public string SystemLanguage { get; set; } = systemLanguage;
    public string PersistentDataPath { get; } = dataPath;
    public List<string> Opened { get; } = new();
    public void OpenUrl(string url) => Opened.Add(url);
}

/// <summary>Answers every request with a fixed result, or a result chosen per call; a repeated answer costs nothing.</summary>
public sealed class FakeHttp : IHttp
{
    private Task<HttpResult>? _last;

    public Func<string, HttpResult> Answer { get; set; } = _ => new HttpResult(false, 0, "offline");
    /// <summary>How many requests have been made.</summary>
    public int Requests { get; private set; }
    /// <summary>Every address asked for.</summary>
    public HashSet<string> Urls { get; } = new(StringComparer.Ordinal);

    public Task<HttpResult> GetAsync(string url, CancellationToken cancel = default)
    {
        Requests++;
        Urls.Add(url);
        var answer = Answer(url);
        if (_last == null || !_last.Result.Equals(answer)) _last = Task.FromResult(answer);
        return _last;
    }
}

public sealed class MemoryLog : ILog
{
    public List<string> Infos { get; } = new();
    public List<string> Errors { get; } = new();
    public void Info(string message) => Infos.Add(message);
    public void Error(string message) => Errors.Add(message);
}

/// <summary>
/// Runs the engine without a window: a manual clock, pointer events injected on named objects,
/// and fake services that record what the game asked of them.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60f;

    /// <param name="http">A real client for tests that talk to a server of their own; the scripted <see cref="Http"/> when none.</param>
    public HeadlessHost(string dataPath, int width = 1080, int height = 2340, string systemLanguage = "en-US", int seed = 1, IHttp? http = null)
    {
        Screen = new FakeScreen(width, height);
        Platform = new FakePlatform(dataPath, systemLanguage);
        Runtime = new Runtime(new Services(Audio, Quality, Screen, Platform, http ?? Http, new SeededRandom(seed), Log));
    }

    public Runtime Runtime { get; }
    public FakeAudio Audio { get; } = new();
    public FakeQuality Quality { get; } = new();
    public FakeScreen Screen { get; }
    public FakePlatform Platform { get; }
    public FakeHttp Http { get; } = new();
    public MemoryLog Log { get; } = new();
    public Scene Scene => Runtime.Scene ?? throw new InvalidOperationException("no scene loaded");

    // Two lists in turn: events queued during a frame go to the next one, and stepping allocates nothing.
    private List<PointerEvent> _queued = new(), _handed = new();

    /// <summary>Runs frames of a fixed real duration, handing queued pointer events to the first.</summary>
    public void Step(int frames = 1, float seconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            (_handed, _queued) = (_queued, _handed);
            _queued.Clear();
            Runtime.Frame(seconds, _handed);
        }
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void Run(float seconds, float frame = DefaultFrame)
    {
        int frames = (int)Math.Ceiling(seconds / frame - 1e-4);
        Step(frames, frame);
    }

    public GameObject Object(string name) => Scene.Get(name);

    public T Controller<T>() where T : Controller =>
        Scene.Controller<T>() ?? throw new InvalidOperationException($"scene '{Scene.Name}' has no {typeof(T).Name}");

    public Vector2 CenterOf(string name) => Object(name).ScreenRect.Center;

    public void Queue(PointerEvent e) => _queued.Add(e);

    /// <summary>The window gains or loses focus before the next frame.</summary>
    public void Focus(bool focused) => Runtime.SetFocus(focused);

    /// <summary>The back key before the next frame.</summary>
    public void Back() => Runtime.Back();

    public void PointerDown(string name)
    {
        var c = CenterOf(name);
        Queue(new PointerEvent(PointerKind.Down, c.X, c.Y));
    }

    public void PointerUp(string name)
    {
        var c = CenterOf(name);
        Queue(new PointerEvent(PointerKind.Up, c.X, c.Y));
    }

    /// <summary>Presses and releases at the centre of a named object within one frame, then runs that frame.</summary>
    public void Tap(string name)
    {
        PointerDown(name);
        PointerUp(name);
        Step();
    }
}

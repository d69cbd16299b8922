using System.Collections;
using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Platform;

namespace TapTrio.Game.Connectivity;

/// <summary>
/// Asks for the build's connection-check page for as long as its scene runs, one request at a time: the outcome is
/// applied, the request released, and after a pause the next one goes. The request never holds up a frame: the
/// routine waits for it and resumes on the main thread; a scene that ends mid-request cancels it.
/// </summary>
public abstract class ConnectionCheckLoop : Controller
{
    /// <summary>True from the first success of an online period, cleared at every failure.</summary>
    public bool AdExists;

    /// <summary>The check's request: pending while it is on its way, released between cycles.</summary>
    public WebRequest? Request { get; private set; }

    /// <summary>Seconds of game time between the end of one request and the next.</summary>
    protected abstract float Pause { get; }

    protected abstract void Online();
    protected abstract void Offline();

    private WaitSeconds? _pause;

    public override void Start() => StartRoutine(CheckInternetConnection());

    private IEnumerator CheckInternetConnection()
    {
        var address = BuildSettings.Of(Runtime).ConnectionCheckUrl;
        _pause ??= new WaitSeconds(Pause);
        Request = WebRequest.Get(Runtime.Services.Http, address);
        try
        {
            while (true)
            {
                yield return Request.SendWebRequest();
                if (Request.Result.Success) Online();
                else Offline();
                Request.Release();
                yield return _pause;
            }
        }
        finally
        {
            // The scene has ended (or the check was stopped): a request still on its way is cancelled.
            Request.Dispose();
        }
    }
}

/// <summary>
/// The menu's check: the connection indicators and the "2x Money" label, six buttons moved up while the banner is
/// there and put back to where they started when it goes, and the banner itself.
/// </summary>
public sealed class MenuConnectionCheck : ConnectionCheckLoop
{
    public GameObject GameModeCanvas = null!;
    public GameObject TrueImage = null!, FalseImage = null!;
    public GameObject ConnectionAvailable = null!, ConnectionNotAvailable = null!;
    public GameObject Money1x = null!, Money2x = null!;
    public GameObject İnfoButton = null!, SettingsButton = null!, PlayButton = null!, LeftButton = null!, RightButton = null!, HomeButton = null!;
    [FoundAtStart] public Image İnfoButtonImage = null!, SettingsButtonImage = null!, PlayButtonImage = null!, LeftButtonImage = null!,
        RightButtonImage = null!, HomeButtonImage = null!;
    public Banner BannerScript = null!;
    public Vector2 İnfoButtonImageVector2, SettingsButtonImageVector2, PlayButtonImageVector2, LeftButtonImageVector2,
        RightButtonImageVector2, HomeButtonImageVector2;

    protected override float Pause => 1f;

    public override void Awake()
    {
        İnfoButtonImage = İnfoButton.Require<Image>();
        SettingsButtonImage = SettingsButton.Require<Image>();
        PlayButtonImage = PlayButton.Require<Image>();
        LeftButtonImage = LeftButton.Require<Image>();
        RightButtonImage = RightButton.Require<Image>();
        HomeButtonImage = HomeButton.Require<Image>();
    }

    public override void Start()
    {
        GameModeCanvas.SetActive(true);
        GameModeCanvas.SetActive(false);
        İnfoButtonImageVector2 = Where(İnfoButtonImage);
        SettingsButtonImageVector2 = Where(SettingsButtonImage);
        PlayButtonImageVector2 = Where(PlayButtonImage);
        LeftButtonImageVector2 = Where(LeftButtonImage);
        RightButtonImageVector2 = Where(RightButtonImage);
        HomeButtonImageVector2 = Where(HomeButtonImage);
        _homes = [Home(İnfoButtonImage), Home(SettingsButtonImage), Home(PlayButtonImage), Home(LeftButtonImage), Home(RightButtonImage), Home(HomeButtonImage)];
        base.Start();
    }

    // Where each button sits in the reference screen. The saved positions are window pixels of the start; a button
    // is put back through this instead, so a window resized meanwhile still gets its buttons at their own places.
    private Vector2[] _homes = [];
    private static Vector2 Home(Image image) => image.GameObject.Layout.Offset;

    private static Vector2 Where(Image image) => image.GameObject.Position;

    protected override void Online()
    {
        TrueImage.SetActive(true);
        FalseImage.SetActive(false);
        ConnectionAvailable.SetActive(true);
        ConnectionNotAvailable.SetActive(false);
        Money2x.SetActive(true);
        Money1x.SetActive(false);
        if (AdExists) return;
        AdExists = true;
        try
        {
            int height = Runtime.Screen.Height;
            Up(İnfoButtonImage, height / 22.5f);
            Up(SettingsButtonImage, height / 22.5f);
            Up(PlayButtonImage, height / 75);
            Up(LeftButtonImage, height / 22.5f);
            Up(RightButtonImage, height / 22.5f);
            Up(HomeButtonImage, height / 22.5f);
            BannerScript.LoadAd();
        }
        catch (Exception)
        {
            // The menu goes on without the move or the banner; the next online period tries again.
        }
    }

    private void Back(Image image, int i) => image.GameObject.Layout.Offset = _homes[i];

    private static void Up(Image image, float by)
    {
        var p = image.GameObject.Position;
        image.GameObject.Position = new Vector2(p.X, p.Y + by);
    }

    protected override void Offline()
    {
        AdExists = false;
        Back(İnfoButtonImage, 0);
        Back(SettingsButtonImage, 1);
        Back(PlayButtonImage, 2);
        Back(LeftButtonImage, 3);
        Back(RightButtonImage, 4);
        Back(HomeButtonImage, 5);
        BannerScript.DestroyAd();
        TrueImage.SetActive(false);
        FalseImage.SetActive(true);
        ConnectionAvailable.SetActive(false);
        ConnectionNotAvailable.SetActive(true);
        Money2x.SetActive(false);
        Money1x.SetActive(true);
    }
}

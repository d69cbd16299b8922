/*
 * Drives the connection checks of the menu and of a round through a headless game, and reads the
 * settings file they depend on. Scripted tests set the answer on the host's fake HTTP and advance
 * game time with Run, then look at images, button positions, pay and the adverts recorded by
 * ScriptedAds. Tests of the real request put SystemHttp in the fixture, point the settings at a
 * LocalServer and wait on the clock with RealTime.Until. In both, the answer or the settings must
 * be in place before the scene loads, because its first check goes out at once.
 */
using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Platform;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.Press;
using TapTrio.LocalWeb;

namespace TapTrio.Tests;

/// <summary>
/// The menu checks about every second and a round about every five, which is why the waits below
/// are 1.1 and 5.1 seconds.
/// </summary>
public class ConnectionCheckTests
{
    /// <summary>
    /// Down has status 0, the value used when no response arrived at all.
    /// </summary>
    private static readonly HttpResult Up = new(true, 200, ""), Down = new(false, 0, "Connection refused");
    /// <summary>
    /// The objects that make room for the banner while online and must return exactly afterwards.
    /// </summary>
    private static readonly string[] Moved = ["InfoButton", "SettingsButton", "PlayButton", "LeftButton", "RightButton", "HomeButton"];

    /// <summary>
    /// Starts offline unless told otherwise. The adverts and the answer are set before the menu
    /// opens so that its first check already meets them. The caller disposes the fixture.
    /// </summary>
    private static (GameFixture G, ScriptedAds Ads) Menu(int height = 2340, bool online = false)
    {
        var g = new GameFixture(height: height, adverts: true);
        var ads = new ScriptedAds();
        AdPlatform.Use(g.Host.Runtime, ads);
        g.Host.Http.Answer = _ => online ? Up : Down;
        g.StartAtMenu();
        g.Host.Step(3);
        return (g, ads);
    }

    /// <summary>
    /// A snapshot by name; two snapshots compare equal only if every position matches exactly.
    /// </summary>
    private static Dictionary<string, Vector2> Where(GameFixture g) => Moved.ToDictionary(n => n, n => g.Host.Object(n).Position);

    private static bool Shown(GameFixture g, string name) => g.Host.Object(name).ActiveSelf;

    [Fact]
    public void Offline_the_menu_says_so_every_second_and_leaves_the_buttons_and_the_banner_alone()
    {
        var (g, ads) = Menu();
        using var _ = g;
        var start = Where(g);
        g.Host.Run(3.2f);
        // At least three, not exactly three, since the count also includes checks made while the
        // menu was starting.
        Assert.True(g.Host.Http.Requests >= 3, $"{g.Host.Http.Requests} checks in 3 s");
        // Three or more requests leave a single entry, so Urls holds distinct addresses and the
        // assertion shows that no other page was asked.
        Assert.Equal([BuildSettings.DefaultConnectionCheckUrl], g.Host.Http.Urls);
        Assert.Equal((false, true, false, true, true, false),
            (Shown(g, "TrueImage"), Shown(g, "FalseImage"), Shown(g, "ConnectionAvailable"), Shown(g, "ConnectionNotAvailable"), Shown(g, "Money1x"), Shown(g, "Money2x")));
        Assert.Equal(start, Where(g));
        Assert.Empty(ads.Banners);
    }

    /// <summary>
    /// The shifts follow the screen height. For these cases the usual one is height × 2/45, so 2340
    /// gives 104, and PlayButton's is height / 75 in whole pixels, so 2340 gives 31.2 and moves it
    /// by 31.
    /// </summary>
    [Theory]
    [InlineData(2400, 106.666667f, 32f)]
    [InlineData(2340, 104f, 31f)]
    [InlineData(1080, 48f, 14f)]
    public void Online_periods_move_the_buttons_up_once_each_and_never_let_them_drift(int height, float up, float playUp)
    {
        var (g, ads) = Menu(height);
        using var _ = g;
        // Taken once, before the first online period, and used for all three. An error left over
        // from one period would add up and show in the next.
        var saved = Where(g);
        for (int period = 0; period < 3; period++)
        {
            g.Host.Http.Answer = _ => Up;
            g.Host.Run(1.1f);
            Assert.Equal((true, false, true, false, false, true),
                (Shown(g, "TrueImage"), Shown(g, "FalseImage"), Shown(g, "ConnectionAvailable"), Shown(g, "ConnectionNotAvailable"), Shown(g, "Money1x"), Shown(g, "Money2x")));
            g.Host.Run(3.2f); // more successes change nothing
            foreach (var name in Moved)
            {
                var expected = saved[name] + new Vector2(0, name == "PlayButton" ? playUp : up);
                // Compared to two decimals because the shift can be a fraction, such as
                // 106.666667.
                Assert.Equal(expected.X, g.Host.Object(name).Position.X, 2);
                Assert.Equal(expected.Y, g.Host.Object(name).Position.Y, 2);
            }
            // More than four seconds online have passed, yet there is one live banner with one
            // request: only the change to online asks for an advert, not each success.
            var banner = Assert.Single(ads.Live);
            Assert.Single(banner.Requests);
            Assert.Equal(["game"], banner.Requests[0].Keywords);

            g.Host.Http.Answer = _ => Down;
            g.Host.Run(1.1f);
            // Exact equality, unlike the online comparison: going offline must restore the saved
            // places and not merely subtract a rounded shift.
            Assert.Equal(saved, Where(g));
            Assert.Empty(ads.Live);
            Assert.True(Shown(g, "Money1x") && !Shown(g, "Money2x"));
        }
        // One banner for each online period. Going offline discards the banner, so it is not
        // reused later.
        Assert.Equal(3, ads.Banners.Count);
    }

    [Fact]
    public void Buttons_go_back_to_their_places_after_the_window_was_resized_while_they_were_up()
    {
        var (g, _) = Menu(1170);
        using var fixture = g;
        // 540x1170 has the same shape as the later 1080x2340 at half the scale. The menu is
        // reloaded so that it lays itself out at the small size before the buttons move up.
        g.Host.Screen.Width = 540;
        g.Host.Runtime.LoadScene("Menu");
        g.Host.Step(3);
        g.Host.Http.Answer = _ => Up;
        g.Host.Run(1.1f);
        // The size doubles while the buttons are up. Putting back pixel positions remembered at
        // the old size would leave them at half the right distance.
        g.Host.Screen.Width = 1080;
        g.Host.Screen.Height = 2340;
        g.Host.Http.Answer = _ => Down;
        g.Host.Run(1.1f);
        var restored = Where(g);
        g.Host.Runtime.LoadScene("Menu"); // a fresh menu at this size: the places the buttons belong
        g.Host.Step();
        var fresh = Where(g);
        // A small tolerance, since rescaling works in floating point.
        Assert.All(Moved, n => Assert.True(Vector2.Distance(fresh[n], restored[n]) < 0.01f, $"{n}: {restored[n]} not {fresh[n]}"));
    }

    /// <summary>
    /// The round's counterpart of Menu, with the answer set before PressGameScene loads so that the
    /// opening check already gets it.
    /// </summary>
    private static (GameFixture G, ScriptedAds Ads, PressGameScript Round) Press(HttpResult answer)
    {
        var g = new GameFixture(adverts: true);
        var ads = new ScriptedAds();
        AdPlatform.Use(g.Host.Runtime, ads);
        g.Host.Http.Answer = _ => answer;
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step(3);
        return (g, ads, g.Host.Controller<PressGameScript>());
    }

    [Fact]
    public void A_round_losing_the_connection_pays_1x_from_the_next_check_and_asks_for_both_adverts_when_it_returns()
    {
        var (g, ads, round) = Press(Up);
        using var _ = g;
        // The opening check has succeeded, so the round pays double and has asked for one rewarded
        // advert.
        Assert.Equal((true, 2), (round.ConnectionCheck, round.MoneyX));
        Assert.Single(ads.Loads);
        // Kept so that its Destroyed flag can be followed through the loss and return of the
        // connection.
        var ad = ads.Deliver();
        var banner = Assert.Single(ads.Live);
        Assert.Single(banner.Requests);
        g.Host.Run(10.2f); // two more successful checks: nothing more is asked for
        Assert.Single(ads.Loads);
        Assert.Single(banner.Requests);

        g.Host.Http.Answer = _ => Down;
        g.Host.Run(5.1f);
        Assert.Equal((false, 1), (round.ConnectionCheck, round.MoneyX));
        Assert.Empty(ads.Live);
        Assert.False(ad.Destroyed); // the rewarded advert stays for the game-over panel
        // Ends the round while offline, which fixes the pay at 1x and opens the game-over panel.
        g.Host.Tap("OutButton");
        g.Host.Step();
        Assert.StartsWith("1x ", g.Text("MoneyText"));

        g.Host.Http.Answer = _ => Up;
        g.Host.Run(5.1f);
        // The return asks for a second rewarded advert and destroys the first, so at most one is
        // held. The banner is a new one as well, with a single request.
        Assert.Equal(2, ads.Loads.Count);
        Assert.True(ad.Destroyed);
        Assert.Single(Assert.Single(ads.Live).Requests);
        // Credited at 1x: the panel says so whatever the connection does after.
        Assert.StartsWith("1x ", g.Text("MoneyText"));
    }

    [Fact]
    public void A_rewarded_load_that_throws_skips_the_banner_and_both_are_tried_at_the_next_check()
    {
        var g = new GameFixture(adverts: true);
        using var _ = g;
        var ads = new ScriptedAds { LoadThrows = true };
        AdPlatform.Use(g.Host.Runtime, ads);
        g.Host.Http.Answer = _ => Up;
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step(3);
        var check = g.Host.Controller<GameConnectionCheck>();
        // The connection itself counts as good; the throw concerns only the advert. AdExists stays
        // false, and that is what lets the next check try again.
        Assert.True(g.Host.Controller<PressGameScript>().ConnectionCheck);
        Assert.False(check.AdExists);
        // The rewarded load comes before the banner in the same attempt, so its exception prevents
        // the banner from being made.
        Assert.Empty(ads.Banners);
        Assert.Empty(g.Host.Log.Errors); // swallowed

        ads.LoadThrows = false;
        g.Host.Run(5.1f);
        Assert.True(check.AdExists);
        Assert.Single(ads.Loads);
        Assert.Single(Assert.Single(ads.Live).Requests);
    }

    // ---- the real request against a server of the test's own ----

    /// <param name="adverts">Where the banner asks for its adverts; without one, the check's page, as a build without an advert server.</param>
    private static GameFixture Real(LocalServer server, string scene = "Menu", LocalServer? adverts = null)
    {
        // SystemHttp replaces the scripted HTTP, so from here on requests really travel and take
        // real time. The settings are put in place before the scene is loaded, because its first
        // check reads the address.
        var g = new GameFixture(http: new SystemHttp());
        BuildSettings.Use(g.Host.Runtime, new BuildSettings
        {
            ConnectionCheckUrl = server.Url,
            Adverts = new AdvertSettings { ServerUrl = adverts?.Url ?? "" },
        });
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        return g;
    }

    [Theory]
    [InlineData(LocalServer.Answer.Ok, true)]
    [InlineData(LocalServer.Answer.ServerError, false)]
    public void The_menu_is_online_only_for_a_success_status(LocalServer.Answer answer, bool online)
    {
        using var server = new LocalServer(answer);
        using var g = Real(server);
        // Exactly one of the two pay images must be on, and a second request must have arrived, so
        // the first answer has had time to take effect. Without this the offline case could pass
        // on the menu's starting state.
        Assert.True(RealTime.Until(g.Host, () => server.Requests >= 2 && Shown(g, "Money1x") != Shown(g, "Money2x")));
        Assert.Equal(online, Shown(g, "Money2x"));
        Assert.Equal(online, Shown(g, "TrueImage"));
    }

    [Fact]
    public void A_server_that_stops_turns_the_menu_offline_within_a_second_and_one_request_goes_at_a_time()
    {
        using var server = new LocalServer();
        // The banner's advert request is another asker: on the check's page it could overlap a check.
        using var adverts = new LocalServer();
        using var g = Real(server, adverts: adverts);
        Assert.True(RealTime.Until(g.Host, () => Shown(g, "Money2x")));
        Assert.True(RealTime.Until(g.Host, () => server.Requests >= 3));
        // Measured over three or more checks, so an overlap between neighbours would have raised
        // it to 2.
        Assert.Equal(1, server.MostAtOnce);
        server.Stop();
        var stopped = DateTime.UtcNow;
        Assert.True(RealTime.Until(g.Host, () => Shown(g, "Money1x"), 5));
        // The next check may be up to a second away, and the rest of the 1.5 seconds is margin.
        // The wait above allows 5 so that a slow result fails here with its measured time.
        Assert.True(DateTime.UtcNow - stopped < TimeSpan.FromSeconds(1.5), $"offline after {(DateTime.UtcNow - stopped).TotalSeconds:0.00} s");
        Assert.False(Shown(g, "Money2x"));
    }

    [Fact]
    public void A_page_that_stalls_after_its_headers_turns_the_menu_offline_within_15_s_and_the_checks_go_on()
    {
        using var server = new LocalServer();
        using var g = Real(server);
        Assert.True(RealTime.Until(g.Host, () => Shown(g, "Money2x")));
        // Switched while the menu is online: later requests get their headers and then a body that
        // never finishes, so a success status alone must not keep the menu online.
        server.Mode = LocalServer.Answer.Trickle;
        var stalled = DateTime.UtcNow;
        int before = server.Requests;
        // Waits longer than the 15 seconds allowed, so that a late change is reported with its
        // actual duration.
        Assert.True(RealTime.Until(g.Host, () => Shown(g, "Money1x"), 20), "still online after 20 s");
        var took = DateTime.UtcNow - stalled;
        Assert.True(took < TimeSpan.FromSeconds(15), $"offline after {took.TotalSeconds:0.0} s");
        Assert.False(Shown(g, "Money2x"));
        // Giving up must also close the connection. The server notices that on its own time, hence
        // the separate wait.
        Assert.True(SpinWait.SpinUntil(() => server.HungUp >= 1, 3000), "the trickling request was not let go");
        // The stalled request is itself before + 1, so only a higher count proves that another
        // check was sent.
        Assert.True(RealTime.Until(g.Host, () => server.Requests > before + 1, 3), "no check after the stalled one");
    }

    [Fact]
    public void A_redirect_loop_stops_after_a_few_hops_and_counts_as_offline()
    {
        using var server = new LocalServer(LocalServer.Answer.RedirectLoop);
        using var g = Real(server);
        var check = g.Host.Controller<MenuConnectionCheck>();
        // One check: asked, then its outcome applied and the request released, a second before the next.
        Assert.True(RealTime.Until(g.Host, () => server.Requests > 0));
        // The pattern also fails for null, so the wait ends only on a request that exists and has
        // finished.
        Assert.True(RealTime.Until(g.Host, () => check.Request is { Pending: false }));
        int oneCheck = server.Requests;
        // At least 2 shows that a redirect was followed. The upper end is the first request plus
        // MaxRedirects hops.
        Assert.InRange(oneCheck, 2, SystemHttp.MaxRedirects + 1);
        Assert.False(Shown(g, "Money2x"));
    }

    [Theory]
    [InlineData(LocalServer.Answer.RedirectHere, true)]
    [InlineData(LocalServer.Answer.RedirectAway, false)]
    public void A_redirect_counts_as_online_only_when_the_answer_comes_from_the_site_asked(LocalServer.Answer answer, bool online)
    {
        using var server = new LocalServer(answer);
        using var g = Real(server);
        var check = g.Host.Controller<MenuConnectionCheck>();
        // The redirect and the page it leads to: one whole check.
        Assert.True(RealTime.Until(g.Host, () => server.Requests >= 2 && check.Request is { Pending: false }));
        // The request may finish between frames; this step gives the menu a frame in which to
        // apply the outcome.
        g.Host.Step();
        Assert.Equal(online, Shown(g, "Money2x"));
        Assert.Equal(!online, Shown(g, "Money1x"));
    }

    [Theory]
    [InlineData("https://www.wikipedia.org/", "https://www.wikipedia.org/portal", true)]
    [InlineData("http://wikipedia.org/", "https://www.wikipedia.org/", true)]
    [InlineData("https://www.wikipedia.org/", "https://en.wikipedia.org/wiki/Main", true)]
    [InlineData("https://WWW.Example.com/", "https://example.com:8443/", true)]
    [InlineData("https://www.wikipedia.org/", "http://login.hotel-wifi.net/", false)]
    [InlineData("https://www.wikipedia.org/", "https://wikipedia.org.evil.net/", false)]
    [InlineData("https://example.com/", "https://notexample.com/", false)]
    [InlineData("http://127.0.0.1:80/", "http://localhost:80/", false)]
    [InlineData("http://10.0.0.1/", "http://1.10.0.0.1/", false)]
    public void The_site_of_a_redirected_answer(string asked, string answered, bool same) =>
        Assert.Equal(same, SystemHttp.SameSite(new Uri(asked), new Uri(answered)));

    // Offline the name is looked up before the HTTP stack is loaded: the check fails as it always did, with the
    // stack's own reason, and a name that resolves is asked as before.
    [Theory]
    [InlineData("https://www.wikipedia.org/", null, "www.wikipedia.org")]
    [InlineData("http://Example.COM:8080/page", null, "example.com")]
    [InlineData("https://bücher.example/", null, "xn--bcher-kva.example")]
    [InlineData("http://127.0.0.1:8080/", null, null)]
    [InlineData("http://[::1]/", null, null)]
    [InlineData("ftp://files.example/", null, null)]
    [InlineData("not an address", null, null)]
    [InlineData("https://www.wikipedia.org/", "https_proxy", null)]
    [InlineData("http://www.wikipedia.org/", "HTTP_PROXY", null)]
    [InlineData("https://www.wikipedia.org/", "all_proxy", null)]
    public void The_name_looked_up_ahead_of_a_request(string url, string? proxyVariable, string? looked) =>
        Assert.Equal(looked, SystemHttp.LookupHost(url, v => v == proxyVariable ? "http://proxy.example:3128" : null));

    /// <summary>
    /// The .invalid top-level domain is reserved and never resolves, so these cases fail at the
    /// name lookup.
    /// </summary>
    [Theory]
    [InlineData("https://taptrio-check.invalid/")]
    [InlineData("http://no-such-host.invalid:8080/page")]
    public async Task A_name_that_does_not_resolve_fails_with_the_reason_the_http_stack_gives(string url)
    {
        string expected;
        // The wording of a lookup failure differs between systems, so the expected text is taken
        // from a plain HttpClient on the same machine. The inner exception, when there is one,
        // carries the socket's own reason.
        using (var client = new HttpClient())
        {
            var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url));
            expected = e.InnerException?.Message ?? e.Message;
        }
        // HttpResult compares by value, so success flag, status 0 and message are checked
        // together.
        Assert.Equal(new HttpResult(false, 0, expected), await new SystemHttp().GetAsync(url));
    }

    [Fact]
    public async Task A_server_asked_by_its_name_answers()
    {
        using var server = new LocalServer();
        // The server's address is numeric and would skip the lookup made ahead of a request;
        // "localhost" sends the call through it.
        var result = await new SystemHttp().GetAsync(server.Url.Replace("127.0.0.1", "localhost", StringComparison.Ordinal));
        Assert.Equal(new HttpResult(true, 200, ""), result);
        // Looking the name up first must not cost the server an extra request.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_hanging_server_holds_up_no_frame_and_the_request_goes_when_the_scene_ends()
    {
        // This server accepts the request and gives no answer, so the check stays pending for as
        // long as the round lasts.
        using var server = new LocalServer(LocalServer.Answer.Hang);
        using var g = Real(server, "PressGameScene");
        Assert.True(RealTime.Until(g.Host, () => server.Open == 1));
        var check = g.Host.Controller<GameConnectionCheck>();
        // Held here because the controller belongs to the round, while the request is examined
        // again after that scene has gone.
        var pending = check.Request;
        Assert.True(pending!.Pending);
        // The round plays on meanwhile.
        for (int i = 0; i < 5; i++) g.Host.Tap("TapImage");
        // Five taps give five points with the request still open, so the frames did not wait for
        // it.
        Assert.Equal(5, g.Host.Controller<PressGameScript>().Score);
        Assert.Equal(1, server.MostAtOnce);
        // With no answer yet, the round ends unconnected: the panel pays 1x.
        g.Host.Tap("OutButton");
        g.Host.Step();
        Assert.StartsWith("1x ", g.Text("MoneyText"));

        // The menu's own check asks at once; the server may see it before it has seen the held one go, so the count
        // of requests at once is the round's, taken above.
        g.Host.Runtime.LoadScene("Menu");
        // Leaving the scene disposes the request at once, while the server sees the closed
        // connection a little later; hence the timed wait that follows.
        Assert.True(pending!.Disposed);
        Assert.True(SpinWait.SpinUntil(() => server.HungUp == 1, 3000), "the held request was not let go");
    }
}

/// <summary>
/// Checks that the settings file is read value by value: what is usable is kept, what is not falls
/// back to the built-in value, and each problem is logged once under its dotted name.
/// </summary>
public class AdvertSettingsTests
{
    [Fact]
    public void The_shipped_file_sets_the_check_page_and_every_advert_value()
    {
        var log = new TapTrio.Engine.Headless.MemoryLog();
        var path = Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        var read = BuildSettings.Load(path, log);
        Assert.Empty(log.Errors);
        var text = File.ReadAllText(path);
        Assert.Contains("\"ConnectionCheckUrl\"", text);
        // The names come from reflection, so an advert setting added to the class but left out of
        // the shipped file fails here. Unknown is skipped because it is not a setting of its own.
        foreach (var p in typeof(AdvertSettings).GetProperties().Where(p => p.Name != nameof(AdvertSettings.Unknown)))
            Assert.Contains($"\"{p.Name}\"", text);
        Assert.Equal(read.ConnectionCheckUrl, read.AdServerUrl); // an empty server: the check page serves the adverts
    }

    // Every setting at a value of its own, so a fallback to the built-in one shows.
    private static readonly Dictionary<string, string> Own = new()
    {
        ["ConnectionCheckUrl"] = "\"https://check.example/\"",
        ["Links.PlayStoreStarComment"] = "\"https://l.example/rate\"", ["Links.PlayStore"] = "\"https://l.example/dev\"",
        ["Links.Youtube"] = "\"https://l.example/yt\"", ["Links.Instagram"] = "\"https://l.example/ig\"",
        ["Links.Twitter"] = "\"https://l.example/tw\"", ["Links.Facebook"] = "\"https://l.example/fb\"",
        ["Links.Discord"] = "\"https://l.example/dc\"", ["Links.GardenKeeper"] = "\"https://l.example/gk\"",
        ["Links.BubbleSorter"] = "\"https://l.example/bs\"", ["Links.CloudHarvest"] = "\"https://l.example/ch\"",
        ["Adverts.ServerUrl"] = "\"https://ads.example/\"", ["Adverts.RewardedAdUnitId"] = "\"own-rewarded\"",
        ["Adverts.BannerAdUnitId"] = "\"own-banner\"", ["Adverts.Keyword"] = "\"tapping\"", ["Adverts.CountdownSeconds"] = "7",
    };

    /// <summary>The settings as a file, with one value (or a whole section, named alone) replaced by other JSON.</summary>
    private static string Json(string? key = null, string? replacement = null)
    {
        // The replacement is required whenever a key is given; with no key, each value comes from
        // Own.
        string Value(string name) => name == key ? replacement! : Own[name];
        // A key naming a whole section replaces its object outright. Otherwise the section's
        // entries are picked by prefix and lose it: for "Links" the cut is at 6, so
        // "Links.Youtube" becomes "Youtube".
        string Section(string name) => name == key ? replacement!
            : "{ " + string.Join(", ", Own.Keys.Where(k => k.StartsWith(name + ".", StringComparison.Ordinal)).Select(k => $"\"{k[(name.Length + 1)..]}\": {Value(k)}")) + " }";
        return $"{{ \"Links\": {Section("Links")}, \"ConnectionCheckUrl\": {Value("ConnectionCheckUrl")}, \"Adverts\": {Section("Adverts")} }}";
    }

    /// <summary>
    /// Flattens the settings to the dotted names Own uses, so that results compare entry by entry.
    /// Numbers are written in the invariant culture, so a countdown of 7 is "7" everywhere.
    /// </summary>
    private static Dictionary<string, string> Values(BuildSettings s)
    {
        var values = new Dictionary<string, string> { ["ConnectionCheckUrl"] = s.ConnectionCheckUrl };
        foreach (var (name, section) in new (string, object)[] { ("Links", s.Links), ("Adverts", s.Adverts) })
            foreach (var p in section.GetType().GetProperties().Where(p => p.Name != "Unknown"))
                values[$"{name}.{p.Name}"] = Convert.ToString(p.GetValue(section), System.Globalization.CultureInfo.InvariantCulture)!;
        return values;
    }

    /// <summary>
    /// Each replacement is valid JSON of the wrong kind, except 1e999, which is a number too large
    /// to hold. The last three replace a whole section.
    /// </summary>
    [Theory]
    [InlineData("Adverts.CountdownSeconds", "\"5\"")]
    [InlineData("Adverts.CountdownSeconds", "true")]
    [InlineData("Adverts.CountdownSeconds", "[5]")]
    [InlineData("Adverts.CountdownSeconds", "1e999")]
    [InlineData("Adverts.Keyword", "[\"game\"]")]
    [InlineData("Adverts.ServerUrl", "5")]
    [InlineData("Links.Youtube", "{ \"url\": \"https://l.example/yt\" }")]
    [InlineData("ConnectionCheckUrl", "false")]
    [InlineData("Links", "5")]
    [InlineData("Links", "[]")]
    [InlineData("Adverts", "\"none\"")]
    public void One_mistyped_value_or_section_falls_back_alone_and_is_told_once(string key, string mistyped)
    {
        var own = Values(BuildSettings.Parse(Json(), new TapTrio.Engine.Headless.MemoryLog()));
        var builtIn = Values(new BuildSettings());
        // Guards the test itself: if a value in Own equalled the built-in one, or a new setting
        // were missing from Own, a fallback could not be told from a value that was read.
        Assert.All(own, v => Assert.NotEqual(builtIn[v.Key], v.Value));
        var log = new TapTrio.Engine.Headless.MemoryLog();
        var read = Values(BuildSettings.Parse(Json(key, mistyped), log));
        // Only the damaged key, or everything beneath it, may be built-in. With "Links" replaced
        // by 5, every "Links." entry falls back while ConnectionCheckUrl and the Adverts values
        // remain the file's own.
        foreach (var (name, value) in read)
            Assert.Equal(name == key || name.StartsWith(key + ".", StringComparison.Ordinal) ? builtIn[name] : own[name], value);
        // A lost section gives one message for the section, not one for each value in it.
        Assert.Contains(key, Assert.Single(log.Errors));
    }

    /// <summary>
    /// Most of these have the right JSON type but an unusable value: a scheme other than http or
    /// https, a blank keyword, a countdown of 0 or 600. A misspelt name and a null section are
    /// reported too, and are not passed over silently.
    /// </summary>
    [Theory]
    [InlineData("{ \"ConnectionCheckUrl\": \"ftp://x.example/\" }", "ConnectionCheckUrl")]
    [InlineData("{ \"Adverts\": { \"ServerUrl\": \"file:///etc\" } }", "Adverts.ServerUrl")]
    [InlineData("{ \"Adverts\": { \"Keyword\": \"  \" } }", "Adverts.Keyword")]
    [InlineData("{ \"Adverts\": { \"BannerAdUnitId\": 4 } }", "Adverts.BannerAdUnitId")]
    [InlineData("{ \"Adverts\": { \"CountdownSeconds\": 0 } }", "Adverts.CountdownSeconds")]
    [InlineData("{ \"Adverts\": { \"CountdownSeconds\": 600 } }", "Adverts.CountdownSeconds")]
    [InlineData("{ \"Adverts\": { \"Countdown\": 3 } }", "Adverts.Countdown")]
    [InlineData("{ \"Adverts\": null }", "Adverts")]
    public void A_bad_advert_value_is_told_once_and_the_built_in_one_stands(string json, string told)
    {
        var log = new TapTrio.Engine.Headless.MemoryLog();
        var read = BuildSettings.Parse(json, log);
        // A fresh instance supplies the expected values, so changing a built-in default does not
        // break the test.
        var d = new AdvertSettings();
        Assert.Equal((BuildSettings.DefaultConnectionCheckUrl, d.ServerUrl, d.Keyword, d.BannerAdUnitId, d.CountdownSeconds),
            (read.ConnectionCheckUrl, read.Adverts.ServerUrl, read.Adverts.Keyword, read.Adverts.BannerAdUnitId, read.Adverts.CountdownSeconds));
        Assert.Contains(told, Assert.Single(log.Errors));
    }
}

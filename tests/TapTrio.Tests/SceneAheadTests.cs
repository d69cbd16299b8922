/*
 * Checks that a scene can be built before it is asked for and that such a scene stays asleep until
 * its load. The first tests use a small rig of three bare scenes whose reader components count
 * their lifecycle calls. The later ones run the real game through the intro and the menu, wait out
 * the delays after which a scene is prepared, and look at the runtime's Ahead slot. Records are
 * rewritten between build and load, so a value on the screen shows when it was read. The
 * same-object assertions prove that the load used the prepared tree and did not build a second
 * one.
 */
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Shell;

namespace TapTrio.Tests;

/// <summary>A scene built ahead of its load: shown by the load, started only then, dropped when it would be wrong.</summary>
public class SceneAheadTests
{
    /// <summary>
    /// Counts its own lifecycle calls and copies Source when it starts. Read stays at -1 until
    /// then, so it tells a reader that never started from one that started early.
    /// </summary>
    private sealed class Reader : Controller
    {
        /// <summary>
        /// Static because the readers are created inside the scene builder, out of the test's
        /// reach; a test changes it between build and load to date the read.
        /// </summary>
        public static int Source;
        public int Awakes, Starts, Read = -1;
        public override void Awake() => Awakes++;
        public override void Start()
        {
            Starts++;
            Read = Source;
        }
    }

    /// <summary>
    /// A headless host with three registered scenes, already standing in A when the constructor
    /// returns, so that B can be prepared while another scene is shown.
    /// </summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new(Path.GetTempPath());
        /// <summary>
        /// Grows by one for each run of B's builder that gets past the Fail check, so its count is
        /// the number of builds and its last entry the newest.
        /// </summary>
        public readonly List<Scene> Built = new();
        public bool Fail;

        public Rig()
        {
            Host.Runtime.RegisterScene("A", s => s.Create("InA"));
            Host.Runtime.RegisterScene("B", s =>
            {
                // Thrown before the scene is added to Built, so a failed build leaves no trace in
                // the count.
                if (Fail) throw new InvalidOperationException("no B today");
                Built.Add(s);
                s.Create("Holder").Add(new Reader());
                // An instance made while building starts with the scene, not before.
                s.Instantiate(new Template("Made", scene => { var o = new GameObject("Made"); o.Add(new Reader()); return o; }));
            });
            Host.Runtime.RegisterScene("C", s => s.Create("InC"));
            Host.Runtime.LoadScene("A");
            Host.Step();
        }

        public Reader[] Readers(Scene s) => s.AllObjects().SelectMany(o => o.Components).OfType<Reader>().ToArray();
    }

    [Fact]
    public void The_load_shows_the_scene_built_ahead_and_only_then_starts_it_reading_what_is_there_then()
    {
        var rig = new Rig();
        Reader.Source = 1;
        rig.Host.Runtime.PrepareAhead("B");
        var ahead = Assert.Single(rig.Built);
        // Thirty frames go by with B waiting; its readers must still show no Awake and no Start.
        rig.Host.Step(30);
        Assert.Equal("A", rig.Host.Scene.Name);
        Assert.All(rig.Readers(ahead), r => Assert.Equal((0, 0), (r.Awakes, r.Starts)));

        // Source goes from 1 at the build to 2 before the load, so a Read of 2 can only come from
        // a Start made at the load.
        Reader.Source = 2;
        rig.Host.Runtime.LoadScene("B");
        Assert.Same(ahead, rig.Host.Scene);
        Assert.Single(rig.Built);
        // The slot is emptied by the load, which is why the second visit to B below has to build
        // again.
        Assert.Null(rig.Host.Runtime.Ahead);
        Assert.All(rig.Readers(ahead), r => Assert.Equal((1, 1, 2), (r.Awakes, r.Starts, r.Read)));

        // Left and loaded again, it is built afresh.
        rig.Host.Runtime.LoadScene("A");
        rig.Host.Runtime.LoadScene("B");
        Assert.Equal(2, rig.Built.Count);
        Assert.Same(rig.Built[1], rig.Host.Scene);
    }

    /// <summary>
    /// Three ways to lose a prepared scene: another scene is loaded first, the stillGood check says
    /// no at the load, or the build itself throws.
    /// </summary>
    [Theory]
    [InlineData("another load")]
    [InlineData("refused at the load")]
    [InlineData("failed ahead")]
    public void A_scene_built_ahead_that_cannot_be_used_is_dropped_and_the_load_builds_as_usual(string why)
    {
        var rig = new Rig();
        // Fail is on only around the preparation and off again before the load, so the ordinary
        // build that follows can succeed.
        rig.Fail = why == "failed ahead";
        rig.Host.Runtime.PrepareAhead("B", stillGood: _ => why != "refused at the load");
        rig.Fail = false;
        // Only the failed build leaves the slot empty at once. A scene that stillGood will refuse
        // is still held here, since the refusal comes with the load.
        Assert.Equal(why == "failed ahead", rig.Host.Runtime.Ahead == null);
        if (why == "another load")
        {
            rig.Host.Runtime.LoadScene("C");
            Assert.Null(rig.Host.Runtime.Ahead);
        }

        rig.Host.Runtime.LoadScene("B");
        var shown = rig.Host.Scene;
        Assert.Equal("B", shown.Name);
        Assert.Same(rig.Built[^1], shown);
        // A failed build never reached Built, so the load's own makes 1; in the other two cases
        // the dropped scene and its replacement make 2.
        Assert.Equal(why == "failed ahead" ? 1 : 2, rig.Built.Count);
        Assert.All(rig.Readers(shown), r => Assert.Equal((1, 1), (r.Awakes, r.Starts)));
        // Holds for the failed build too: its exception must not turn up among the logged errors.
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// Starts the game at the intro with fixed money and player records; the settings line decides
    /// the language. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Intro(string settings) =>
        new GameFixture(files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "10 0 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = settings,
        }).Start();

    [Fact]
    public void The_intro_builds_the_menu_ahead_and_the_menu_still_reads_its_records_when_it_shows()
    {
        using var g = Intro("de 0 100 100\n");
        g.Host.Run(IntroScript.MenuAheadSeconds + 0.1f);
        var ahead = g.Host.Runtime.Ahead;
        Assert.Equal(SceneNames.Menu, ahead?.Name);
        // Built in the stored language: its words are there before it shows, for the window to lay out ahead.
        Assert.Equal("Geld", ahead!.Get("MoneyText").Require<Label>().Text);

        // Written after the menu was built, so 4321 and 77 on the screen, in place of 10 and 0,
        // prove that the records are read at the load.
        g.Write("GameData.txt", "4321 0 0 0 0\n");
        g.Write("PlayerData.txt", "77 0 0\n");
        g.Host.Run(IntroScript.IntroSeconds);
        Assert.Same(ahead, g.Host.Scene);
        Assert.Equal(("4321", "Der Beste: 77"), (g.Text("Money"), g.Text("PressGameModeBestText")));
    }

    /// <summary>
    /// Follows the prepared scene as the player moves between the carousel and the menu panel, then
    /// opens it from each.
    /// </summary>
    [Fact]
    public void What_the_menu_may_open_next_is_built_ahead_while_it_idles_and_starts_as_ever()
    {
        using var g = Intro("en 0 100 100\n");
        g.Host.Run(IntroScript.IntroSeconds + 0.1f);
        g.Host.Tap("PlayButton");
        // Half the wait, a turn of the carousel and another half add up to one full wait, yet
        // nothing may be built: the turn starts the wait anew.
        g.Host.Run(MenuButtons.AheadSeconds / 2);
        g.Host.Tap("RightButton");
        g.Host.Run(MenuButtons.AheadSeconds / 2);
        // Turned past, the first card's round was not built.
        Assert.Null(g.Host.Runtime.Ahead);
        g.Host.Run(MenuButtons.AheadSeconds);
        var ahead = g.Host.Runtime.Ahead;
        // One turn to the right from the first card gives index 1.
        Assert.Equal(Modes.All[1].Scene, ahead?.Name);
        // Back on the menu panel, the shop takes its place; the carousel brings the card's round back.
        g.Host.Tap("HomeButton");
        g.Host.Run(MenuButtons.AheadSeconds * 2);
        var shop = g.Host.Runtime.Ahead;
        Assert.Equal(SceneNames.Shop, shop?.Name);
        g.Host.Tap("PlayButton");
        g.Host.Run(MenuButtons.AheadSeconds * 2);
        ahead = g.Host.Runtime.Ahead;
        Assert.Equal(Modes.All[1].Scene, ahead?.Name);

        // Changed after the round was built. The second field holds this mode's best, so the label
        // must read 88 and not the 0 it was built over.
        g.Write("PlayerData.txt", "0 88 0\n");
        g.Host.Tap("GameModePlayButton");
        Assert.Same(ahead, g.Host.Scene);
        g.Host.Step(2);
        Assert.Contains(g.Host.Scene.AllObjects(), o => o.Get<Label>()?.Text == "Best: 88");

        g.Host.Runtime.LoadScene(SceneNames.Menu);
        g.Host.Run(MenuButtons.AheadSeconds * 2);
        shop = g.Host.Runtime.Ahead;
        g.Host.Tap("ShopButton");
        Assert.Same(shop, g.Host.Scene);
    }

    [Theory]
    [InlineData("SettingsButton", SceneNames.Settings, false)]
    [InlineData("RewardButton", SceneNames.Reward, false)]
    [InlineData("InfoButton", SceneNames.Info, true)]
    [InlineData("ShopButton", SceneNames.Shop, true)]
    public void The_screen_whose_menu_button_the_mouse_or_the_focus_rests_on_is_built_ahead_in_the_shops_place(string button, string scene, bool byFocus)
    {
        using var g = Intro("de 0 100 100\n");
        g.Host.Run(IntroScript.IntroSeconds + 0.1f);
        g.Host.Run(MenuButtons.AheadSeconds * 2);
        var shop = g.Host.Runtime.Ahead;
        Assert.Equal(SceneNames.Shop, shop?.Name);
        // Aims by keyboard focus or by mouse position, as the row asks. A null name ends the aim:
        // a pointer move for the focus, an empty Hover for the mouse.
        void Aim(string? name)
        {
            if (byFocus && name != null) Assert.True(g.Host.Runtime.FocusOn(g.Host.Object(name).Require<Button>()));
            else if (byFocus) g.Host.Runtime.PointerMoved();
            else g.Host.Runtime.Hover = name == null ? null : g.Host.CenterOf(name);
        }

        // Passing over it, or over a button that opens no screen, builds nothing new.
        Aim(button);
        // Half of AimSeconds is too short to count as resting on the button, and PlayButton opens
        // no screen, so the shop must stay in the slot however long the wait.
        g.Host.Run(MenuButtons.AimSeconds / 2);
        Aim("PlayButton");
        g.Host.Run(MenuButtons.AheadSeconds * 2);
        Assert.Same(shop, g.Host.Runtime.Ahead);

        Aim(button);
        g.Host.Run(MenuButtons.AimSeconds * 2);
        var ahead = g.Host.Runtime.Ahead;
        Assert.Equal((scene, "de"), (ahead?.Name, ahead?.TextLanguage));
        // For the shop's own button the tree already waiting is the right one and must be kept,
        // not rebuilt.
        if (scene == SceneNames.Shop) Assert.Same(shop, ahead);
        // Aimed elsewhere and back: the same tree is kept.
        Aim(null);
        // Away for less than AimSeconds, then back: the prepared tree must survive the gap.
        g.Host.Run(MenuButtons.AimSeconds / 2);
        Aim(button);
        g.Host.Run(MenuButtons.AimSeconds * 2);
        Assert.Same(ahead, g.Host.Runtime.Ahead);

        g.Write("GameData.txt", "987 0 0 0 0\n");
        g.Host.Tap(button);
        Assert.Same(ahead, g.Host.Scene);
        g.Host.Step(2);
        // Its controllers read the records at the load, not at the build.
        if (scene is SceneNames.Reward or SceneNames.Shop) Assert.Equal("987", g.Text("Money"));
        Assert.Empty(g.Host.Log.Errors);

        // Left alone on the menu panel again, the shop comes back.
        g.Host.Runtime.LoadScene(SceneNames.Menu);
        // Ends any aim left from before, so that the idle wait alone decides what is built.
        Aim(null);
        g.Host.Run(MenuButtons.AheadSeconds * 2);
        Assert.Equal(SceneNames.Shop, g.Host.Runtime.Ahead?.Name);
    }

    /// <summary>
    /// A menu prepared in German is out of date once Arabic is stored, so the load must show a
    /// different tree, in the new language and mirrored.
    /// </summary>
    [Fact]
    public void A_language_stored_after_the_menu_was_built_ahead_gets_a_menu_built_in_it()
    {
        using var g = Intro("de 0 100 100\n");
        g.Host.Run(IntroScript.MenuAheadSeconds + 0.1f);
        var ahead = g.Host.Runtime.Ahead;
        Assert.NotNull(ahead);

        g.Write("SettingsData.txt", "ar-XA 0 100 100\n");
        g.Host.Run(IntroScript.IntroSeconds);
        var menu = g.Host.Scene;
        Assert.NotSame(ahead, menu);
        Assert.Equal(("ar-XA", true), (menu.TextLanguage, menu.Mirrored));
        Assert.Equal("مال", g.Text("MoneyText"));
    }
}

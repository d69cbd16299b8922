/*
 * Drives the game with keys, a pad and the pointer, and checks that the focus reaches and presses
 * the same things a click does. At opens a named screen from fixed records, so two fixtures of one
 * screen start alike and can be compared through State. Clickable works out the expected stops
 * from hit tests alone, without asking the focus code, and TabWalk collects the stops the keys
 * really visit. Input is given to the runtime first, then a frame is stepped, and only then is the
 * result read.
 */
using System.Numerics;
using System.Text;
using TapTrio.Engine;
using TapTrio.Game.Platform;
using TapTrio.Game.Shell;

namespace TapTrio.Tests;

/// <summary>Every button of every screen and panel can be reached and pressed from the keyboard and a pad, as a click would.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// The starting records shared by the tests. At copies them before it changes the language, so
    /// one test cannot alter the start of another.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        ["GameData.txt"] = "1000 200 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = "en 2 100 100\n",
        ["AppData.txt"] = "white lime white circle\n", ["RewardData.txt"] = "0 0 0 0 0 0 0 0 0 0\n",
    };

    /// <summary>Each screen and panel: the scene and what opens the panel on it.</summary>
    public static TheoryData<string> Screens => new()
    {
        "Menu", "Menu/carousel", "Menu/bonus", "Settings", "Settings/languages", "Shop", "Market", "Reward", "Info",
        "PressGameScene", "PressGameScene/paused", "PressGameScene/over", "FinishShapeGame/over", "RainGame/over",
        "Reward/advert", "PressGameScene/advert",
    };

    /// <summary>
    /// Opens a screen named as "scene" or "scene/panel". "Reward/advert", for example, loads Reward
    /// and then taps its advert button. The fixture goes to the caller, who disposes it.
    /// </summary>
    private static GameFixture At(string screen, string language = "en")
    {
        var parts = screen.Split('/');
        bool adverts = parts.Length > 1 && parts[1] == "advert";
        // The index initialiser overwrites the copied settings entry; Add would throw on the key
        // that is already there.
        var files = new Dictionary<string, string>(Files) { ["SettingsData.txt"] = $"{language} 2 100 100\n" };
        var g = new GameFixture(files: files, adverts: adverts);
        if (adverts)
        {
            BuildSettings.Use(g.Host.Runtime, new BuildSettings { Adverts = new AdvertSettings { ServerUrl = "http://127.0.0.1:9/adverts" } });
            g.Host.Http.Answer = _ => new HttpResult(true, 200, "");
        }
        g.Start();
        g.Host.Runtime.LoadScene(parts[0]);
        g.Host.Step(3);
        // A name without a slash gives the empty string, which matches no case and leaves the
        // scene as loaded.
        switch (parts.Length > 1 ? parts[1] : "")
        {
            case "carousel": g.Host.Tap("PlayButton"); break;
            case "bonus": g.Host.Tap("ConnectionState"); break;
            case "languages": g.Host.Tap("OpenLanguageButton"); break;
            // Losing the window's focus pauses the round. The frame between the two calls lets the
            // game see the loss before the focus returns; the pause panel then stays up.
            case "paused": g.Host.Focus(false); g.Host.Step(); g.Host.Focus(true); break;
            case "over": g.Host.Tap("OutButton"); break;
            // The guarded case has to stand before the plain one, which would otherwise take
            // Reward too and look for a round that is not there.
            case "advert" when parts[0] == "Reward": g.Host.Tap("WatchAndWinButton"); break;
            // In the round the advert is offered only on the panel after a loss, so the round is
            // played and lost first.
            case "advert":
                for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
                g.Host.Tap("OutButton");
                g.Host.Tap("RewardedAdsButton");
                break;
        }
        // Panels fade in; nothing is pressed until the screen stands.
        g.Host.Run(0.3f);
        // If the advert had failed to open, the tests would go on to check the screen below it
        // under the advert's name.
        if (adverts) Assert.NotNull(g.Host.Scene.Find("RewardedAdOverlay"));
        return g;
    }

    /// <summary>
    /// What a click reaches, found without the focus: every shown, interactable button or slider that a press at its
    /// centre lands on, but a press area that holds one of them.
    /// </summary>
    private static List<Component> Clickable(GameFixture g)
    {
        var rt = g.Host.Runtime;
        var found = new List<Component>();
        foreach (var o in g.Host.Scene.AllObjects())
        {
            // The ring and the cursor belong to the focus and pad display and are no part of the
            // screen under test.
            if (!o.ActiveInHierarchy || o.Name is "FocusRing" or "PadCursor") continue;
            foreach (var c in o.Components)
            {
                if (c is not (Button { Interactable: true } or Slider { Interactable: true })) continue;
                // The object hit is often a label or picture inside the button, so the search
                // climbs to the nearest parent that has the same kind of component. If that is c,
                // a click reaches it; if it is another one, c is covered.
                for (var hit = rt.HitTest(o.ScreenRect.Center); hit != null; hit = hit.Parent)
                {
                    var own = c is Button ? (Component?)hit.Get<Button>() : hit.Get<Slider>();
                    if (own == null) continue;
                    if (own == c) found.Add(c);
                    // Stops at the first owner found. Climbing further would credit an outer
                    // button with a click that an inner one takes.
                    break;
                }
            }
        }
        // A large press area can contain a button of its own. Its centre may well react to a
        // click, but the inner one is the stop that counts, so the outer one is dropped.
        found.RemoveAll(c => found.Any(inner => inner != c && Above(c.GameObject, inner.GameObject)));
        return found;
    }

    /// <summary>
    /// Tells whether outer is a parent of o at any depth. An object does not count as above itself.
    /// </summary>
    private static bool Above(GameObject outer, GameObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == outer) return true;
        return false;
    }

    /// <summary>Tab from the first stop until the focus comes back to it.</summary>
    private static List<Component> TabWalk(GameFixture g, NavKey key = NavKey.Next)
    {
        var rt = g.Host.Runtime;
        // With the focus still hidden, this key only shows it, and the walk starts there. In a
        // second walk it already moves one stop on, so the walk starts at a neighbour; the full
        // circle covers the same stops.
        rt.Key(key);
        g.Host.Step();
        var walk = new List<Component>();
        // No focus after a key means that the screen has no stops, and the empty list says so.
        if (rt.Focused == null) return walk;
        var first = rt.Focused;
        do
        {
            walk.Add(rt.Focused!);
            // A focus trapped in a smaller circle that leaves out the first stop would loop
            // forever; 200 steps is the cut-off.
            Assert.True(walk.Count < 200, "the focus never came back to its first stop");
            rt.Key(key);
            g.Host.Step();
        } while (rt.Focused != first);
        return walk;
    }

    /// <summary>
    /// Joins the names in sorted order, so two walks compare equal whatever their order, while a
    /// stop that is missing or visited twice still shows.
    /// </summary>
    private static string Names(IEnumerable<Component> stops) => string.Join(" ", stops.Select(c => c.GameObject.Name).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_button_a_click_reaches_once_in_reading_order_and_the_ring_goes_round_it(string screen)
    {
        using var g = At(screen);
        var clickable = Clickable(g);
        Assert.NotEmpty(clickable);
        var walk = TabWalk(g);
        Assert.Equal(Names(clickable), Names(walk));
        // Names can repeat between objects, so this compares the components themselves.
        Assert.Equal(walk.Count, walk.Distinct().Count());
        for (int i = 1; i < walk.Count; i++)
        {
            Rect a = walk[i - 1].GameObject.ScreenRect, b = walk[i].GameObject.ScreenRect;
            // Rows from the top; along a row from the left.
            Assert.True(b.Center.Y <= a.Top, $"{walk[i].GameObject.Name} comes after {walk[i - 1].GameObject.Name} but stands above it");
            // Y grows upwards. The next stop b counts as in a's row when its centre is not below
            // a's lower edge and its top not above a's. With a from 100 to 200 and b from 110 to
            // 190, b's centre 150 and top 190 fit, so b may not start left of a.
            if (b.Center.Y >= a.Y && b.Top <= a.Top) Assert.True(b.X >= a.X, $"{walk[i].GameObject.Name} left of {walk[i - 1].GameObject.Name} in its row");
        }
        // The ring stands round the focused element, a margin out.
        var ring = g.Host.Scene.Find("FocusRing");
        Assert.True(ring is { ActiveInHierarchy: true });
        // The ring has to lie outside the element on all four sides; touching an edge already
        // fails.
        Rect r = ring!.ScreenRect, f = g.Host.Runtime.Focused!.GameObject.ScreenRect;
        Assert.True(r.X < f.X && r.Y < f.Y && r.Right > f.Right && r.Top > f.Top, $"ring {r} is not round {f}");
        // Shift+Tab walks the same stops backwards.
        var back = TabWalk(g, NavKey.Previous);
        Assert.Equal(Names(walk), Names(back));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_arrows_reach_every_stop(string screen)
    {
        using var g = At(screen);
        var rt = g.Host.Runtime;
        var stops = Clickable(g);
        var seen = new HashSet<Component>();
        // A breadth-first search over the stops: it starts at the first one, tries the four arrows
        // from each stop found, and queues whatever new stop they lead to.
        var todo = new Queue<Component>(rt.FocusStops().Take(1));
        while (todo.TryDequeue(out var from))
        {
            // A stop can be queued from several neighbours before its turn comes; the set lets it
            // through once.
            if (!seen.Add(from)) continue;
            foreach (var key in new[] { NavKey.Up, NavKey.Down, NavKey.Left, NavKey.Right })
            {
                // The key before may have moved the focus away, so it is put back and each arrow
                // starts from the same stop.
                Assert.True(rt.FocusOn(from));
                rt.Key(key);
                g.Host.Step();
                if (rt.Focused is { } to && !seen.Contains(to)) todo.Enqueue(to);
            }
        }
        Assert.Equal(Names(stops), Names(seen));
    }

    /// <summary>What the player can see and what is kept: the scene, each shown object with its text or value, the records, the links opened.</summary>
    private static string State(GameFixture g)
    {
        var s = new StringBuilder(g.Host.Scene.Name).Append('\n');
        foreach (var o in g.Host.Scene.AllObjects())
        {
            // Only the keyboard's side has a ring, so including it would make the two texts differ
            // on each comparison.
            if (!o.ActiveInHierarchy || o.Name is "FocusRing" or "PadCursor") continue;
            s.Append(o.Name);
            if (o.Get<Label>() is { } l) s.Append('=').Append(l.Text);
            if (o.Get<Slider>() is { } sl) s.Append('=').Append(sl.Value);
            s.Append('\n');
        }
        // The records are read in ordinal name order so that both sides list them alike. Log files
        // are left out of the comparison.
        foreach (var f in Directory.GetFiles(g.DataDir).Order(StringComparer.Ordinal))
            if (!f.EndsWith(".log", StringComparison.Ordinal)) s.Append(Path.GetFileName(f)).Append(':').Append(File.ReadAllText(f));
        s.Append(string.Join(",", g.Host.Platform.Opened));
        return s.ToString();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Enter_on_each_button_does_what_a_click_on_it_does(string screen)
    {
        int count;
        // This fixture is opened only to count the stops and is closed before the pairs are made.
        using (var g = At(screen)) count = g.Host.Runtime.FocusStops().Count;
        for (int i = 0; i < count; i++)
        {
            // A fresh pair for each stop, because a press may leave the scene or change the
            // records, and the next index would then mean something else.
            using var keys = At(screen);
            using var click = At(screen);
            var stop = keys.Host.Runtime.FocusStops()[i];
            string name = stop.GameObject.Name;
            var target = click.Host.Runtime.FocusStops()[i];
            // The two sides are paired by index alone; equal names confirm that both lists are in
            // the same order.
            Assert.Equal(name, target.GameObject.Name);
            if (stop is Slider slider)
            {
                // A slider moves a step with the arrows and stores it as a drag would.
                float before = slider.Value;
                Assert.True(keys.Host.Runtime.FocusOn(stop));
                keys.Host.Runtime.Key(NavKey.Left);
                keys.Host.Step();
                // A slider already at its minimum cannot go lower, so an unchanged value is
                // accepted there and nowhere else.
                Assert.True(slider.Value < before || before == slider.Min, $"{name}: left left it at {slider.Value}");
                float left = slider.Value;
                keys.Host.Runtime.Key(NavKey.Right);
                keys.Host.Runtime.Key(NavKey.Right);
                keys.Host.Step();
                Assert.True(slider.Value > left, $"{name}: right left it at {slider.Value}");
                // A slider has no press to compare with a click, so the rest of the loop does not
                // apply to it.
                continue;
            }
            // One frame each: the keys that reach it and the press, or the click at its centre.
            var rt = keys.Host.Runtime;
            // That makes i + 1 keys, since the first only shows the focus on stop 0. For i = 2,
            // three keys go to stops 0, 1 and 2. They share one frame with the press, so both
            // sides have run for the same time when they are compared.
            for (int k = 0; k <= i; k++) rt.Key(NavKey.Next);
            rt.Key(NavKey.Press);
            keys.Host.Step();
            var c = target.GameObject.ScreenRect.Center;
            click.Host.Queue(new PointerEvent(PointerKind.Down, c.X, c.Y));
            click.Host.Queue(new PointerEvent(PointerKind.Up, c.X, c.Y));
            click.Host.Step();
            // Compared at once and again half a second later, so that an effect which starts late
            // or fades in has to agree as well.
            Assert.Equal(State(click), State(keys));
            keys.Host.Run(0.5f);
            click.Host.Run(0.5f);
            Assert.Equal(State(click), State(keys));
        }
    }

    [Fact]
    public void The_first_key_only_shows_the_ring_and_the_mouse_hides_it_again()
    {
        using var g = At("Menu");
        var rt = g.Host.Runtime;
        // The ring does not exist until a key is used; after that it is kept and switched on and
        // off.
        Assert.Null(g.Host.Scene.Find("FocusRing"));
        rt.Key(NavKey.Press);
        g.Host.Step();
        // The press did not reach the stop it revealed, so a player cannot set off something
        // unseen.
        Assert.Equal("Menu", g.Host.Scene.Name);
        Assert.True(rt.FocusShown);
        var first = rt.Focused;
        Assert.Same(rt.FocusStops()[0], first);
        rt.PointerMoved();
        g.Host.Step();
        Assert.False(g.Host.Scene.Get("FocusRing").ActiveSelf);
        // Back from the mouse, the first key shows where the focus was without moving it.
        rt.Key(NavKey.Down);
        g.Host.Step();
        Assert.Same(first, rt.Focused);
        Assert.True(g.Host.Scene.Get("FocusRing").ActiveSelf);
    }

    [Fact]
    public void Two_presses_in_one_frame_press_once_and_the_focus_moves_to_the_panel_that_came_up()
    {
        using var g = At("Menu");
        var rt = g.Host.Runtime;
        Assert.True(rt.FocusOn(g.Host.Object("PlayButton").Require<Button>()));
        rt.Key(NavKey.Press);
        rt.Key(NavKey.Press);
        g.Host.Step();
        g.Host.Run(0.5f);
        // The carousel is open and nothing on it was pressed (its first stop is the money, which opens the market).
        Assert.Equal("Menu", g.Host.Scene.Name);
        Assert.True(g.Host.Object("GameModeCanvas").ActiveSelf);
        Assert.Same(rt.FocusStops()[0], rt.Focused);
        // Being the first stop is not enough, as the menu has one too; this proves that the focus
        // is inside the opened panel.
        Assert.True(Above(g.Host.Object("GameModeCanvas"), rt.Focused!.GameObject));
    }

    [Fact]
    public void An_open_advert_owns_the_keys_and_nothing_below_moves()
    {
        using var g = At("Reward/advert");
        var rt = g.Host.Runtime;
        var overlay = g.Host.Scene.Get("RewardedAdOverlay");
        // Taken with the advert open, so the comparison after the keys shows whether any of them
        // reached the screen below and changed a record.
        string records = g.Read("RewardData.txt") + g.Read("GameData.txt");
        foreach (var key in new[] { NavKey.Up, NavKey.Down, NavKey.Left, NavKey.Right, NavKey.Next, NavKey.Previous, NavKey.Down, NavKey.Next })
        {
            rt.Key(key);
            g.Host.Step();
            Assert.True(Above(overlay, rt.Focused!.GameObject), $"{key} took the focus to {rt.Focused.GameObject.Name}");
        }
        Assert.Empty(g.Host.Platform.Opened);
        Assert.Equal(records, g.Read("RewardData.txt") + g.Read("GameData.txt"));
        Assert.True(rt.FocusOn(g.Host.Object("AdCloseButton").Require<Button>()));
        rt.Key(NavKey.Press);
        g.Host.Step();
        Assert.Null(g.Host.Scene.Find("RewardedAdOverlay"));
        // The overlay can no longer be looked up, so the reference taken earlier serves to show
        // that the focus has left it.
        Assert.False(Above(overlay, rt.Focused!.GameObject));
    }

    [Fact]
    public void In_arabic_the_stops_read_from_the_right()
    {
        using var en = At("Menu");
        using var ar = At("Menu", "ar-XA");
        var order = ar.Host.Runtime.FocusStops().Select(c => c.GameObject.Name).ToList();
        // Whatever the layout, each row runs from its rightmost stop.
        var stops = ar.Host.Runtime.FocusStops();
        for (int i = 1; i < stops.Count; i++)
        {
            Rect a = stops[i - 1].GameObject.ScreenRect, b = stops[i].GameObject.ScreenRect;
            // The same row test as for English, but mirrored: within a row the right edges may
            // only move left.
            if (b.Center.Y >= a.Y && b.Top <= a.Top) Assert.True(b.Right <= a.Right, $"{order[i]} right of {order[i - 1]} in its row");
        }
        // Compares two yes-or-no answers: InfoButton comes before SettingsButton exactly when it
        // stands further right. The check holds whichever of the two the layout puts on the right.
        Assert.True(order.IndexOf("InfoButton") < order.IndexOf("SettingsButton") == ar.Host.Object("InfoButton").ScreenRect.X > ar.Host.Object("SettingsButton").ScreenRect.X);
        // The arrow at a row's end goes on to the next stop in the reading order: to the left in Arabic.
        var rt = ar.Host.Runtime;
        var last = stops[^1];
        Assert.True(rt.FocusOn(last));
        // If the last stop is also the leftmost, Left has nothing beside it and goes round to the
        // first stop. Otherwise something may still stand to its left, so Down is used to run off
        // the end.
        rt.Key(last.GameObject.ScreenRect.X <= stops.Min(s => s.GameObject.ScreenRect.X) ? NavKey.Left : NavKey.Down);
        ar.Host.Step();
        Assert.Same(rt.FocusStops()[0], rt.Focused);
    }

    [Theory]
    [InlineData("en", NavKey.Right)]
    [InlineData("ar-XA", NavKey.Left)]
    public void The_arrow_toward_a_sliders_full_end_raises_it(string language, NavKey raise)
    {
        using var g = At("Settings", language);
        var rt = g.Host.Runtime;
        // Needs a slider strictly between its ends: at the maximum it could not rise, and First
        // throws if there is none.
        var slider = rt.FocusStops().OfType<Slider>().First(s => s.Value > s.Min && s.Value < s.Max);
        float before = slider.Value;
        Assert.True(rt.FocusOn(slider));
        rt.Key(raise);
        g.Host.Step();
        Assert.True(slider.Value > before, $"{language}: {raise} took {slider.GameObject.Name} from {before} to {slider.Value}");
    }

    [Fact]
    public void A_pad_moves_the_focus_presses_and_goes_back()
    {
        using var g = At("Settings");
        var rt = g.Host.Runtime;
        // Reports one state of the pad and steps one frame. A button counts as held until a state
        // without it arrives, so the presses below are each followed by PadButtons.None.
        void Pad(PadButtons b, Vector2 left = default)
        {
            rt.Pad(new PadState(b, left, default));
            g.Host.Step();
        }
        // As with the keys, the first press only shows the focus on the first stop.
        Pad(PadButtons.Down);
        Pad(PadButtons.None);
        var first = rt.Focused;
        Assert.Same(rt.FocusStops()[0], first);
        Pad(PadButtons.Down);
        Pad(PadButtons.None);
        Assert.NotSame(first, rt.Focused);
        Assert.True(rt.Focused!.GameObject.ScreenRect.Center.Y < first!.GameObject.ScreenRect.Center.Y);
        // The left stick held down walks on after a moment, as a held key repeats.
        Assert.True(rt.FocusOn(first));
        var onStick = new List<Component>();
        // Sixty frames are about one second. The list grows only when the focus changes, and its
        // first entry is the starting stop or the one after it, so four entries mean at least
        // three moves while the stick stays down.
        for (int i = 0; i < 60; i++)
        {
            Pad(PadButtons.None, new Vector2(0, -0.9f));
            if (onStick.Count == 0 || onStick[^1] != rt.Focused) onStick.Add(rt.Focused!);
        }
        Pad(PadButtons.None);
        Assert.True(onStick.Count >= 4, $"a held stick moved only {onStick.Count - 1} times in a second");
        // A presses the focused button: the language panel opens; B goes back to the settings.
        Assert.True(rt.FocusOn(g.Host.Object("OpenLanguageButton").Require<Button>()));
        Pad(PadButtons.A);
        Pad(PadButtons.None);
        Assert.True(g.Host.Object("LanguageCanvas").ActiveSelf);
        Pad(PadButtons.B);
        Pad(PadButtons.None);
        Assert.False(g.Host.Object("LanguageCanvas").ActiveSelf);
        Assert.Equal("Settings", g.Host.Scene.Name);
    }

    [Fact]
    public void The_right_stick_moves_a_cursor_that_taps_the_round_with_A()
    {
        using var g = At("PressGameScene");
        var rt = g.Host.Runtime;
        var target = g.Host.Object("TapImage");
        // The target's place is read anew in each frame, so the cursor follows it if it moves. The
        // limit of 600 frames ends the loop if the cursor never arrives.
        for (int frame = 0; frame < 600 && !target.ScreenRect.Contains(rt.Cursor); frame++)
        {
            // Until the stick is first moved there is no cursor on show, so the stage's centre
            // stands in as its starting point.
            var d = target.ScreenRect.Center - (rt.CursorShown ? rt.Cursor : rt.Stage.Center);
            // Closer than one unit the direction is not used, since normalising a vector of length
            // zero gives no valid numbers. A small push to the right still moves the stick, which
            // is what makes the cursor appear.
            var stick = d.Length() < 1 ? new Vector2(0.3f, 0) : Vector2.Normalize(d) * 0.5f;
            rt.Pad(new PadState(PadButtons.None, default, stick));
            g.Host.Step();
        }
        Assert.True(rt.CursorShown);
        Assert.True(g.Host.Scene.Get("PadCursor").ActiveInHierarchy);
        Assert.True(target.ScreenRect.Contains(rt.Cursor));
        // With the cursor showing, A taps at the cursor and not the focused button. The tap needs
        // the empty state after it as its release, and the score of 1 shows that it counted once.
        rt.Pad(new PadState(PadButtons.A, default, default));
        g.Host.Step();
        rt.Pad(default);
        g.Host.Step();
        Assert.Equal("1", g.Text("ScoreText"));
        // The mouse takes over: the cursor hides.
        rt.PointerMoved();
        g.Host.Step();
        Assert.False(g.Host.Scene.Get("PadCursor").ActiveSelf);
    }
}

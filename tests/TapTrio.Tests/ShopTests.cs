/*
 * Plays the shop in a headless game and checks what purchases and choices do to the stored records
 * and the screen. Shop writes the data files, starts the game, loads the scene and runs a frame; a
 * test then taps objects by name and reads files, labels and marks back. Records are
 * space-separated fields found by position: money is field 0 of GameData.txt, ShopData.txt holds
 * the owned flags, and AppData.txt holds the button colour, the pressed colour and, in field 3,
 * the shape. After writing a file itself, a test steps a frame so that the screen follows.
 */
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Shop;

namespace TapTrio.Tests;

public class ShopTests
{
    /// <summary>
    /// The line break is part of the stored record, and the tests compare whole files, so it has to
    /// be there.
    /// </summary>
    private static readonly string NothingOwned = ShopCatalogue.DefaultRecord + "\n";

    /// <summary>
    /// Each parameter is the full text of a record. An empty shop text stands for a record with
    /// nothing owned, so this helper cannot start a game with an empty ShopData.txt.
    /// </summary>
    private static GameFixture Shop(string game = "0 0 0 0 0\n", string shop = "", string app = "white lime white circle\n",
        string settings = "en 0 100 100\n", int w = 1080, int h = 2340, string scene = "Shop")
    {
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["ShopData.txt"] = shop.Length > 0 ? shop : NothingOwned, ["AppData.txt"] = app,
            ["SettingsData.txt"] = settings, ["PlayerData.txt"] = "0 0 0\n",
        }).Start();
        // The files must exist before Start, which checks them, and the frame after loading lets
        // the shop show what they say.
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step();
        return g;
    }

    /// <summary>
    /// The default record with the given fields set to 1: Owned(1, 17) marks red and the star as
    /// owned and leaves the other fields alone. An index past the record throws.
    /// </summary>
    private static string Owned(params int[] fields)
    {
        var f = ShopCatalogue.DefaultRecord.Split(' ');
        foreach (var i in fields) f[i] = "1";
        return string.Join(' ', f) + "\n";
    }

    /// <summary>
    /// Takes the parents into account, so an object inside a hidden one counts as not shown.
    /// </summary>
    private static bool Shown(GameFixture g, string name) => g.Host.Object(name).ActiveInHierarchy;

    /// <summary>
    /// The names come in scene order: button colour, pressed colour, shape. Tests that compare the
    /// array without sorting rely on that.
    /// </summary>
    private static string[] ShownMarks(GameFixture g) =>
        g.Host.Scene.AllObjects().Where(o => o.Name.StartsWith("Checked") && o.ActiveInHierarchy).Select(o => o.Name).ToArray();

    /// <summary>
    /// The rows show a price for each section: 500 for a button colour, 250 for a pressed colour,
    /// 1000 for a shape. Several balances equal the price, which must be enough, and one is the
    /// largest int, 2147483647, which drops to 2147483147 with the other four fields kept.
    /// </summary>
    [Theory]
    [InlineData("BuyPinkButton", "1200 340 0 0 0", "700 340 0 0 0", 0, "pink lime white circle", "CheckedButtonPink")]
    [InlineData("BuyRedButton", "500 0 0 0 0", "0 0 0 0 0", 1, "red lime white circle", "CheckedButtonRed")]
    [InlineData("BuyLimeButton", "500 0 0 0 0", "0 0 0 0 0", 5, "lime lime white circle", "CheckedButtonLime")]
    [InlineData("BuyBlueButton", "2147483647 9 1 2 3", "2147483147 9 1 2 3", 7, "blue lime white circle", "CheckedButtonBlue")]
    [InlineData("BuyClickedWhiteButton", "250 0 0 0 0", "0 0 0 0 0", 8, "white white white circle", "CheckedClickedButtonWhite")]
    [InlineData("BuyClickedGreenButton", "251 0 0 0 0", "1 0 0 0 0", 13, "white green white circle", "CheckedClickedButtonGreen")]
    [InlineData("BuyClickedAquaButton", "300 0 0 0 0", "50 0 0 0 0", 14, "white aqua white circle", "CheckedClickedButtonAqua")]
    [InlineData("BuyClickedBlueButton", "300 0 0 0 0", "50 0 0 0 0", 15, "white blue white circle", "CheckedClickedButtonBlue")]
    [InlineData("BuyStarButton", "1500 0 0 0 0", "500 0 0 0 0", 17, "white lime white star", "CheckedStarButton")]
    [InlineData("BuyDeltoidButton", "1000 0 0 0 0", "0 0 0 0 0", 16, "white lime white deltoid", "CheckedDeltoidButton")]
    [InlineData("BuyHexagonButton", "1000 0 0 0 0", "0 0 0 0 0", 21, "white lime white hexagon", "CheckedHexagonButton")]
    public void A_purchase_takes_the_price_owns_the_item_and_chooses_it(string buyButton, string game, string gameAfter, int flag,
        string appAfter, string mark)
    {
        using var g = Shop(game + "\n");
        Assert.True(Shown(g, buyButton));
        g.Host.Tap(buyButton);
        g.Host.Step();
        Assert.Equal(gameAfter + "\n", g.Read("GameData.txt"));
        Assert.Equal(Owned(flag), g.Read("ShopData.txt"));
        // A purchase also chooses the item: one field of the appearance changes and the rest stay
        // at their defaults.
        Assert.Equal(appAfter + "\n", g.Read("AppData.txt"));
        Assert.False(Shown(g, buyButton));
        // The chosen item of this section carries the only mark in it; the other sections keep theirs.
        var expected = new[] { "CheckedButtonWhite", "CheckedClickedButtonLime", "CheckedCircleButton" }
            .Select(m => Section(m) == Section(mark) ? mark : m).OrderBy(m => m);
        // Both sides are sorted, since replacing one of the default marks says nothing about the
        // order.
        Assert.Equal(expected, ShownMarks(g).OrderBy(m => m));
        Assert.Equal(gameAfter.Split(' ')[0], g.Text("Money"));
    }

    /// <summary>
    /// A name alone does not identify an item, because blue, for one, is sold both as a button
    /// colour and as a pressed colour. So each case carries section and name, and free rows, which
    /// have no buy button, are left out.
    /// </summary>
    public static TheoryData<ShopSection, string> SoldItems()
    {
        var data = new TheoryData<ShopSection, string>();
        foreach (var row in ShopCatalogue.Rows.Where(r => !r.Free)) data.Add(row.Section, row.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SoldItems))]
    public void Every_item_sold_is_bought_on_its_own_flag_and_its_own_field(ShopSection section, string name)
    {
        var row = ShopCatalogue.Rows.Single(r => r.Section == section && r.Name == name);
        // The balance is exactly the price, so a wrong price would leave money over or refuse the
        // purchase.
        using var g = Shop($"{row.Price} 0 0 0 0\n");
        g.Host.Tap(row.BuyName);
        g.Host.Step();
        Assert.Equal(("0 0 0 0 0\n", Owned(row.Flag!.Value)), (g.Read("GameData.txt"), g.Read("ShopData.txt")));
        var app = Appearance.Default.Split(' ');
        // The shape is field 3, not 2; field 2 belongs to none of the three sections and must keep
        // its value.
        app[section switch { ShopSection.ButtonColour => 0, ShopSection.PressedColour => 1, _ => 3 }] = name;
        Assert.Equal(string.Join(' ', app) + "\n", g.Read("AppData.txt"));
        Assert.True(Shown(g, row.MarkName));
        // Only this item's buy button goes: no other item shares its flag.
        var gone = ShopCatalogue.Rows.Where(r => !r.Free && !Shown(g, r.BuyName)).Select(r => r.BuyName);
        Assert.Equal([row.BuyName], gone);
    }

    /// <summary>
    /// Marks of shapes, such as CheckedStarButton, have the shape's name after Checked and match
    /// neither prefix, so they fall through to the last case.
    /// </summary>
    private static string Section(string mark) =>
        mark.StartsWith("CheckedClickedButton") ? "pressed" : mark.StartsWith("CheckedButton") ? "colour" : "shape";

    [Theory]
    [InlineData("BuyBlueButton", "0 0\n", "white lime white circle\n")] // no owned flag for blue
    [InlineData("BuyStarButton", "", "white lime\n")] // no shape field to choose the star in
    public void A_purchase_a_damaged_shop_or_appearance_record_cannot_take_writes_nothing_and_shakes_the_price(string buyButton, string shop, string app)
    {
        // The balance covers any price here, so a refusal can come only from the short record: 0 0
        // has no field 7 for blue, and white lime has no field 3 for the star.
        using var g = Shop("90000 0 0 0 0\n", shop, app);
        // Taken after the start, so anything the start itself writes is already in the bytes
        // compared below.
        var files = new[] { "GameData.txt", "ShopData.txt", "AppData.txt" }.ToDictionary(f => f, g.Bytes);
        g.Host.Tap(buyButton);
        Assert.Same(g.Host.Object(buyButton + "Price"), g.Host.Controller<ShopPriceShake>().Shaking);
        // Runs past the end of the shake, so a write made late, while or after it plays, would be
        // caught too.
        g.Host.Run(ShopPriceShake.Seconds + 0.1f);
        foreach (var (name, bytes) in files) Assert.Equal(bytes, g.Bytes(name));
    }

    [Fact]
    public void A_purchase_whose_item_cannot_be_written_leaves_all_three_records_as_they_were()
    {
        using var g = Shop("1200 0 0 0 0\n");
        // RefuseWrite gets a file name and makes the write fail where it answers true, which
        // stands in for a full disk.
        var store = g.Host.Runtime.Data();
        // The disk fills after the money was taken: the money is put back.
        store.RefuseWrite = f => f == "ShopData.txt";
        g.Host.Tap("BuyPinkButton");
        // A failed write is shown to the player in the same way as too little money.
        Assert.Same(g.Host.Object("BuyPinkButtonPrice"), g.Host.Controller<ShopPriceShake>().Shaking);
        g.Host.Step(5);
        Assert.Equal(("1200 0 0 0 0\n", NothingOwned, "white lime white circle\n"), (g.Read("GameData.txt"), g.Read("ShopData.txt"), g.Read("AppData.txt")));
        // Change.txt holds a change that is under way. With the records put back there is nothing
        // left to finish, so it must be gone.
        Assert.False(File.Exists(g.DataDir + "Change.txt"));
        Assert.True(Shown(g, "BuyPinkButton"));
        Assert.Contains(g.Host.Log.Errors, e => e.Contains("ShopData.txt could not be written") && e.Contains("the records are as they were"));
        Assert.Contains(g.Host.Log.Errors, e => e.Contains("pink was not bought"));
        Assert.Equal("1200", g.Text("Money"));
        // Once the disk has room again, the same tap buys.
        store.RefuseWrite = null;
        g.Host.Tap("BuyPinkButton");
        // Read straight after the tap with no frame between: the records are written during the
        // tap itself.
        Assert.Equal(("700 0 0 0 0\n", Owned(0)), (g.Read("GameData.txt"), g.Read("ShopData.txt")));
    }

    [Fact]
    public void A_purchase_whose_money_cannot_be_put_back_either_is_finished_at_the_next_start()
    {
        using var g = Shop("1200 0 0 0 0\n");
        var store = g.Host.Runtime.Data();
        // The second condition looks at the file as it is at that moment. While it still holds
        // 1200 the write that takes the money passes; once it holds 700 the write that would put
        // it back is refused, so the change is stuck half done.
        store.RefuseWrite = f => f == "ShopData.txt" || (f == "GameData.txt" && g.Read("GameData.txt") != "1200 0 0 0 0\n");
        g.Host.Tap("BuyPinkButton");
        g.Host.Step(5);
        Assert.Contains(g.Host.Log.Errors, e => e.Contains("GameData.txt could not be put back") && e.Contains("Change.txt"));
        // No later write may go through while the change waits: a tap buys nothing more.
        store.RefuseWrite = f => true;
        g.Host.Tap("BuyRedButton");
        // Still the 700 from the pink purchase, and not 200: the red button took no second 500.
        Assert.Equal("700 0 0 0 0\n", g.Read("GameData.txt"));

        // A second host on the same folder acts as a restart. It has its own store, on which no
        // refusal has been set, so its writes go through.
        var next = new TapTrio.Engine.Headless.HeadlessHost(g.DataDir);
        TapTrio.Game.TapTrioGame.Start(next.Runtime);
        next.Step();
        // The change is carried forward, not undone: the money stays taken, and the flag and the
        // choice that were missing are now written.
        Assert.Equal(("700 0 0 0 0\n", Owned(0), "pink lime white circle\n"), (g.Read("GameData.txt"), g.Read("ShopData.txt"), g.Read("AppData.txt")));
        Assert.False(File.Exists(g.DataDir + "Change.txt"));
        Assert.Contains(next.Log.Infos, l => l.Contains("an unfinished change was finished at start"));
        Assert.Empty(next.Log.Errors);
    }

    /// <summary>
    /// Three rows are one short of the price. The others have a field 0 that gives no usable
    /// balance: a negative number, 12x, a number beyond the int range, and an empty field, since
    /// the last record begins with a space.
    /// </summary>
    [Theory]
    [InlineData("BuyRedButton", "499 7 0 0 0")]
    [InlineData("BuyClickedOrangeButton", "249 0 0 0 0")]
    [InlineData("BuyHeartButton", "999 0 0 0 0")]
    [InlineData("BuyPentagonButton", "-5000 0 0 0 0")]
    [InlineData("BuyPinkButton", "12x 0 0 0 0")]
    [InlineData("BuyPinkButton", "99999999999 0 0 0 0")]
    [InlineData("BuyStarButton", " 0 0 0 0")]
    public void A_purchase_the_money_does_not_cover_writes_nothing_and_shakes_the_price(string buyButton, string game)
    {
        using var g = Shop(game + "\n");
        var files = new[] { "GameData.txt", "ShopData.txt", "AppData.txt" }.ToDictionary(f => f, g.Bytes);
        var price = g.Host.Object(buyButton + "Price");
        // Read before the tap, because the shake moves this offset and has to bring it back to
        // this value.
        var rest = price.Layout.Offset;
        g.Host.Tap(buyButton);
        var shake = g.Host.Controller<ShopPriceShake>();
        Assert.Same(price, shake.Shaking);
        g.Host.Step(3);
        // Three frames in, the shake must be under way: the price is off its place sideways and
        // has lost its usual colour.
        Assert.NotEqual(0f, price.Layout.Offset.X);
        Assert.NotEqual(Palette.Accent, price.Require<Image>().Color);
        g.Host.Run(ShopPriceShake.Seconds + 0.1f);
        // When the time is up the controller lets go of the object and restores both the place and
        // the colour.
        Assert.Null(shake.Shaking);
        Assert.Equal(rest, price.Layout.Offset);
        Assert.Equal(Palette.Accent, price.Require<Image>().Color);
        foreach (var (name, bytes) in files) Assert.Equal(bytes, g.Bytes(name));
        Assert.True(Shown(g, buyButton));
    }

    [Fact]
    public void Every_price_in_the_three_cards_shares_one_text_size()
    {
        using var g = Shop();
        // One price from each of the three cards; a name that is not found becomes null and fails
        // the check below by itself.
        var prices = new[] { "BuyPinkButtonPriceText", "BuyClickedBlueButtonPriceText", "BuyHexagonButtonPriceText" }
            .Select(n => g.Host.Scene.Find(n)?.Get<Label>()).ToArray();
        Assert.All(prices, p => Assert.NotNull(p));
        // Without this, three labels with no group at all would pass the comparison, since null is
        // the same as null.
        Assert.NotNull(prices[0]!.SizeGroup);
        Assert.All(prices, p => Assert.Same(prices[0]!.SizeGroup, p!.SizeGroup));
    }

    /// <summary>
    /// Laid out by the game's own text engine in their boxes, as the renderer lays them out: every price at the caption
    /// size whole, and a five-figure balance in the title bar's money chip no smaller than the shrink floor.
    /// </summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("Reward")]
    public void Prices_and_the_money_are_drawn_at_the_caption_size_at_least(string scene)
    {
        using var g = Shop("99999 0 0 0 0\n", scene: scene);
        using var text = new TapTrio.Desktop.Text(Path.Combine(FontCoverageTests.RepoRoot(), "assets", "fonts"), new TapTrio.Engine.Headless.MemoryLog());
        // The size a label is drawn at: that of its group where it has one, which the longest text
        // in the group decides, and otherwise the size that fits its own box.
        float Drawn(GameObject o)
        {
            var label = o.Require<Label>();
            var r = o.ScreenRect;
            return label.SizeGroup is { } group
                ? text.SharedSize(group, "en", label.FontSize, r.Width, r.Height)
                : text.Layout(label, "en", label.FontSize, r.Width, r.Height)!.Size;
        }
        var prices = g.Host.Scene.AllObjects().Where(o => o.Name.EndsWith("PriceText", StringComparison.Ordinal)).ToList();
        // The count keeps the loop below from passing on an empty list in the shop. The reward
        // screen has no prices, so there only the money is measured.
        Assert.Equal(scene == "Shop" ? ShopCatalogue.Rows.Count(r => !r.Free) : 0, prices.Count);
        foreach (var price in prices)
            Assert.True(Drawn(price) >= Ui.CaptionSize, $"{price.Name} '{price.Require<Label>().Text}' is drawn at {Drawn(price)}");
        Assert.Equal("99999", g.Text("Money"));
        // The lower bound is the shrink floor, 0.7 of the caption size. The upper bound holds
        // because fitting makes text smaller, not larger than asked.
        Assert.InRange(Drawn(g.Host.Object("Money")), 0.7f * Ui.CaptionSize, Ui.CaptionSize);
    }

    /// <summary>
    /// A title bar with the money chip keeps its title centred on the screen like every other title, clear of the
    /// chip, and in every language no smaller than the shrink floor.
    /// </summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("Reward")]
    public void The_title_beside_the_money_chip_is_centred_clear_of_it_and_whole_in_every_language(string scene)
    {
        // Made once, outside the loop, so that the faces and cached layouts serve all the
        // languages.
        using var text = new TapTrio.Desktop.Text(Path.Combine(FontCoverageTests.RepoRoot(), "assets", "fonts"), new TapTrio.Engine.Headless.MemoryLog());
        foreach (var code in Languages.Codes)
        {
            using var g = Shop(settings: code + " 0 100 100\n", scene: scene);
            var title = g.Host.Object("TitleText");
            Rect box = title.ScreenRect, chip = g.Host.Object("MoneyChip").ScreenRect;
            Assert.Equal(TapTrio.Game.Look.ReferenceScreen.CentreX, box.X + box.Width / 2, 0.01f);
            // The chip stands at the end of the bar: the right, or the left in a layout read from the right.
            bool chipRight = chip.X > box.X;
            // At least 16 pixels must lie between the title's box and the chip, measured on
            // whichever side the chip stands.
            Assert.True(chipRight ? box.X + box.Width + 16 <= chip.X : chip.X + chip.Width + 16 <= box.X,
                $"{code}: the title's box reaches the chip");
            var label = title.Require<Label>();
            Assert.Equal(TextAlign.Center, label.Align);
            // The box being clear of the chip is not enough: the text must also fit it without
            // going under 0.7 of the title size.
            var laid = text.Layout(label, code, label.FontSize, box.Width, box.Height)!;
            Assert.True(laid.Size >= 0.7f * Ui.TitleSize, $"{code}: '{label.Text}' is drawn at {laid.Size}");
        }
    }

    [Fact]
    public void Two_taps_on_a_buy_button_within_one_frame_charge_once()
    {
        using var g = Shop("1200 0 0 0 0\n");
        // No frame runs between the two presses, so the buy button is still there for the second.
        // The 1200 would cover both at 500 each, so a double charge would show as 200 instead of
        // 700.
        for (int i = 0; i < 2; i++)
        {
            g.Host.PointerDown("BuyPinkButton");
            g.Host.PointerUp("BuyPinkButton");
        }
        g.Host.Step();
        Assert.Equal("700 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal(Owned(0), g.Read("ShopData.txt"));
    }

    [Fact]
    public void A_damaged_money_field_is_logged_and_nothing_is_written()
    {
        using var g = Shop("lots 0 0 0 0\n");
        g.Host.Tap("BuyStarButton");
        g.Host.Step(10);
        Assert.Equal("lots 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal(NothingOwned, g.Read("ShopData.txt"));
        // The field is read for the screen and again for the purchase, over more than ten frames,
        // and still the error must appear once.
        Assert.Single(g.Host.Log.Errors, e => e.Contains("GameData.txt field 0 (money) is not a whole number") && e.Contains("lots"));
        // The money label shows the field's text as it stands, even when it is not a number.
        Assert.Equal("lots", g.Text("Money"));
    }

    [Fact]
    public void Extra_and_unused_fields_survive_a_purchase()
    {
        // Twenty-two flags, fields 0 to 21, followed by seven more fields of mixed content that a
        // purchase must carry over untouched.
        var shop = string.Join(' ', Enumerable.Repeat("0", 22)) + " 7 x 1 0 2 extra1 extra2\n";
        using var g = Shop("3000 5 6 7 8 9\n", shop, "white lime keep circle more\n");
        g.Host.Tap("BuyHexagonButton");
        g.Host.Tap("BuyClickedPinkButton");
        // 3000 less 1000 for the hexagon and 250 for the pressed pink.
        Assert.Equal("1750 5 6 7 8 9\n", g.Read("GameData.txt"));
        var f = g.Read("ShopData.txt").TrimEnd('\n').Split(' ');
        Assert.Equal(29, f.Length);
        // Pressed pink is flag 9 and the hexagon flag 21, the last before the extra fields.
        Assert.Equal(("1", "1"), (f[9], f[21]));
        Assert.Equal("7 x 1 0 2 extra1 extra2", string.Join(' ', f[22..]));
        Assert.Equal("white pink keep hexagon more\n", g.Read("AppData.txt"));
    }

    [Fact]
    public void A_damaged_shop_record_keeps_the_money_and_the_screen_running()
    {
        // Ten fields reach as far as flag 9, while the hexagon needs flag 21. The money would
        // cover it, so the missing flag is what stops the purchase.
        using var g = Shop("1000 0 0 0 0\n", "0 0 0 0 0 0 0 0 0 0\n");
        g.Host.Tap("BuyHexagonButton");
        g.Host.Step(30);
        Assert.Equal("1000 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal("0 0 0 0 0 0 0 0 0 0\n", g.Read("ShopData.txt"));
        Assert.Equal("white lime white circle\n", g.Read("AppData.txt"));
        // The flags that are there still rule their buttons, and the choice still moves the mark.
        Assert.True(Shown(g, "BuyPinkButton"));
        Assert.True(Shown(g, "CheckedCircleButton"));
        // Each section with a flag past the record says once which is missing, and the refused purchase says why.
        int sections = ShopCatalogue.Rows.Where(r => r.Flag >= 10).Select(r => r.Section).Distinct().Count();
        // Sections are counted from the catalogue by flags of 10 and up, such as 13 for pressed
        // green and 17 for the star; a row whose flag is null compares as false and drops out. The
        // one added is the error of the refused purchase, which the next check finds by its field
        // 21.
        Assert.Equal(sections + 1, g.Host.Log.Errors.Count(e => e.Contains("ShopData.txt has 10 fields")));
        Assert.Single(g.Host.Log.Errors, e => e.Contains("ShopData.txt has 10 fields; field 21 is missing"));
    }

    [Fact]
    public void The_buy_button_takes_the_tap_until_the_item_is_owned_and_free_items_need_none()
    {
        using var g = Shop("0 0 0 0 0\n");
        foreach (var free in new[] { "BuyWhiteButton", "BuyClickedLimeButton", "BuyCircleButton" }) Assert.Null(g.Host.Scene.Find(free));
        // Red is not owned, so its buy button covers the tile and takes this tap. With no money
        // nothing is bought, and the choice stays white.
        g.Host.Tap("RedButton");
        Assert.Equal("white lime white circle\n", g.Read("AppData.txt"));
        g.Write("ShopData.txt", Owned(1, 17));
        // This frame lets the shop read the new flags and hide the two buy buttons, after which
        // the same taps reach the tiles.
        g.Host.Step();
        g.Host.Tap("RedButton");
        g.Host.Tap("ClickedStarButton");
        g.Host.Tap("ClickedLimeButton");
        Assert.Equal("red lime white star\n", g.Read("AppData.txt"));
        g.Host.Tap("WhiteButton");
        g.Host.Tap("ClickedCircleButton");
        g.Host.Step();
        Assert.Equal("white lime white circle\n", g.Read("AppData.txt"));
        // Choosing among owned and free items costs nothing.
        Assert.Equal("0 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal(["CheckedButtonWhite", "CheckedClickedButtonLime", "CheckedCircleButton"], ShownMarks(g));
    }

    /// <summary>
    /// Each record ends just before the field the tile would write: no field 0 for the colour, no
    /// field 1 for the pressed colour, no field 3 for the shape.
    /// </summary>
    [Theory]
    [InlineData("WhiteButton", "")]
    [InlineData("ClickedLimeButton", "white\n")]
    [InlineData("ClickedCircleButton", "white lime white\n")]
    public void A_choice_the_appearance_record_cannot_take_writes_nothing_and_shakes_the_tile(string tile, string app)
    {
        using var g = Shop();
        // Damaged after the start-up check, which would give an empty record its default.
        File.WriteAllText(g.DataDir + "AppData.txt", app);
        g.Host.Step();
        var files = new[] { "GameData.txt", "ShopData.txt", "AppData.txt" }.ToDictionary(f => f, g.Bytes);
        g.Host.Tap(tile);
        // These tiles are free and have no price, so the tile itself shakes.
        Assert.Same(g.Host.Object(tile), g.Host.Controller<ShopPriceShake>().Shaking);
        g.Host.Run(ShopPriceShake.Seconds + 0.1f);
        foreach (var (name, bytes) in files) Assert.Equal(bytes, g.Bytes(name));
    }

    [Fact]
    public void Select_handlers_write_the_name_even_when_not_owned()
    {
        using var g = Shop();
        // The handlers are called directly, past the buy buttons that would take a tap. They write
        // the name without looking at the flags, so it is the buy button in front that keeps an
        // unowned item from being chosen.
        g.Host.Controller<ShopButtonColors>().RedButton();
        g.Host.Controller<ShopClickedButtonColors>().ClickedBlueButton();
        g.Host.Controller<ShopShapeTypes>().ClickedHeartButton();
        Assert.Equal("red blue white heart\n", g.Read("AppData.txt"));
        Assert.Equal(NothingOwned, g.Read("ShopData.txt"));
    }

    [Fact]
    public void An_unknown_chosen_name_moves_no_mark_while_buy_buttons_follow_their_flags()
    {
        using var g = Shop(shop: Owned(0, 9, 16), app: "white lime white circle\n");
        // Moves the colour mark from white to pink, so that a mark left in place below can be told
        // from one reset to the default.
        g.Host.Tap("PinkButton");
        g.Host.Step();
        Assert.True(Shown(g, "CheckedButtonPink"));
        // One name is unknown and two differ from known ones by a capital letter; names are
        // matched by exact case, so none of the three is found.
        g.Write("AppData.txt", "purple Lime white Star\n");
        // Splitting on spaces leaves the line break attached to the last field, so joining the
        // fields again gives a complete record.
        var shop = Owned(9, 16).Split(' ');
        shop[1] = "1";
        shop[2] = "2";
        g.Write("ShopData.txt", string.Join(' ', shop));
        g.Host.Step();
        // The marks stay on the last names that were known, although the file no longer holds
        // them.
        Assert.Equal(["CheckedButtonPink", "CheckedClickedButtonLime", "CheckedCircleButton"], ShownMarks(g));
        // Flag 0 is 0 again, so pink can be bought again even while it carries the mark: marks and
        // buy buttons follow different records.
        Assert.True(Shown(g, "BuyPinkButton"));
        Assert.False(Shown(g, "BuyRedButton"));
        // "2" is neither owned nor not: the orange button stays as it was.
        Assert.True(Shown(g, "BuyOrangeButton"));
        // The same value 2 is now tried from the other side: the button is first hidden by a 1 and
        // must then stay hidden, so 2 keeps the state and does not mean not owned.
        g.Write("ShopData.txt", Owned(2));
        g.Host.Step();
        Assert.False(Shown(g, "BuyOrangeButton"));
        shop = Owned(2).Split(' ');
        shop[2] = "2";
        g.Write("ShopData.txt", string.Join(' ', shop));
        g.Host.Step();
        Assert.False(Shown(g, "BuyOrangeButton"));
    }

    [Theory]
    [InlineData("Shop")]
    [InlineData("Market")]
    public void Both_names_open_the_shop_and_home_goes_to_the_menu(string scene)
    {
        using var g = Shop("1234 0 0 0 0\n", scene: scene);
        // Finding the shop's controller proves that the scene name led to the shop and not to some
        // other screen.
        Assert.NotNull(g.Host.Scene.Controller<ShopShapeTypes>());
        Assert.Equal(("Shop", "Button Colour", "1234"), (g.Text("TitleText"), g.Text("ButtonColorsCardTitle"), g.Text("Money")));
        g.Host.Tap("HomeButton");
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    [Theory]
    [InlineData("de", "Shop", "Knopffarbe", "Farbe beim Drücken", "Form")]
    [InlineData("ar-XA", "المتجر", "لون الزر", "لون الضغط", "الشكل")]
    [InlineData("ja", "ショップ", "ボタンの色", "押した時の色", "形")]
    [InlineData("xx", "Shop", "Button Colour", "Pressed Colour", "Shape")]
    public void The_titles_follow_the_stored_language(string code, string title, string colors, string pressed, string shapes)
    {
        // The language code is the first field of the settings. The unknown code xx shows the
        // English titles.
        using var g = Shop(settings: code + " 0 100 100\n");
        Assert.Equal((title, colors, pressed, shapes),
            (g.Text("TitleText"), g.Text("ButtonColorsCardTitle"), g.Text("ClickedButtonColorsCardTitle"), g.Text("ShapesCardTitle")));
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(360, 780)]
    [InlineData(1400, 2000)]
    public void Every_tile_fits_the_screen_is_tall_enough_and_overlaps_no_other(int w, int h)
    {
        using var g = Shop(w: w, h: h);
        float unit = g.Host.Runtime.Unit;
        // The layout is a 1080 by 2340 area scaled by the unit and centred, so these are the bars
        // left over at the side and below. They are zero where the screen has the same shape as
        // that area.
        float left = (w - 1080 * unit) / 2, bottom = (h - 2340 * unit) / 2;
        // The cast on one element gives the array the common base type. The tile is reached as the
        // parent of its mark.
        var tiles = new[] { g.Host.Controller<ShopButtonColors>(), (ShopController)g.Host.Controller<ShopClickedButtonColors>(), g.Host.Controller<ShopShapeTypes>() }
            .SelectMany(c => c.Items).Select(i => i.CheckedMark.Parent!.ScreenRect).ToList();
        // Makes sure the checks below see a tile for every catalogue row, free ones included.
        Assert.Equal(ShopCatalogue.Rows.Length, tiles.Count);
        foreach (var r in tiles)
        {
            Assert.True(r.Height >= 140 * unit - 0.01f, $"tile {r} is lower than 140");
            // 1020 is 1080 less the same margin of 60; the half unit added to the bounds here is a
            // pixel tolerance.
            Assert.True(r.X >= left + 60 * unit - 0.5f && r.Right <= left + 1020 * unit + 0.5f, $"tile {r} leaves the side margins");
            // Y grows upwards, so Y is a tile's lower edge and Top its upper one. The strips kept
            // free are 175 high at the bottom and 250 at the top.
            Assert.True(r.Y >= bottom + 175 * unit - 0.5f && r.Top <= bottom + (2340 - 250) * unit + 0.5f, $"tile {r} is in the top or bottom strip");
        }
        // Each pair is compared once. The comparisons are strict, so tiles that merely touch do
        // not count as overlapping.
        for (int i = 0; i < tiles.Count; i++)
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.False(tiles[i].X < tiles[j].Right && tiles[j].X < tiles[i].Right && tiles[i].Y < tiles[j].Top && tiles[j].Y < tiles[i].Top,
                    $"tiles {i} and {j} overlap");
    }

    [Fact]
    public void Items_look_as_they_will_on_the_tap_button_and_the_next_round_shows_the_purchase()
    {
        // Enough for the star at 1000 and the pressed red at 250. The 150 left is short of the 250
        // that pressed orange costs.
        using var g = Shop("1400 0 0 0 0\n");
        Assert.Equal(Palette.Pink, g.Host.Object("PinkButtonSwatch").Require<Image>().Color);
        Assert.Equal(Palette.Orange, g.Host.Object("ClickedOrangeButtonSwatch").Require<Image>().Color);
        Assert.Equal("heart", g.Host.Object("ClickedHeartButtonSwatch").Require<Image>().Picture);
        g.Host.Tap("BuyStarButton");
        g.Host.Tap("BuyClickedRedButton");
        g.Host.Tap("ClickedOrangeButton"); // not owned: the buy button takes it and the money is short
        g.Host.Step();
        Assert.Equal("150 0 0 0 0\n", g.Read("GameData.txt"));
        // The colours now show as stars, as they will in the round.
        Assert.Equal("star", g.Host.Object("BlueButtonSwatch").Require<Image>().Picture);
        // And the shapes take the chosen colour.
        g.Host.Controller<ShopButtonColors>().AquaButton();
        // Aqua was not bought, so its handler was called directly; the swatches follow the new
        // choice on the next frame.
        g.Host.Step();
        Assert.Equal(Palette.Aqua, g.Host.Object("ClickedHexagonButtonSwatch").Require<Image>().Color);

        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step();
        var round = g.Host.Controller<PressGameScript>();
        // The round takes its look from the stored choices: the star and aqua for the button at
        // rest, and the purchased red for the pressed one.
        Assert.Equal(("star", Palette.Aqua, Palette.Red), (round.Tap.Picture, round.Tap.Color, round.TapClick.Color));
    }
}

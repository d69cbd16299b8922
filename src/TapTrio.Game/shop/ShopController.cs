using System.Collections;
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shop;

/// <summary>One item of a shop section on the screen: its catalogue row, its buy button (none for the free item) and its selection mark.</summary>
public sealed record ShopItem(ShopRow Row, GameObject? BuyButton, GameObject CheckedMark)
{
    public string Name => Row.Name;
    public int? Flag => Row.Flag;
}

/// <summary>
/// What the three shop sections share: the read idioms and the field write, buying, choosing and the display
/// update that follows the owned flags and the chosen name on every frame. A section names its catalogue section;
/// the screen attaches each row's objects.
/// </summary>
public abstract class ShopController : Controller
{
    public string newData = "";
    public string data = "", data2 = "", data3 = "";
    public char split;
    public IReadOnlyList<string> fileData = [], fileData2 = [], fileData3 = [];
    public string ShopFilePath = "", AppFilePath = "", GameFilePath = "";

    /// <summary>Shows the player a purchase that cannot be made; none in a screen without it.</summary>
    public ShopPriceShake? PriceShake;

    private readonly List<ShopItem> _items = new();
    private bool _reportedShortRecord;

    protected ShopController() => split = DataFiles.Split;

    public abstract ShopSection Section { get; }
    /// <summary>The field of the appearance record this section chooses.</summary>
    public int AppField => ShopCatalogue.AppField(Section);

    public IReadOnlyList<ShopItem> Items => _items;

    /// <summary>Sets the screen objects of one of the section's rows, in the shop's order.</summary>
    public void Attach(ShopRow row, GameObject mark, GameObject? buy)
    {
        if (row.Section != Section) throw new ArgumentException($"{row.Name} of {row.Section} is not sold by {GetType().Name}");
        _items.Add(new ShopItem(row, buy, mark));
    }

    /// <summary>The selection mark of an item, for the named members of the sections.</summary>
    protected GameObject Mark(string name) => Item(name).CheckedMark;

    /// <summary>The buy button of an item that is not free.</summary>
    protected GameObject BuyButtonOf(string name) => Item(name).BuyButton!;

    public override void Start()
    {
        var dir = Runtime.Services.Platform.PersistentDataPath;
        ShopFilePath = DataFiles.PathOf(dir, DataFiles.Shop);
        AppFilePath = DataFiles.PathOf(dir, DataFiles.App);
        GameFilePath = DataFiles.PathOf(dir, DataFiles.Game);
    }

    // Records come from the data store by file name; it keeps one copy of each and reads the disk only when the file changed.
    private DataStore Store => Runtime.Data();

    public void ReadFile(string File) => (data, fileData) = Store.Read(Path.GetFileName(File));

    public void ReadFile2(string File) => (data3, fileData3) = Store.Read(Path.GetFileName(File));

    /// <summary>Replaces one field and writes back every field the record has, crash-safely.</summary>
    public void WriteFile(string File, int Order, string WriteData)
    {
        var file = Path.GetFileName(File);
        (data2, fileData2) = Store.Read(file);
        if (Order < 0 || Order >= fileData2.Count)
            throw new InvalidDataException($"{file} has {fileData2.Count} fields; field {Order} is missing");
        var fields = fileData2.ToArray();
        fields[Order] = WriteData;
        newData = string.Join(split, fields);
        try
        {
            Store.Write(file, newData);
        }
        finally
        {
            newData = "";
        }
    }

    /// <summary>
    /// Chooses an item: one field write of its name, whether owned or not (the screen shows its buy button instead).
    /// An appearance record without the field cannot take the choice: nothing is written and the tile shakes.
    /// </summary>
    public void Select(string name)
    {
        if (!Store.TryReadField(DataFiles.App, AppField, out _))
        {
            // The free items have no price to shake, so the tile itself says the tap chose nothing.
            PriceShake?.Play(Item(name).CheckedMark.Parent);
            return;
        }
        WriteFile(AppFilePath, AppField, name);
    }

    /// <summary>
    /// Buys an item: with enough money, the money goes down by the price, the item is owned and becomes the chosen one,
    /// as one change of the three records: a death at any moment leaves all three as before or all as after. Without
    /// enough money, when the wallet cannot take the price, or when the shop or appearance record cannot take the
    /// purchase, nothing is written and the price shakes. An item already owned is not charged again.
    /// </summary>
    public void Buy(string name)
    {
        var item = Item(name);
        int flag = item.Flag!.Value;
        // Money that is not a number (logged once) buys nothing, like money below the price.
        if (!Wallet.TryMoney(Store, out int money) || money < item.Row.Price)
        {
            PriceShake?.Play(item.BuyButton);
            return;
        }
        // A damaged shop or appearance record cannot take the purchase: nothing is written, and the price shakes as for
        // too little money, so the tap is seen to buy nothing.
        if (!Store.TryReadField(ShopFlags.File, flag, out var owned) || !Store.TryReadField(Appearance.File, AppField, out _))
        {
            PriceShake?.Play(item.BuyButton);
            return;
        }
        // Two taps inside one frame reach the buy button before the display update hides it: charge once.
        if (owned == Flag.Yes) return;
        ReadFile(ShopFilePath);
        ReadFile2(AppFilePath);
        long queued = Store.LastQueued;
        if (!Wallet.TryChange(Store, -item.Row.Price, 0, out var paid, everyField: true)
            || !Store.TryCommit((GameRecord.File, paid.Line), (ShopFlags.File, RecordLine.Field(fileData, flag, Flag.Yes)),
                (Appearance.File, RecordLine.Field(fileData3, AppField, name))))
            NotBought(item);
        // Behind the frame the disk may still refuse it: the screen shows it bought only once saved, and a refusal shakes.
        else if (Store.LastQueued != queued) StartRoutine(Saved(item, Store.LastQueued));
    }

    private IEnumerator Saved(ShopItem item, long write)
    {
        bool? done;
        while ((done = Store.ReachedDisk(write)) == null) yield return null;
        if (done == false) NotBought(item);
    }

    private void NotBought(ShopItem item)
    {
        // The store logged why and left the records as they were (or, if even that failed, finishes the purchase later).
        Runtime.Log.Error($"{ControllerName}: {item.Name} was not bought");
        PriceShake?.Play(item.BuyButton);
    }

    private ShopItem Item(string name)
    {
        foreach (var item in _items)
            if (item.Name == name) return item;
        throw new InvalidOperationException($"{ControllerName} sells no '{name}'");
    }

    /// <summary>
    /// Buy buttons follow the owned flags, the selection mark follows the chosen name, both as the disk holds them:
    /// both files are read every frame.
    /// </summary>
    public override void FrameStep(float deltaTime)
    {
        // A damaged record is logged once by the store; the screen keeps what it shows for it.
        bool read = Store.TryRead(DataFiles.Shop, out var shop, saved: true);
        if (read) (data, fileData) = shop;
        if (Store.TryRead(DataFiles.App, out var app, saved: true)) (data3, fileData3) = app;
        foreach (var item in _items)
        {
            if (item.Flag is not { } flag || item.BuyButton is not { } buy) continue;
            if (flag >= fileData.Count)
            {
                // No record read yet is no short record: the store said why there is none.
                if (read) ReportShortRecord(flag);
                continue;
            }
            // Any text but "0" or "1" leaves the button as it was.
            if (fileData[flag] == "0") buy.SetActive(true);
            else if (fileData[flag] == "1") buy.SetActive(false);
        }
        if (AppField >= fileData3.Count) return;
        var chosen = fileData3[AppField];
        ShopItem? match = null;
        foreach (var item in _items)
            if (item.Name == chosen) match = item;
        // A name the section does not sell moves no mark.
        if (match == null) return;
        foreach (var item in _items) item.CheckedMark.SetActive(ReferenceEquals(item, match));
    }

    private void ReportShortRecord(int flag)
    {
        if (_reportedShortRecord) return;
        _reportedShortRecord = true;
        Runtime.Log.Error($"{ControllerName}: {DataFiles.Shop} has {fileData.Count} fields, owned flag {flag} is missing; its buy button stays as it is");
    }
}

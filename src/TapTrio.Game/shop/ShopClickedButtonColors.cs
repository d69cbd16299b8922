using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shop;

/// <summary>Sells and chooses the pressed tap button's colour (field 1 of the appearance record); lime is free and has no flag.</summary>
public sealed class ShopClickedButtonColors : ShopController
{
    public GameObject CheckedClickedButtonWhite = null!, BuyClickedWhiteButton = null!;
    public GameObject CheckedClickedButtonPink = null!, BuyClickedPinkButton = null!;
    public GameObject CheckedClickedButtonRed = null!, BuyClickedRedButton = null!;
    public GameObject CheckedClickedButtonOrange = null!, BuyClickedOrangeButton = null!;
    public GameObject CheckedClickedButtonYellow = null!, BuyClickedYellowButton = null!;
    public GameObject CheckedClickedButtonGreen = null!, BuyClickedGreenButton = null!;
    public GameObject CheckedClickedButtonLime = null!;
    public GameObject CheckedClickedButtonAqua = null!, BuyClickedAquaButton = null!;
    public GameObject CheckedClickedButtonBlue = null!, BuyClickedBlueButton = null!;

    public override int Price => 250;
    public override int AppField => Appearance.PressedColour;

    // The flags skip lime: aqua and blue follow green directly.
    protected override ShopItem[] BuildItems() =>
    [
        new("white", ShopFlags.PressedColours + 0, BuyClickedWhiteButton, CheckedClickedButtonWhite),
        new("pink", ShopFlags.PressedColours + 1, BuyClickedPinkButton, CheckedClickedButtonPink),
        new("red", ShopFlags.PressedColours + 2, BuyClickedRedButton, CheckedClickedButtonRed),
        new("orange", ShopFlags.PressedColours + 3, BuyClickedOrangeButton, CheckedClickedButtonOrange),
        new("yellow", ShopFlags.PressedColours + 4, BuyClickedYellowButton, CheckedClickedButtonYellow),
        new("green", ShopFlags.PressedColours + 5, BuyClickedGreenButton, CheckedClickedButtonGreen),
        new("lime", null, null, CheckedClickedButtonLime),
        new("aqua", ShopFlags.PressedColours + 6, BuyClickedAquaButton, CheckedClickedButtonAqua),
        new("blue", ShopFlags.PressedColours + 7, BuyClickedBlueButton, CheckedClickedButtonBlue),
    ];

    public void ClickedWhiteButton() => Select("white");
    public void ClickedPinkButton() => Select("pink");
    public void ClickedRedButton() => Select("red");
    public void ClickedOrangeButton() => Select("orange");
    public void ClickedYellowButton() => Select("yellow");
    public void ClickedGreenButton() => Select("green");
    public void ClickedLimeButton() => Select("lime");
    public void ClickedAquaButton() => Select("aqua");
    public void ClickedBlueButton() => Select("blue");

    public void BuyClickedWhiteButtonMethod() => Buy("white");
    public void BuyClickedPinkButtonMethod() => Buy("pink");
    public void BuyClickedRedButtonMethod() => Buy("red");
    public void BuyClickedOrangeButtonMethod() => Buy("orange");
    public void BuyClickedYellowButtonMethod() => Buy("yellow");
    public void BuyClickedGreenButtonMethod() => Buy("green");
    public void BuyClickedAquaButtonMethod() => Buy("aqua");
    public void BuyClickedBlueButtonMethod() => Buy("blue");
}

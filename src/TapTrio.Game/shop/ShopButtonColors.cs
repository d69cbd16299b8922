using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shop;

/// <summary>Sells and chooses the tap button's colour (field 0 of the appearance record); white is free.</summary>
public sealed class ShopButtonColors : ShopController
{
    public GameObject CheckedButtonWhite = null!;
    public GameObject CheckedButtonPink = null!, BuyPinkButton = null!;
    public GameObject CheckedButtonRed = null!, BuyRedButton = null!;
    public GameObject CheckedButtonOrange = null!, BuyOrangeButton = null!;
    public GameObject CheckedButtonYellow = null!, BuyYellowButton = null!;
    public GameObject CheckedButtonGreen = null!, BuyGreenButton = null!;
    public GameObject CheckedButtonLime = null!, BuyLimeButton = null!;
    public GameObject CheckedButtonAqua = null!, BuyAquaButton = null!;
    public GameObject CheckedButtonBlue = null!, BuyBlueButton = null!;

    public override int Price => 500;
    public override int AppField => Appearance.Colour;

    protected override ShopItem[] BuildItems() =>
    [
        new("white", null, null, CheckedButtonWhite),
        new("pink", ShopFlags.ButtonColours + 0, BuyPinkButton, CheckedButtonPink),
        new("red", ShopFlags.ButtonColours + 1, BuyRedButton, CheckedButtonRed),
        new("orange", ShopFlags.ButtonColours + 2, BuyOrangeButton, CheckedButtonOrange),
        new("yellow", ShopFlags.ButtonColours + 3, BuyYellowButton, CheckedButtonYellow),
        new("green", ShopFlags.ButtonColours + 4, BuyGreenButton, CheckedButtonGreen),
        new("lime", ShopFlags.ButtonColours + 5, BuyLimeButton, CheckedButtonLime),
        new("aqua", ShopFlags.ButtonColours + 6, BuyAquaButton, CheckedButtonAqua),
        new("blue", ShopFlags.ButtonColours + 7, BuyBlueButton, CheckedButtonBlue),
    ];

    public void WhiteButton() => Select("white");
    public void PinkButton() => Select("pink");
    public void RedButton() => Select("red");
    public void OrangeButton() => Select("orange");
    public void YellowButton() => Select("yellow");
    public void GreenButton() => Select("green");
    public void LimeButton() => Select("lime");
    public void AquaButton() => Select("aqua");
    public void BlueButton() => Select("blue");

    public void BuyPinkButtonMethod() => Buy("pink");
    public void BuyRedButtonMethod() => Buy("red");
    public void BuyOrangeButtonMethod() => Buy("orange");
    public void BuyYellowButtonMethod() => Buy("yellow");
    public void BuyGreenButtonMethod() => Buy("green");
    public void BuyLimeButtonMethod() => Buy("lime");
    public void BuyAquaButtonMethod() => Buy("aqua");
    public void BuyBlueButtonMethod() => Buy("blue");
}

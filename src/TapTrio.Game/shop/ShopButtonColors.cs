/*
 * Ties the shared shop logic to the button colours: the Section override decides which catalogue
 * rows and which record field are used, and the other members pass a fixed colour name to the base
 * class. ShopScreen.Build attaches the rows, and until then a lookup by name throws
 * InvalidOperationException. Select and Buy only write records; the inherited FrameStep reads them
 * back and updates marks and buy buttons.
 */
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shop;

/// <summary>Sells and chooses the tap button's colour (field 0 of the appearance record); white is free. Its items are the catalogue's rows of the section; the named members and handlers follow them.</summary>
public sealed class ShopButtonColors : ShopController
{
    /// <summary>
    /// White has a mark but no buy member: a free item's tile is built without a buy button, so
    /// BuyButtonOf would return null here despite its non-null type.
    /// </summary>
    public GameObject CheckedButtonWhite => Mark("white");
    public GameObject CheckedButtonPink => Mark("pink");
    public GameObject BuyPinkButton => BuyButtonOf("pink");
    public GameObject CheckedButtonRed => Mark("red");
    public GameObject BuyRedButton => BuyButtonOf("red");
    public GameObject CheckedButtonOrange => Mark("orange");
    public GameObject BuyOrangeButton => BuyButtonOf("orange");
    public GameObject CheckedButtonYellow => Mark("yellow");
    public GameObject BuyYellowButton => BuyButtonOf("yellow");
    public GameObject CheckedButtonGreen => Mark("green");
    public GameObject BuyGreenButton => BuyButtonOf("green");
    public GameObject CheckedButtonLime => Mark("lime");
    public GameObject BuyLimeButton => BuyButtonOf("lime");
    public GameObject CheckedButtonAqua => Mark("aqua");
    public GameObject BuyAquaButton => BuyButtonOf("aqua");
    public GameObject CheckedButtonBlue => Mark("blue");
    public GameObject BuyBlueButton => BuyButtonOf("blue");

    /// <summary>
    /// AppField is derived from this value and Attach refuses rows of another section, so it must
    /// agree with the rows being attached.
    /// </summary>
    public override ShopSection Section => ShopSection.ButtonColour;

    public void WhiteButton() => Select("white");
    public void PinkButton() => Select("pink");
    public void RedButton() => Select("red");
    public void OrangeButton() => Select("orange");
    public void YellowButton() => Select("yellow");
    public void GreenButton() => Select("green");
    public void LimeButton() => Select("lime");
    public void AquaButton() => Select("aqua");
    public void BlueButton() => Select("blue");

    /// <summary>
    /// For a colour already owned, Buy returns before any write, so it does not choose the colour
    /// either; that takes Select.
    /// </summary>
    public void BuyPinkButtonMethod() => Buy("pink");
    public void BuyRedButtonMethod() => Buy("red");
    public void BuyOrangeButtonMethod() => Buy("orange");
    public void BuyYellowButtonMethod() => Buy("yellow");
    public void BuyGreenButtonMethod() => Buy("green");
    public void BuyLimeButtonMethod() => Buy("lime");
    public void BuyAquaButtonMethod() => Buy("aqua");
    public void BuyBlueButtonMethod() => Buy("blue");
}

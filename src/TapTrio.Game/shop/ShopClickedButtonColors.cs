/*
 * Ties the shared shop logic to the colours shown while the tap button is pressed. The names are
 * the same as in the button colour section, but Section leads them to other catalogue rows and
 * another record field. Rows must be attached before a member is read or a handler runs, because
 * each one searches the attached items by name. A handler changes stored records, and the display
 * catches up when the inherited FrameStep next reads them.
 */
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shop;

/// <summary>Sells and chooses the pressed tap button's colour (field 1 of the appearance record); lime is free and has no flag. Its items are the catalogue's rows of the section; the named members and handlers follow them.</summary>
public sealed class ShopClickedButtonColors : ShopController
{
    public GameObject CheckedClickedButtonWhite => Mark("white");
    public GameObject BuyClickedWhiteButton => BuyButtonOf("white");
    public GameObject CheckedClickedButtonPink => Mark("pink");
    public GameObject BuyClickedPinkButton => BuyButtonOf("pink");
    public GameObject CheckedClickedButtonRed => Mark("red");
    public GameObject BuyClickedRedButton => BuyButtonOf("red");
    public GameObject CheckedClickedButtonOrange => Mark("orange");
    public GameObject BuyClickedOrangeButton => BuyButtonOf("orange");
    public GameObject CheckedClickedButtonYellow => Mark("yellow");
    public GameObject BuyClickedYellowButton => BuyButtonOf("yellow");
    public GameObject CheckedClickedButtonGreen => Mark("green");
    public GameObject BuyClickedGreenButton => BuyButtonOf("green");
    /// <summary>
    /// Lime is the item without a buy member here, while white is sold; in the button colour
    /// section it is the other way round.
    /// </summary>
    public GameObject CheckedClickedButtonLime => Mark("lime");
    public GameObject CheckedClickedButtonAqua => Mark("aqua");
    public GameObject BuyClickedAquaButton => BuyButtonOf("aqua");
    public GameObject CheckedClickedButtonBlue => Mark("blue");
    public GameObject BuyClickedBlueButton => BuyButtonOf("blue");

    /// <summary>
    /// Keeps the two colour choices apart: Select("pink") here replaces field 1 and writes field 0
    /// back unchanged.
    /// </summary>
    public override ShopSection Section => ShopSection.PressedColour;

    public void ClickedWhiteButton() => Select("white");
    public void ClickedPinkButton() => Select("pink");
    public void ClickedRedButton() => Select("red");
    public void ClickedOrangeButton() => Select("orange");
    public void ClickedYellowButton() => Select("yellow");
    public void ClickedGreenButton() => Select("green");
    public void ClickedLimeButton() => Select("lime");
    public void ClickedAquaButton() => Select("aqua");
    public void ClickedBlueButton() => Select("blue");

    /// <summary>
    /// Buy compares money with the row's price first: at a price of 500, 499 only shakes the price,
    /// while 500 passes and leaves 0 once money, owned flag and choice are committed together.
    /// </summary>
    public void BuyClickedWhiteButtonMethod() => Buy("white");
    public void BuyClickedPinkButtonMethod() => Buy("pink");
    public void BuyClickedRedButtonMethod() => Buy("red");
    public void BuyClickedOrangeButtonMethod() => Buy("orange");
    public void BuyClickedYellowButtonMethod() => Buy("yellow");
    public void BuyClickedGreenButtonMethod() => Buy("green");
    public void BuyClickedAquaButtonMethod() => Buy("aqua");
    public void BuyClickedBlueButtonMethod() => Buy("blue");
}

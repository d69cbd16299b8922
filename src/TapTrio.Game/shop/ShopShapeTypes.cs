/*
 * Ties the shared shop logic to the tap button's shapes, with Section selecting the rows and the
 * record field, and the members passing fixed shape names to the base class. The names must match
 * the attached catalogue rows exactly, or the lookup throws. A stored choice also reaches
 * ShopPreview, which redraws the button colour swatches in the new shape.
 */
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shop;

/// <summary>Sells and chooses the tap button's shape (field 3 of the appearance record); the circle is free. Its items are the catalogue's rows of the section; the named members and handlers follow them.</summary>
public sealed class ShopShapeTypes : ShopController
{
    public GameObject CheckedCircleButton => Mark("circle");
    public GameObject CheckedDeltoidButton => Mark("deltoid");
    public GameObject BuyDeltoidButton => BuyButtonOf("deltoid");
    public GameObject CheckedStarButton => Mark("star");
    public GameObject BuyStarButton => BuyButtonOf("star");
    public GameObject CheckedHeartButton => Mark("heart");
    public GameObject BuyHeartButton => BuyButtonOf("heart");
    public GameObject CheckedTriangleButton => Mark("triangle");
    public GameObject BuyTriangleButton => BuyButtonOf("triangle");
    public GameObject CheckedPentagonButton => Mark("pentagon");
    public GameObject BuyPentagonButton => BuyButtonOf("pentagon");
    public GameObject CheckedHexagonButton => Mark("hexagon");
    public GameObject BuyHexagonButton => BuyButtonOf("hexagon");

    public override ShopSection Section => ShopSection.Shape;

    /// <summary>
    /// These choose a shape through Select, which does not check ownership; on the screen the buy
    /// button covers the whole tile until the shape is owned.
    /// </summary>
    public void ClickedCircleButton() => Select("circle");
    public void ClickedDeltoidButton() => Select("deltoid");
    public void ClickedStarButton() => Select("star");
    public void ClickedHeartButton() => Select("heart");
    public void ClickedTriangleButton() => Select("triangle");
    public void ClickedPentagonButton() => Select("pentagon");
    public void ClickedHexagonButton() => Select("hexagon");

    /// <summary>
    /// The save may finish after Buy returns, so the buy button goes only when FrameStep reads the
    /// flag as "1" from the saved record.
    /// </summary>
    public void BuyDeltoidButtonMethod() => Buy("deltoid");
    public void BuyStarButtonMethod() => Buy("star");
    public void BuyHeartButtonMethod() => Buy("heart");
    public void BuyTriangleButtonMethod() => Buy("triangle");
    public void BuyPentagonButtonMethod() => Buy("pentagon");
    public void BuyHexagonButtonMethod() => Buy("hexagon");
}

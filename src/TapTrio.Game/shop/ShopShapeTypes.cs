using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shop;

/// <summary>Sells and chooses the tap button's shape (field 3 of the appearance record); the circle is free.</summary>
public sealed class ShopShapeTypes : ShopController
{
    public GameObject CheckedCircleButton = null!;
    public GameObject CheckedDeltoidButton = null!, BuyDeltoidButton = null!;
    public GameObject CheckedStarButton = null!, BuyStarButton = null!;
    public GameObject CheckedHeartButton = null!, BuyHeartButton = null!;
    public GameObject CheckedTriangleButton = null!, BuyTriangleButton = null!;
    public GameObject CheckedPentagonButton = null!, BuyPentagonButton = null!;
    public GameObject CheckedHexagonButton = null!, BuyHexagonButton = null!;

    public override int Price => 1000;
    public override int AppField => Appearance.Shape;

    protected override ShopItem[] BuildItems() =>
    [
        new("circle", null, null, CheckedCircleButton),
        new("deltoid", ShopFlags.Shapes + 0, BuyDeltoidButton, CheckedDeltoidButton),
        new("star", ShopFlags.Shapes + 1, BuyStarButton, CheckedStarButton),
        new("heart", ShopFlags.Shapes + 2, BuyHeartButton, CheckedHeartButton),
        new("triangle", ShopFlags.Shapes + 3, BuyTriangleButton, CheckedTriangleButton),
        new("pentagon", ShopFlags.Shapes + 4, BuyPentagonButton, CheckedPentagonButton),
        new("hexagon", ShopFlags.Shapes + 5, BuyHexagonButton, CheckedHexagonButton),
    ];

    public void ClickedCircleButton() => Select("circle");
    public void ClickedDeltoidButton() => Select("deltoid");
    public void ClickedStarButton() => Select("star");
    public void ClickedHeartButton() => Select("heart");
    public void ClickedTriangleButton() => Select("triangle");
    public void ClickedPentagonButton() => Select("pentagon");
    public void ClickedHexagonButton() => Select("hexagon");

    public void BuyDeltoidButtonMethod() => Buy("deltoid");
    public void BuyStarButtonMethod() => Buy("star");
    public void BuyHeartButtonMethod() => Buy("heart");
    public void BuyTriangleButtonMethod() => Buy("triangle");
    public void BuyPentagonButtonMethod() => Buy("pentagon");
    public void BuyHexagonButtonMethod() => Buy("hexagon");
}

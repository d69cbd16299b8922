using TapTrio.Engine;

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
    public override int AppField => 3;

    protected override ShopItem[] BuildItems() =>
    [
        new("circle", null, null, CheckedCircleButton),
        new("deltoid", 16, BuyDeltoidButton, CheckedDeltoidButton),
        new("star", 17, BuyStarButton, CheckedStarButton),
        new("heart", 18, BuyHeartButton, CheckedHeartButton),
        new("triangle", 19, BuyTriangleButton, CheckedTriangleButton),
        new("pentagon", 20, BuyPentagonButton, CheckedPentagonButton),
        new("hexagon", 21, BuyHexagonButton, CheckedHexagonButton),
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

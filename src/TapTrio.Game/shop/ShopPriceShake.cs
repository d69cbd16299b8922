using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shop;

/// <summary>
/// Shakes a buy button's price and flashes it red when the purchase cannot be made,
/// so the player sees why nothing happened.
/// </summary>
public sealed class ShopPriceShake : Controller
{
    public const float Seconds = 0.45f;
    private const float Amplitude = 18f, Frequency = 55f;

    private GameObject? _price;
    private Image? _pill;
    private Vector2 _rest;
    private Color _restColor;
    private float _time;

    /// <summary>The price now shaking, or none.</summary>
    public GameObject? Shaking => _price;

    /// <summary>Starts the shake on the buy button's price (its child named after it with "Price"), or on the button itself.</summary>
    public void Play(GameObject? buyButton)
    {
        if (buyButton == null) return;
        Settle();
        _price = buyButton.Find(buyButton.Name + "Price") ?? buyButton;
        _pill = _price.Get<Image>();
        _rest = _price.Layout.Offset;
        _restColor = _pill?.Color ?? default;
        _time = 0;
    }

    public override void FrameStep(float deltaTime)
    {
        if (_price == null) return;
        _time += deltaTime;
        if (_time >= Seconds)
        {
            Settle();
            return;
        }
        float fade = 1f - _time / Seconds;
        _price.Layout.Offset = _rest + new Vector2(MathF.Sin(_time * Frequency) * Amplitude * fade, 0);
        if (_pill != null) _pill.Color = Color.Lerp(_restColor, Palette.Danger, fade);
    }

    private void Settle()
    {
        if (_price == null) return;
        _price.Layout.Offset = _rest;
        if (_pill != null) _pill.Color = _restColor;
        _price = null;
        _pill = null;
    }
}

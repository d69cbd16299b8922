using Microsoft.Xna.Framework.Input;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// The game controllers as MonoGame reads them through SDL's game controller API, merged into one state for the engine:
/// any pad's d-pad, left stick, A and B move and press the focus; a right stick moves the rounds' cursor.
/// </summary>
internal static class PadInput
{
    // A handheld has one pad; a desk may have a second one plugged in. More are not looked at.
    private const int Pads = 4;

    public static PadState Read()
    {
        var buttons = PadButtons.None;
        System.Numerics.Vector2 left = default, right = default;
        for (int i = 0; i < Pads; i++)
        {
            GamePadState s;
            try { s = GamePad.GetState(i); }
            catch (Exception) { return default; } // no SDL game controller support here: no pads
            if (!s.IsConnected) continue;
            if (s.Buttons.A == ButtonState.Pressed) buttons |= PadButtons.A;
            if (s.Buttons.B == ButtonState.Pressed) buttons |= PadButtons.B;
            if (s.DPad.Up == ButtonState.Pressed) buttons |= PadButtons.Up;
            if (s.DPad.Down == ButtonState.Pressed) buttons |= PadButtons.Down;
            if (s.DPad.Left == ButtonState.Pressed) buttons |= PadButtons.Left;
            if (s.DPad.Right == ButtonState.Pressed) buttons |= PadButtons.Right;
            var l = s.ThumbSticks.Left;
            var r = s.ThumbSticks.Right;
            if (l.LengthSquared() > left.LengthSquared()) left = new(l.X, l.Y);
            if (r.LengthSquared() > right.LengthSquared()) right = new(r.X, r.Y);
        }
        return new PadState(buttons, left, right);
    }
}

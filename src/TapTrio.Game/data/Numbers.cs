using System.Globalization;

namespace TapTrio.Game.Data;

/// <summary>Decimal text of the data files, always in the invariant culture.</summary>
public static class Numbers
{
    public static bool TryParseInt(string field, out int value) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite decimal number; "NaN" and "Infinity" are not numbers of a data file.</summary>
    public static bool TryParseFloat(string field, out float value) =>
        float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A slider value as decimal text: a whole number has no decimal point (35, not 35.0).</summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds without wrapping: a sum past the 32-bit range stops at its edge.</summary>
    public static int SaturatingAdd(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}

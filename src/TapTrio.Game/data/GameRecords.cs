namespace TapTrio.Game.Data;

/// <summary>
/// The six records as types: each field named once, with its record's field count, read from the fields of a line
/// and written back as one line. A record that cannot be one (too few fields) is refused where it is read.
/// </summary>
public static class GameRecord
{
    public const string File = DataFiles.Game;
    public const int Fields = 5, Money = 0, Experience = 1;
    public const string Default = "0 0 0 0 0";
}

/// <summary>The best score of each mode, one field each (the mode's <c>BestField</c>).</summary>
public static class BestScores
{
    public const string File = DataFiles.Player;
    public const int Fields = 3, Press = 0, FinishShape = 1, Rain = 2;
    public const string Default = "0 0 0";
}

/// <summary>
/// The shop's owned flags, one an item that is not free (the item's <c>Flag</c> in the shop catalogue); the rest not
/// used. Its length and default come from the catalogue's rows, which know this folder, not the other way round.
/// </summary>
public static class ShopFlags
{
    public const string File = DataFiles.Shop;
}

/// <summary>The tap button's look: its colour, its pressed colour, a field not used, and its shape.</summary>
public static class Appearance
{
    public const string File = DataFiles.App;
    public const int Fields = 4, Colour = 0, PressedColour = 1, Shape = 3;
    public const string Default = "white lime white circle";
}

/// <summary>The one-time rewards' claimed flags, one a reward (its <c>Field</c>).</summary>
public static class RewardFlags
{
    public const string File = DataFiles.Reward;
    public const int Fields = 10;
    public static readonly string Default = string.Join(DataFiles.Split, Enumerable.Repeat(Flag.No, Fields));
}

/// <summary>The settings: language, graphics quality, game and music volume.</summary>
public static class SettingsFields
{
    public const string File = DataFiles.Settings;
    public const int Fields = 4, Language = 0, Quality = 1, GameVolume = 2, MusicVolume = 3;
    public const string DefaultTail = " 0 100 100";
}

/// <summary>The flags of the shop and reward records.</summary>
public static class Flag
{
    public const string No = "0", Yes = "1";
}

/// <summary>A record's fields as a line to write: the format's count of them, one or more replaced.</summary>
public static class RecordLine
{
    /// <summary>The first <paramref name="count"/> fields with field <paramref name="field"/> replaced (a whole-record rewrite drops any beyond).</summary>
    public static string With(IReadOnlyList<string> fields, int count, int field, string value)
    {
        var copy = new string[count];
        for (int i = 0; i < count; i++) copy[i] = i == field ? value : fields[i];
        return string.Join(DataFiles.Split, copy);
    }

    /// <summary>Every field the record has, field <paramref name="field"/> replaced (the field write keeps extra fields).</summary>
    public static string Field(IReadOnlyList<string> fields, int field, string value) => With(fields, fields.Count, field, value);
}

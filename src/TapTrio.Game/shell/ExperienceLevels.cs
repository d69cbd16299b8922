using TapTrio.Game.Data;

namespace TapTrio.Game.Shell;

/// <summary>Experience to level: 99 thresholds, T(n) = 100 + 25·n·(n−1), except level 82, whose threshold is 166250.</summary>
public static class ExperienceLevels
{
    public const int MaxLevel = 100;
    public const string MaxLevelText = "Max Level";

    private static readonly int[] Thresholds = MakeThresholds();

    // A plain loop: the query it replaces cost the menu's first showing about 3 ms of first-use work.
    private static int[] MakeThresholds()
    {
        var t = new int[99];
        for (int n = 1; n <= 99; n++) t[n - 1] = n == 82 ? 166250 : 100 + 25 * n * (n - 1);
        return t;
    }

    /// <summary>The experience needed to leave level n (1..99).</summary>
    public static int Threshold(int level) => Thresholds[level - 1];

    /// <summary>The level for an experience value; a value equal to a threshold belongs to the higher level.</summary>
    public static int LevelOf(int experience)
    {
        for (int n = 1; n <= 99; n++)
            if (experience < Thresholds[n - 1]) return n;
        return MaxLevel;
    }

    /// <summary>"1234/1500", or "242650/Max Level" at the last level.</summary>
    public static string ProgressText(int experience)
    {
        int level = LevelOf(experience);
        return Numbers.Text(experience) + "/" + (level == MaxLevel ? MaxLevelText : Numbers.Text(Threshold(level)));
    }

    /// <summary>How far through its level an experience value is, 0..1 (1 at the last level).</summary>
    public static float Progress(int experience)
    {
        int level = LevelOf(experience);
        if (level == MaxLevel) return 1f;
        int from = level == 1 ? 0 : Threshold(level - 1), to = Threshold(level);
        return Math.Clamp((experience - (float)from) / (to - from), 0f, 1f);
    }
}

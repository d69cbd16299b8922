/*
 * Plays one press round per case against a scripted HTTP answer, compares the saved record and the
 * money line, then flips the answer and checks that neither has moved.
 */
using TapTrio.Engine;
using TapTrio.Game.Rounds.Press;

namespace TapTrio.Tests;

/// <summary>The game-over panel's money line says what was credited, at the multiplier it was credited at.</summary>
public class GameOverCreditTests
{
    [Theory]
    [InlineData(true, "1006 208 0 0 0\n", "2x Money: +6")]
    [InlineData(false, "1003 208 0 0 0\n", "1x Money: +3")]
    public void The_money_line_keeps_the_credited_multiplier_when_the_connection_changes_after(bool online, string game, string money)
    {
        // Both cases start from 1000 and 200: the first number gains 6 online or 3 offline, the
        // second gains 8 either way.
        using var g = new GameFixture(files: new Dictionary<string, string> { ["GameData.txt"] = "1000 200 0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n" });
        g.Host.Http.Answer = _ => new HttpResult(online, online ? 200 : 0, online ? "" : "offline");
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step(3);
        var round = g.Host.Controller<PressGameScript>();
        Assert.Equal(online, round.ConnectionCheck);
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        g.Host.Tap("OutButton");
        g.Host.Step();
        Assert.Equal(game, g.Read("GameData.txt"));
        Assert.Equal(money, g.Text("MoneyText"));

        // The next checks say the other thing; the line stays as credited.
        g.Host.Http.Answer = _ => new HttpResult(!online, !online ? 200 : 0, !online ? "" : "offline");
        // ConnectionCheck must flip within these 5.2 seconds; without that proof that a new check
        // ran, an unchanged line would show nothing.
        g.Host.Run(5.2f);
        Assert.Equal(!online, round.ConnectionCheck);
        Assert.Equal(money, g.Text("MoneyText"));
        Assert.Equal(game, g.Read("GameData.txt"));
    }
}

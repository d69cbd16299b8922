using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>
/// A new level's moment on the menu's level chip: the badge pops, a ring bursts from it and stars fly off, once,
/// the first time the menu shows the level.
/// </summary>
public sealed class LevelUpBurst : Controller
{
    public const float Seconds = 1.6f;
    public const int Sparks = 6;

    public GameObject Burst = null!, Badge = null!;
    private Animator? _badgePop;
    // Found on first need: the menu's start may play the burst before this controller has started.
    private Animator BadgePop => _badgePop ??= Badge.Require<Animator>();

    /// <summary>Whether the burst is playing.</summary>
    public bool Playing => Burst.ActiveSelf;

    /// <summary>Plays the burst from its start.</summary>
    public void Play()
    {
        Burst.SetActive(false);
        Burst.SetActive(true);
        BadgePop.SetBool(Animator.StartParameter, true);
    }

    public override void FrameStep(float deltaTime)
    {
        if (!Burst.ActiveSelf || BadgePop.Time < Seconds) return;
        Burst.SetActive(false);
        BadgePop.SetBool(Animator.StartParameter, false);
        Badge.Scale = 1f;
    }

    /// <summary>The burst's pieces over a level badge, laid out round its centre; hidden until played.</summary>
    public static LevelUpBurst Build(Scene s, GameObject chip, GameObject badge, float badgeX, float badgeSize)
    {
        badge.Add(new Animator(new Clip(Seconds, (o, t) =>
        {
            float p = Math.Clamp(t / 0.35f, 0f, 1f);
            o.Scale = 1f + 0.25f * MathF.Sin(p * MathF.PI);
        })));
        var burst = s.Create("LevelBurst", chip, RectLayout.At(0, 0.5f, badgeX, 0, 0, 0));
        var glow = s.Create("LevelBurstGlow", burst, RectLayout.At(0.5f, 0.5f, 0, 0, badgeSize * 2f, badgeSize * 1.3f));
        glow.Add(new Image { Picture = "glow", Color = Palette.Experience.WithAlpha(0.9f) });
        glow.Add(new Animator(new Clip(Seconds, (o, t) =>
        {
            o.Alpha = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
        }), playOnShow: true));
        var ring = s.Create("LevelBurstRing", burst, RectLayout.At(0.5f, 0.5f, 0, 0, badgeSize, badgeSize));
        ring.Add(new Image { Picture = "ring", Color = Palette.Experience });
        ring.Add(new Animator(new Clip(Seconds * 0.6f, (o, t) =>
        {
            float e = 1 - (1 - t) * (1 - t);
            o.Scale = 1f + 1.1f * e;
            o.Alpha = 1 - t;
        }), playOnShow: true));
        // Flatter than round: the chip is wide and sits under the screen's top edge.
        Ui.Sparks(s, burst, "LevelBurstSpark", Sparks, Seconds, badgeSize * 1.05f, badgeSize * 0.5f, 56);
        burst.SetActive(false);
        // The badge over its burst: the glow and the ring light it from behind.
        chip.AddChild(badge);
        var controller = s.Root.Add(new LevelUpBurst { Burst = burst, Badge = badge });
        return controller;
    }
}

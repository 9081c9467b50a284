using System.Globalization;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse.Tools.Tests.Bench;

/// <summary>
/// Every screen a player may leave open, at rest as the idle bench measures it, frame by frame as the window at its
/// cap decides: a frame that would show the picture on screen again is kept, and one that changes it redraws only the
/// part that changed, never the whole. A still screen redraws nothing; one whose idle animations pulse redraws a small
/// part at the ambient rate; the tutorial hand, as it glides, a small part every frame; the loading bar, which fills,
/// a sliver every frame. A screen that starts to redraw more fails here before the bench would show it.
/// </summary>
public sealed class RestingScreenFrameTests
{
    private const float Frame = 1f / 60f;
    private const int Frames = 120;
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The ambient animations' frames in <see cref="Frames"/>, and a second's label tick or two.</summary>
    private const int AmbientFrames = (Frames * TweenRate / 60) + 4;

    private const int TweenRate = Engine.Tweens.TweenOptions.AmbientStepsPerSecond;

    /// <summary>The tutorial hand glides from cell to cell at every frame, as a finger would, for about half of each
    /// drawing of its chain, and pulses at the ambient rate on its first and last cells.</summary>
    private const int GlidingFrames = (Frames * 2 / 3) + 10;

    private static readonly GameContent Content = GameContent.LoadShipped();

    [Theory]
    // the screen, the most of the frames that may redraw, the most of the screen one of them may redraw
    [InlineData(RestingScreen.StillBoard, 0, 0.0)]
    [InlineData(RestingScreen.LoseScreen, 0, 0.0)]
    [InlineData(RestingScreen.HomeStore, 0, 0.0)]
    [InlineData(RestingScreen.HomeSettings, 0, 0.0)]
    [InlineData(RestingScreen.LoadingBar, Frames, 0.01)]
    [InlineData(RestingScreen.HintPulse, AmbientFrames, 0.08)]
    [InlineData(RestingScreen.TutorialHand, GlidingFrames, 0.06)]
    [InlineData(RestingScreen.Home, AmbientFrames, 0.07)]
    [InlineData(RestingScreen.SettingsMenu, AmbientFrames, 0.08)]
    [InlineData(RestingScreen.HowToPlay, AmbientFrames, 0.08)]
    [InlineData(RestingScreen.BossPopup, AmbientFrames, 0.08)]
    [InlineData(RestingScreen.NoHearts, AmbientFrames, 0.08)]
    [InlineData(RestingScreen.WinScreen, AmbientFrames, 0.12)]
    public void A_screen_at_rest_redraws_only_what_its_animations_change_and_only_as_often(RestingScreen screen, int mostFrames, double mostShare)
    {
        using var host = RestingScreens.Open(Content, screen, Width, Height);
        host.RunFor(1.0, Frame);
        var fingerprint = new FrameFingerprint();
        var damage = new FrameDamage();
        var onScreen = fingerprint.Compute(host);
        damage.Take(host, fingerprint);

        var redrawn = 0;
        var largest = 0.0;
        for (var frame = 0; frame < Frames; frame++)
        {
            host.Step(Frame);
            var digest = fingerprint.Compute(host);
            if (digest == onScreen)
            {
                continue;
            }

            onScreen = digest;
            damage.Take(host, fingerprint);
            Assert.False(damage.Whole, string.Create(CultureInfo.InvariantCulture, $"frame {frame} of the {RestingScreens.Name(screen)} is redrawn whole"));
            if (damage.Areas.Count > 0)
            {
                redrawn++;
                largest = Math.Max(largest, damage.Areas.Sum(a => a.Area) / (double)(Width * Height));
            }
        }

        Assert.True(redrawn <= mostFrames, $"{redrawn} of {Frames} frames of the {RestingScreens.Name(screen)} redraw, at most {mostFrames} should");
        Assert.True(largest <= mostShare, string.Create(CultureInfo.InvariantCulture, $"a frame of the {RestingScreens.Name(screen)} redraws {largest:P1} of the screen, at most {mostShare:P0} should"));
    }
}

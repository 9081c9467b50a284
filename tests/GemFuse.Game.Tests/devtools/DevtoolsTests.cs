/*
 * Exercises the debug tools on a headless game host: the frame rate readout, the coin gift and the
 * console. Host first builds a game whose ABManager carries the debug flag, and the tools added
 * after it stay visible or hide by that flag. Readout adds an FPSDebugger wired to a label. The
 * tests then step frames by hand and check the label text, the wallet, the active state or which
 * console survives.
 */
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Devtools;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Devtools;

public sealed class DevtoolsTests
{
    private static GameHost Host(bool debugMenu, List<SceneDefinition>? scenes = null)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true, Scenes = new SceneList(scenes ?? []) });
        using (host.Scenes.BeginConstruction())
        {
            var tuning = new GameObject(host, "ABManager").AddComponent<ABManager>();
            tuning.isShowDebugMenu = debugMenu;
        }

        return host;
    }

    private static (FPSDebugger Readout, TextLabel Label) Readout(GameHost host)
    {
        var label = new GameObject(host, "Label").AddComponent<TextLabel>();
        FPSDebugger readout;
        using (host.Scenes.BeginConstruction())
        {
            // The label is assigned before the construction scope closes, so the readout has its
            // target before any frame runs.
            readout = new GameObject(host, "FPS").AddComponent<FPSDebugger>();
            readout.debugText = label;
        }

        return (readout, label);
    }

    [Fact]
    public void A_steady_sixty_frames_a_second_reads_60_once_fifty_frames_have_passed()
    {
        using var host = Host(debugMenu: true);
        var (_, label) = Readout(host);

        // Unfilled slots in the ring of fifty frame times count as zero, so ten frames give 50 /
        // (10/60) = 300. Fifty more frames fill the ring, and 50 / (50/60) = 60.
        host.RunFrames(10, 1f / 60f);
        Assert.StartsWith("FPS: 300", label.Text, StringComparison.Ordinal);
        host.RunFrames(50, 1f / 60f);
        Assert.Equal("FPS: 60\n" + host.Scenes.ActiveScene.Name, label.Text);
    }

    /// <summary>
    /// A ring of zeros has to yield int.MinValue rather than throw, while fifty times 0.02 s sums
    /// to 1 s and gives 50 / 1 = 50.
    /// </summary>
    [Theory]
    [InlineData(0f, int.MinValue)]
    [InlineData(0.02f, 50)]
    [InlineData(0.04f, 25)]
    public void The_rate_is_fifty_over_the_ring_rounded_half_to_even(float delta, int expected)
    {
        var ring = Enumerable.Repeat(delta, FPSDebugger.FrameWindow).ToArray();
        Assert.Equal(expected, FPSDebugger.RoundedRate(ring));
    }

    [Fact]
    public void With_the_debug_flag_off_every_tool_hides_itself_and_does_nothing()
    {
        using var host = Host(debugMenu: false);
        var (readout, label) = Readout(host);
        // A marker text, so that any write by the hidden readout would show up in the last
        // assertion.
        label.Text = "untouched";
        DebugCoin coin;
        using (host.Scenes.BeginConstruction())
        {
            coin = new GameObject(host, "Coin").AddComponent<DebugCoin>();
        }

        var console = new GameObject(host, "Console").AddComponent<DebugConsole>();
        host.RunFrames(5);

        Assert.False(readout.GameObject.ActiveSelf);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.False(console.GameObject.ActiveSelf);
        Assert.Equal("untouched", label.Text);
    }

    [Fact]
    public void The_coin_gift_adds_its_amount_through_the_wallet()
    {
        using var host = Host(debugMenu: true);
        var wallet = new GameObject(host, "ScoreManager").AddComponent<ScoreManager>();
        DebugCoin coin;
        using (host.Scenes.BeginConstruction())
        {
            coin = new GameObject(host, "Coin").AddComponent<DebugCoin>();
            coin.giveAmount = 250;
        }

        coin.ClickEvent();
        Assert.Equal(250, wallet.coin);
        Assert.Equal("250", host.Settings.GetString("coin"));
    }

    [Fact]
    public void Loading_a_second_scene_with_a_console_leaves_exactly_one()
    {
        static void WithConsole(GameHost h) => new GameObject(h, "Console").AddComponent<DebugConsole>();
        using var host = Host(debugMenu: true, [new SceneDefinition("A", "a", WithConsole), new SceneDefinition("B", "b", WithConsole)]);
        host.Start();
        var first = DebugConsole.Instance;

        host.Scenes.LoadScene("B");
        // The frames give the duplicate console time to go before the objects are counted.
        host.RunFrames(2);

        Assert.Same(first, DebugConsole.Instance);
        Assert.Single(host.Scenes.FindObjectsOfType<DebugConsole>());
    }
}

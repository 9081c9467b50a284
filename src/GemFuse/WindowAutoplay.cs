using System.Collections;
using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;
using GemFuse.Tools.Bot;

namespace GemFuse;

/// <summary>
/// Plays a number of moves in the window by itself, typing on the keyboard as a player without a mouse would (the
/// bot's chains, walked with the board cursor), then closes the game as its quit button does. It proves a package on a
/// machine without a person at it: the window, the drawing, the content, the stored settings and the closing.
/// </summary>
internal sealed class WindowAutoplay : Component
{
    /// <summary>Real seconds any one step may take before the run gives up and closes.</summary>
    private const double StepTimeoutSeconds = 30.0;

    public int MovesToPlay { get; init; }

    public int MovesPlayed { get; private set; }

    /// <summary>Puts a player on an object kept across scene loads, before the first frame.</summary>
    public static WindowAutoplay Attach(GameHost host, int moves)
    {
        var holder = new GameObject(host, "WindowAutoplay");
        host.Scenes.DontDestroyOnLoad(holder);
        return holder.AddComponent(new WindowAutoplay { MovesToPlay = moves });
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        foreach (var wait in Until(() => BotPlayer.CanPress && LevelHelper.Instance is { IsAlive: true } && BoardCursor.Instance is not null, "the level never took input"))
        {
            yield return wait;
        }

        while (MovesPlayed < MovesToPlay && !Host.Application.QuitRequested)
        {
            if (BotPlayer.IsWinScreenOpen || BotPlayer.IsLoseScreenOpen)
            {
                break;
            }

            var moves = LevelHelper.Instance!.moveCount;
            if (BotPlayer.ChooseChain() is not { } chain)
            {
                // No chain on the board: the hint shuffles it after a few idle seconds.
                yield return null;
                continue;
            }

            foreach (var wait in DrawChain(chain).Concat(Until(() => LevelHelper.Instance is { } goals && goals.moveCount < moves, "a chain did not spend a move")))
            {
                yield return wait;
            }

            MovesPlayed++;
            foreach (var wait in Until(() => BotPlayer.CanPress || BotPlayer.IsWinScreenOpen || BotPlayer.IsLoseScreenOpen, "the board did not take input again"))
            {
                yield return wait;
            }
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: {MovesPlayed} moves played on level {LevelManager.Instance?.totalPlayedLevel ?? 0}"));
        Host.Application.Quit();
    }

    private IEnumerable<object?> DrawChain((int X, int Y)[] chain)
    {
        var cursor = BoardCursor.Instance!;
        foreach (var wait in Type(Key.Up))
        {
            yield return wait;
        }

        for (var steps = 0; cursor.Cell != chain[0] && steps < 40; steps++)
        {
            foreach (var wait in Type(DesktopKeys.KeyFor(Math.Sign(chain[0].X - cursor.Cell.X), Math.Sign(chain[0].Y - cursor.Cell.Y))))
            {
                yield return wait;
            }
        }

        foreach (var wait in Type(Key.Space))
        {
            yield return wait;
        }

        for (var i = 1; i < chain.Length; i++)
        {
            foreach (var wait in Type(DesktopKeys.KeyFor(chain[i].X - chain[i - 1].X, chain[i].Y - chain[i - 1].Y)))
            {
                yield return wait;
            }
        }

        foreach (var wait in Type(Key.Space))
        {
            yield return wait;
        }
    }

    /// <summary>A key down for one frame, then up, then frames until the cursor's pointer has arrived.</summary>
    private IEnumerable<object?> Type(Key key)
    {
        Input.KeyPressed(key);
        yield return null;
        Input.KeyReleased(key);
        yield return null;
        foreach (var wait in Until(() => BoardCursor.Instance is not { IsMoving: true }, "the cursor never arrived"))
        {
            yield return wait;
        }
    }

    private IEnumerable<object?> Until(Func<bool> condition, string failure)
    {
        var deadline = Time.RealElapsed + StepTimeoutSeconds;
        while (!condition())
        {
            if (Time.RealElapsed > deadline)
            {
                Log.Error($"Autoplay stopped: {failure}");
                Host.Application.Quit();
                yield break;
            }

            yield return null;
        }
    }
}

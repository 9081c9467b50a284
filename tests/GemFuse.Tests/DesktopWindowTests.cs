/*
 * Plays the game in a real window and checks how it answers keys, clicks and window changes. A
 * test calls Run with a driver type; RunOnce hooks GameLauncher.HostStarted to put that driver
 * into the game as a component, and ProgramRun.Of returns once the game has closed. Inside the
 * game, Start makes the mouse and starts Drive, which hands on the waits of Steps one by one and
 * quits after the last step or the first failure. Drivers record what they saw in properties,
 * which the tests read after the run: exit code first, then Failure, then the rest.
 */
using System.Collections;
using System.Globalization;
using GemFuse.Engine.Application;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Tools.Bot;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Tests;

/// <summary>
/// The desktop's ways with the game's window, through the X server's test input (xdotool): Escape and the quit
/// button, F11 and Alt+Enter, and the window kept between runs.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class DesktopWindowTests
{
    [XdotoolFact]
    public void Escape_opens_the_settings_menu_and_its_quit_button_closes_the_game_as_the_close_button_does()
    {
        using var data = new TempDirectory();

        var (exit, driver) = Run<QuitByMenu>(data.Path, "--size", "360x640");

        Assert.True(exit.ExitCode == 0, exit.Error);
        // Drive quits the game after a failure too, so exit code 0 and a quit request prove
        // nothing about the button until Failure is known to be null.
        Assert.True(driver.Failure is null, driver.Failure);
        Assert.True(driver.MenuOpened);
        Assert.True(driver.QuitRequested);
        // One pause as the window closed: the notice that settles a finished level.
        Assert.Equal([true], driver.Pauses);
    }

    [XdotoolFact]
    public void A_key_tapped_within_one_frame_still_counts_escape_opens_the_settings_menu()
    {
        using var data = new TempDirectory();

        var (exit, driver) = Run<TapEscape>(data.Path, "--size", "360x640");

        Assert.True(exit.ExitCode == 0, exit.Error);
        Assert.True(driver.Failure is null, driver.Failure);
        Assert.True(driver.MenuOpened);
    }

    [XdotoolFact]
    public void F11_and_alt_enter_switch_fullscreen_and_the_next_start_opens_the_window_as_it_was_left()
    {
        using var data = new TempDirectory();

        // Both runs share one data folder, the only way the second can learn how the first left
        // its window. Neither is given --size, so no argument competes with the stored placement.
        var (first, placer) = Run<PlaceAndGoFullscreen>(data.Path);
        Assert.True(first.ExitCode == 0, first.Error);
        Assert.True(placer.Failure is null, placer.Failure);
        Assert.True(placer.WentFullscreen);
        Assert.True(placer.CameBack);
        // The block closes the settings again before the second run opens the same folder.
        using (var settings = StoredSettings.Open(data.Path, new GameLog()))
        {
            // The game was left in fullscreen, yet the placement stored must be the windowed one,
            // with fullscreen kept as a flag beside it: without the 600x800 there would be nothing
            // to go back to.
            Assert.Equal(new StoredWindow(PlaceAndGoFullscreen.Placed, Fullscreen: true), StoredWindow.Read(settings));
        }

        var (again, checker) = Run<ReopenAndLeaveFullscreen>(data.Path);
        Assert.True(again.ExitCode == 0, again.Error);
        Assert.True(checker.Failure is null, checker.Failure);
        Assert.True(checker.OpenedFullscreen, checker.OpenedAt);
        Assert.Equal(PlaceAndGoFullscreen.Placed, checker.Windowed);
    }

    /// <summary>
    /// Tries a run once more when its error says "could not start". The second try has a new driver
    /// but the same data folder, and its result is returned without another look, so a repeated
    /// failure is left to the caller's exit code check.
    /// </summary>
    private static (ProgramRun Exit, T Driver) Run<T>(string dataFolder, params string[] extra)
        where T : WindowDriver, new()
    {
        var run = RunOnce<T>(dataFolder, extra);
        if (run.Exit.ExitCode != 0 && run.Exit.Error.Contains("could not start", StringComparison.Ordinal))
        {
            // The window itself failed to open (other test runs open windows on the same display at the same time):
            // no question of what is tested here, which a second try still has to show.
            run = RunOnce<T>(dataFolder, extra);
        }

        return run;
    }

    private static (ProgramRun Exit, T Driver) RunOnce<T>(string dataFolder, string[] extra)
        where T : WindowDriver, new()
    {
        T? driver = null;
        // The launcher calls this with the host once the run has one; the closure carries the
        // driver out to the code below.
        GameLauncher.HostStarted = host =>
        {
            var obj = new GameObject(host, "DesktopDriver");
            // Keeps the driver through scene loads, so that its routine lives on to quit the game.
            host.Scenes.DontDestroyOnLoad(obj);
            driver = obj.AddComponent(new T());
        };
        try
        {
            var exit = ProgramRun.Of(["--data-dir", dataFolder, "--seed", "5", .. extra]);
            // The driver is still null when the program ended before it called the hook; the
            // program's own error text then goes into the exception.
            return (exit, driver ?? throw new InvalidOperationException($"The run never started: {exit.Error}"));
        }
        finally
        {
            // The hook is static, so it is cleared even when the run throws: a later run in this
            // process would otherwise get a driver as well.
            GameLauncher.HostStarted = null;
        }
    }

    /// <summary>Drives the window from inside the run; closes it when done or failed.</summary>
    private abstract class WindowDriver : Component, IApplicationPauseHandler
    {
        protected XdotoolMouse Mouse { get; private set; } = null!;

        /// <summary>
        /// Can be read only after Start has made the mouse, one more reason for the tests to check
        /// the exit code first.
        /// </summary>
        public string? Failure => Mouse.Failure;

        public List<bool> Pauses { get; } = [];

        /// <summary>Whether the game had asked to quit when the window gave its pause.</summary>
        public bool QuitRequested { get; private set; }

        public void OnApplicationPause(bool paused)
        {
            // Each call is kept in order, so a test that expects [true] also fails on a second
            // pause or a resume.
            Pauses.Add(paused);
            QuitRequested = Host.Application.QuitRequested;
        }

        protected override void Start()
        {
            Mouse = new XdotoolMouse(Host, Host.Screen.Width, Host.Screen.Height);
            StartRoutine(Drive());
        }

        /// <summary>
        /// The driver's script, as waits produced lazily: code after a yield runs only when the
        /// routine comes back for the next wait.
        /// </summary>
        protected abstract IEnumerable<object?> Steps();

        /// <summary>
        /// The pattern is false while there is no UIManager yet, so this can be polled from the
        /// first frame on.
        /// </summary>
        protected IEnumerable<object?> UntilLevelTakesInput() =>
            Mouse.WaitUntil(() => BotPlayer.CanPress && UIManager.Instance is { optionUI.ActiveInHierarchy: true }, "the level never took input");

        protected IEnumerable<object?> UntilSize(int width, int height) =>
            Mouse.WaitUntil(() => Host.Screen.Width == width && Host.Screen.Height == height,
                string.Create(CultureInfo.InvariantCulture, $"the window never became {width}x{height}"));

        /// <summary>The X screen's size, as xdotool reports it.</summary>
        protected IEnumerable<object?> ReadDisplay(Action<int, int> read) => Mouse.Read(
            text =>
            {
                // An answer of "1920 1080" gives read(1920, 1080); int.Parse accepts a line end
                // left on the second part as white space.
                var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                read(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            },
            "getdisplaygeometry");

        private IEnumerator Drive()
        {
            foreach (var wait in Steps())
            {
                // The check comes after Steps has produced its next wait, so code between two
                // waits can still run once after a failure. A flag set there should therefore be
                // read from the game's state, not simply set to true.
                if (Failure is not null)
                {
                    break;
                }

                yield return wait;
            }

            Host.Application.Quit();
        }
    }

    private sealed class QuitByMenu : WindowDriver
    {
        public bool MenuOpened { get; private set; }

        protected override IEnumerable<object?> Steps()
        {
            foreach (var wait in Mouse.FindWindow("GemFuse").Concat(UntilLevelTakesInput()).Concat(Mouse.Keys("Escape")))
            {
                yield return wait;
            }

            var menu = UIManager.Instance!.settingsMenu!;
            foreach (var wait in Mouse.WaitUntil(() => menu.ActiveSelf, "Escape did not open the settings menu").Concat(XdotoolMouse.Frames(20)))
            {
                yield return wait;
            }

            // Read again after 20 more frames, so a menu that opened and closed at once does not
            // count.
            MenuOpened = menu.ActiveSelf;
            // After the click the driver waits for a condition that is never true. The run thus
            // ends either because the button closed the game or because that wait gave up and left
            // its message in Failure.
            var quit = FindQuitButton(menu.Transform)!;
            // The click ends the run: the window closes in the frame after it.
            foreach (var wait in Mouse.Click(quit).Concat(Mouse.WaitUntil(() => false, "the quit button did not close the game")))
            {
                yield return wait;
            }
        }

        /// <summary>
        /// Searches depth first, the node itself before its children, and answers the first object
        /// with a QuitButton, or null when the whole subtree has none.
        /// </summary>
        private static GameObject? FindQuitButton(Transform node)
        {
            if (node.GameObject.GetComponent<QuitButton>() is not null)
            {
                return node.GameObject;
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                if (FindQuitButton(node.GetChild(i)) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private sealed class TapEscape : WindowDriver
    {
        public bool MenuOpened { get; private set; }

        private static bool IsMenuOpen() => UIManager.Instance is { settingsMenu.ActiveSelf: true };

        protected override IEnumerable<object?> Steps()
        {
            // One chain is enough here because IsMenuOpen is passed as a method and asked during
            // the wait. QuitByMenu needs several loops, as it can take the menu object only once
            // the level is up.
            var steps = Mouse.FindWindow("GemFuse")
                .Concat(UntilLevelTakesInput())
                .Concat(Mouse.TapWithinOneFrame("Escape"))
                .Concat(Mouse.WaitUntil(IsMenuOpen, "the tapped Escape did not open the settings menu"));
            foreach (var wait in steps)
            {
                yield return wait;
            }

            MenuOpened = IsMenuOpen();
        }
    }

    private sealed class PlaceAndGoFullscreen : WindowDriver
    {
        /// <summary>
        /// X, Y, width and height. The same numbers stand as text in the xdotool calls below and in
        /// the UntilSize(600, 800) waits of both drivers, so they must change together.
        /// </summary>
        public static readonly WindowPlacement Placed = new(300, 100, 600, 800);

        public bool WentFullscreen { get; private set; }

        public bool CameBack { get; private set; }

        protected override IEnumerable<object?> Steps()
        {
            int screenWidth = 0, screenHeight = 0;
            // UntilSize watches the size alone and nothing here waits for the move, so the hold
            // gives the new position a second to settle before F11.
            var placed = Mouse.FindWindow("GemFuse", moveAside: false)
                .Concat(ReadDisplay((w, h) => (screenWidth, screenHeight) = (w, h)))
                .Concat(UntilLevelTakesInput())
                .Concat(Mouse.OnWindow("windowsize", "600", "800"))
                .Concat(Mouse.OnWindow("windowmove", "300", "100"))
                .Concat(UntilSize(600, 800))
                .Concat(Mouse.Hold(1.0));
            foreach (var wait in placed)
            {
                yield return wait;
            }

            // This must be a loop of its own: UntilSize takes its numbers when the chain is built,
            // and ReadDisplay fills them only while the first chain runs. Joined to that chain, it
            // would wait for a 0x0 window.
            foreach (var wait in Mouse.Keys("F11").Concat(UntilSize(screenWidth, screenHeight)))
            {
                yield return wait;
            }

            WentFullscreen = Host.Screen.Width == screenWidth;
            foreach (var wait in Mouse.Keys("alt+Return").Concat(UntilSize(600, 800)))
            {
                yield return wait;
            }

            CameBack = Host.Screen.Width == 600;
            // Goes fullscreen a second time and stays there, so that the run ends in the state the
            // next start has to restore.
            foreach (var wait in Mouse.Keys("F11").Concat(UntilSize(screenWidth, screenHeight)).Concat(XdotoolMouse.Frames(10)))
            {
                yield return wait;
            }
        }
    }

    private sealed class ReopenAndLeaveFullscreen : WindowDriver
    {
        public bool OpenedFullscreen { get; private set; }

        public string OpenedAt { get; private set; } = "never opened";

        public WindowPlacement Windowed { get; private set; }

        protected override IEnumerable<object?> Steps()
        {
            int screenWidth = 0, screenHeight = 0;
            foreach (var wait in Mouse.FindWindow("GemFuse", moveAside: false)
                         .Concat(ReadDisplay((w, h) => (screenWidth, screenHeight) = (w, h)))
                         .Concat(UntilLevelTakesInput()))
            {
                yield return wait;
            }

            // No wait for the size comes before this: the window must already fill the screen when
            // the level takes input, without any key pressed.
            OpenedFullscreen = Host.Screen.Width == screenWidth && Host.Screen.Height == screenHeight;
            OpenedAt = string.Create(CultureInfo.InvariantCulture, $"opened at {Host.Screen.Width}x{Host.Screen.Height} on a {screenWidth}x{screenHeight} screen");
            // This run never sets a size, so 600x800 can only come from what the earlier run
            // stored.
            foreach (var wait in Mouse.Keys("F11").Concat(UntilSize(600, 800)).Concat(XdotoolMouse.Frames(10)))
            {
                yield return wait;
            }

            // Asks the X server rather than the game, so the position is checked from outside as
            // well as the size.
            foreach (var wait in Mouse.Read(text => Windowed = ParseGeometry(text), "getwindowgeometry", "--shell", Mouse.Window))
            {
                yield return wait;
            }
        }

        private static WindowPlacement ParseGeometry(string shell)
        {
            // Lines without "=" are dropped and every other value must be a whole number, used or
            // not. X=300, Y=100, WIDTH=600 and HEIGHT=800 give a placement equal to Placed.
            var values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split('=', 2))
                .Where(pair => pair.Length == 2)
                .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
            return new WindowPlacement(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
        }
    }
}

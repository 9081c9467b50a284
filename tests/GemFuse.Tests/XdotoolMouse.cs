using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;

namespace GemFuse.Tests;

/// <summary>
/// The X server's test mouse (xdotool) worked from a component's routine inside a running window: each step is a
/// process the frames wait for, so the events take the way a player's do, through GLFW and raylib into the game.
/// Every step yields frames until it is done; the first failure is kept in <see cref="Failure"/>.
/// </summary>
internal sealed class XdotoolMouse(GameHost host, int windowWidth, int windowHeight)
{
    public const double StepTimeoutSeconds = 20.0;

    private string _window = string.Empty;

    public string? Failure { get; private set; }

    /// <summary>The window found by <see cref="FindWindow"/>, as xdotool names it.</summary>
    public string Window => _window;

    /// <summary>Finds this process's window by its exact title (other test runs open windows of the same name at the
    /// same time), moves it off to the right, away from windows that they open in the middle, and raises it; with
    /// <paramref name="moveAside"/> off it stays where it opened.</summary>
    public IEnumerable<object?> FindWindow(string title, bool moveAside = true)
    {
        // --all: the conditions must hold together (xdotool's default is any of them).
        var search = Start("search", "--sync", "--all", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", $"^{title}$");
        foreach (var wait in WaitFor(search))
        {
            yield return wait;
        }

        _window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
        if (_window.Length == 0)
        {
            Failure ??= "xdotool found no window called " + title;
            yield break;
        }

        var place = moveAside ? Run("windowmove", "--sync", _window, "910", "0") : [];
        foreach (var wait in place.Concat(Run("windowraise", _window)))
        {
            yield return wait;
        }
    }

    /// <summary>Types keys (xdotool's names: "Escape", "F11", "alt+Return") into the window, which takes the focus
    /// first, so they come through the X server's test input as a player's do.</summary>
    public IEnumerable<object?> Keys(params string[] keys)
    {
        // The window is read when the step runs, not when the steps are joined. Each key is held for a tenth of a
        // second, as a finger holds it.
        foreach (var wait in Run("windowfocus", "--sync", _window))
        {
            yield return wait;
        }

        foreach (var key in keys)
        {
            foreach (var wait in Run("keydown", key).Concat(Hold(0.1)).Concat(Run("keyup", key)).Concat(Hold(0.1)))
            {
                yield return wait;
            }
        }
    }

    /// <summary>Taps keys into the window (which takes the focus first) within one frame: the frame waits for xdotool
    /// to press and release them all, so every press and its release reach the window before its next poll, as a
    /// quick tap does while a frame is slow.</summary>
    public IEnumerable<object?> TapWithinOneFrame(params string[] keys)
    {
        foreach (var wait in Run("windowfocus", "--sync", _window))
        {
            yield return wait;
        }

        using var process = Start(["key", .. keys]);
        if (!process.WaitForExit(TimeSpan.FromSeconds(StepTimeoutSeconds)))
        {
            process.Kill();
            Failure ??= "xdotool key did not finish";
        }

        yield return null;
    }

    /// <summary>An xdotool step on the found window, named when the step runs: "windowsize", "800", "600" runs
    /// windowsize --sync WINDOW 800 600.</summary>
    public IEnumerable<object?> OnWindow(string command, params string[] arguments)
    {
        foreach (var wait in Run([command, "--sync", _window, .. arguments]))
        {
            yield return wait;
        }
    }

    /// <summary>Runs one xdotool step and hands its output to <paramref name="read"/> once it is done.</summary>
    public IEnumerable<object?> Read(Action<string> read, params string[] arguments)
    {
        var process = Start(arguments);
        foreach (var wait in WaitFor(process))
        {
            yield return wait;
        }

        read(process.StandardOutput.ReadToEnd());
    }

    /// <summary>Opens a small window of another program (xmessage) away from this one and gives it the focus, as when
    /// the player switches to another program while the mouse is still over the game. The program is added to
    /// <paramref name="opened"/>; the caller ends it.</summary>
    public IEnumerable<object?> FocusAnotherProgram(List<Process> opened)
    {
        // xmessage names no process id on its window, so it is found by a title of its own.
        var title = "GemFuse focus thief " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var other = Process.Start(new ProcessStartInfo("xmessage", ["-title", title, "-geometry", "+0+0", "-timeout", "60", "another program"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        opened.Add(other);
        var search = Start("search", "--sync", "--name", $"^{title}$");
        foreach (var wait in WaitFor(search))
        {
            yield return wait;
        }

        var window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
        if (window.Length == 0)
        {
            Failure ??= "xdotool found no window of xmessage";
            yield break;
        }

        foreach (var wait in Run("windowfocus", "--sync", window))
        {
            yield return wait;
        }
    }

    /// <summary>Presses on the first cell and drags through the others a few steps per cell, holding the button.</summary>
    public IEnumerable<object?> HoldChain(IReadOnlyList<(int X, int Y)> cells)
    {
        foreach (var wait in MoveTo(CellPoint(cells[0])).Concat(Run("mousedown", "1")).Concat(Hold(0.05)))
        {
            yield return wait;
        }

        for (var i = 1; i < cells.Count; i++)
        {
            var from = CellPoint(cells[i - 1]);
            var to = CellPoint(cells[i]);
            for (var step = 1; step <= 4; step++)
            {
                foreach (var wait in MoveTo(Vector2.Lerp(from, to, step / 4f)).Concat(Frames(2)))
                {
                    yield return wait;
                }
            }
        }

        foreach (var wait in Frames(6))
        {
            yield return wait;
        }
    }

    /// <summary>Frames pass until <paramref name="condition"/> holds; false (with the failure noted) after the step timeout.</summary>
    public IEnumerable<object?> WaitUntil(Func<bool> condition, string failure)
    {
        var deadline = host.Time.RealElapsed + StepTimeoutSeconds;
        while (!condition())
        {
            if (host.Time.RealElapsed > deadline)
            {
                Failure ??= failure;
                yield break;
            }

            yield return null;
        }
    }

    public static IEnumerable<object?> Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>Presses on the first cell, drags through the others a few steps per cell, and lets go.</summary>
    public IEnumerable<object?> DrawChain(IReadOnlyList<(int X, int Y)> cells) =>
        HoldChain(cells).Concat(Hold(0.05)).Concat(Run("mouseup", "1"));

    /// <summary>Clicks an interface element in its middle, the button held for a tenth of a second as a finger holds
    /// it: a press and a release that reach the window between the same two frames would cancel out.</summary>
    public IEnumerable<object?> Click(GameObject element)
    {
        var centre = element.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var point = new Vector2(centre.X * windowWidth / host.Screen.Width, (host.Screen.Height - centre.Y) * windowHeight / host.Screen.Height);
        return MoveTo(point).Concat(Run("mousedown", "1")).Concat(Hold(0.1)).Concat(Run("mouseup", "1"));
    }

    /// <summary>Frames pass for <paramref name="seconds"/> of real time: the pace of a hand on the mouse, not game time.</summary>
    public IEnumerable<object?> Hold(double seconds)
    {
        var end = host.Time.RealElapsed + seconds;
        while (host.Time.RealElapsed < end)
        {
            yield return null;
        }
    }

    /// <summary>A cell's centre in window coordinates: from the top-left, in the window's own units.</summary>
    public Vector2 CellPoint((int X, int Y) cell)
    {
        var camera = Camera.FindMain(host)!;
        var pixel = camera.WorldToScreenPoint(GridManager.Instance!.GetGridAtPosition(cell.X, cell.Y)!.Transform.Position);
        return new Vector2(pixel.X * windowWidth / host.Screen.Width, (host.Screen.Height - pixel.Y) * windowHeight / host.Screen.Height);
    }

    public IEnumerable<object?> MoveTo(Vector2 point) => Run(
        "mousemove", "--window", _window,
        ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture),
        ((int)MathF.Round(point.Y)).ToString(CultureInfo.InvariantCulture));

    /// <summary>Runs one xdotool step when the enumeration reaches it (not before: steps joined with Concat must run
    /// one after the other).</summary>
    public IEnumerable<object?> Run(params string[] arguments)
    {
        foreach (var wait in WaitFor(Start(arguments)))
        {
            yield return wait;
        }
    }

    /// <summary>Frames pass until the process ends; one that hangs is ended and noted as the failure.</summary>
    private IEnumerable<object?> WaitFor(Process process)
    {
        var deadline = host.Time.RealElapsed + StepTimeoutSeconds;
        while (!process.HasExited)
        {
            if (host.Time.RealElapsed > deadline)
            {
                process.Kill();
                Failure ??= $"xdotool {string.Join(' ', process.StartInfo.ArgumentList)} did not finish";
                yield break;
            }

            yield return null;
        }

        if (process.ExitCode != 0)
        {
            Failure ??= $"xdotool {string.Join(' ', process.StartInfo.ArgumentList)} failed with exit code {process.ExitCode}";
        }
    }

    private static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(XdotoolFactAttribute.FindXdotool()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }
}

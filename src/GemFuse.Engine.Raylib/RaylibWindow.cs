namespace GemFuse.Engine.Raylib;

/// <summary>Opens a native window and runs a host in it until the window closes.</summary>
public static class RaylibWindow
{
    /// <summary>Runs <paramref name="host"/> in a window; returns the process exit code.</summary>
    public static int Run(GameHost host, RaylibWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        throw new NotImplementedException("The window backend is being written.");
    }
}

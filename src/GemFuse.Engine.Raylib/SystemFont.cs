/*
 * Picks the font file that UiRenderer loads when it first draws text. Find returns the first
 * candidate that exists, and only outside Windows, when no listed path exists, does it start the
 * fc-match process through AskFontconfig. No file is opened here, so the caller still has to check
 * that the font loads, and a null result makes it use raylib's built-in font.
 */
using System.Diagnostics;

namespace GemFuse.Engine.Raylib;

/// <summary>Finds a sans-serif TrueType font installed on the system: well-known files first, then fontconfig.</summary>
internal static class SystemFont
{
    /// <summary>
    /// Order is preference: the first path that exists wins, so a new entry placed higher changes
    /// the font on machines that have both.
    /// </summary>
    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>The path of a usable font file, or none.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var name in (ReadOnlySpan<string>)["segoeui.ttf", "arial.ttf"])
            {
                var path = Path.Combine(fonts, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }

            // Windows stops here; neither the paths above nor fc-match are tried.
            return null;
        }

        foreach (var path in KnownFiles)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return AskFontconfig();
    }

    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("--format=%{file}");
            // fontconfig answers with its closest match, so the format asked for is a preference
            // and the result is checked again below.
            start.ArgumentList.Add("sans-serif:fontformat=TrueType");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            var file = output.Trim();
            // Empty output, a path that does not exist or another extension gives null; a .ttc
            // collection, for example, is turned down.
            return file.Length > 0 && File.Exists(file) && IsTrueType(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig on this system: the caller falls back to raylib's own font.
            return null;
        }
    }

    /// <summary>
    /// Judges by the extension alone, ignoring case, and lets .otf through as well.
    /// </summary>
    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}

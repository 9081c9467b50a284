namespace GemFuse.Engine.Files;

/// <summary>
/// Makes folders the program writes into (the data folder, a content folder), and says what stands in the way when
/// one cannot be made. The system answers "already exists" alike for a file in the way, a link to nowhere and a link
/// that leads round in a loop; a player needs to know which.
/// </summary>
public static class Folders
{
    /// <summary>Makes <paramref name="path"/> and its missing parents.</summary>
    /// <exception cref="IOException">It cannot be made; the message names what is in the way, when something is.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be made.</exception>
    public static void Create(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (IOException ex) when (FindObstacle(path) is { } obstacle)
        {
            throw new IOException(obstacle, ex);
        }
    }

    /// <summary>What stands in the way of the folder at <paramref name="path"/>: the nearest of it and its parents
    /// that is there and is no folder, or none.</summary>
    public static string? FindObstacle(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        for (var current = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); !string.IsNullOrEmpty(current); current = Path.GetDirectoryName(current))
        {
            var entry = new FileInfo(current);
            if (entry.LinkTarget is { } target)
            {
                FileSystemInfo? end;
                try
                {
                    end = entry.ResolveLinkTarget(returnFinalTarget: true);
                }
                catch (IOException)
                {
                    return $"{current} is a link that leads round in a loop";
                }

                if (end is null || (!Directory.Exists(end.FullName) && !File.Exists(end.FullName)))
                {
                    return $"{current} is a link to {target}, which is not there";
                }

                return Directory.Exists(end.FullName) ? null : $"{current} is a link to the file {end.FullName}, not a folder";
            }

            if (File.Exists(current))
            {
                return $"{current} is a file, not a folder";
            }

            if (Directory.Exists(current))
            {
                return null;
            }
        }

        return null;
    }
}

using GemFuse.Game.Content;

namespace GemFuse.Benchmarks;

/// <summary>The shipped content: next to the benchmarks, where the build copies it, or in a content folder found
/// from the working folder upwards (a run from the repository).</summary>
internal static class ShippedContent
{
    private static GameContent? _content;

    public static GameContent Load() => _content ??= GameContent.Load(Find());

    private static string Find()
    {
        if (File.Exists(Path.Combine(GameContentPaths.ShippedContentDirectory, "scenes.json")))
        {
            return GameContentPaths.ShippedContentDirectory;
        }

        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, GameContentPaths.ContentFolderName);
            if (File.Exists(Path.Combine(candidate, "scenes.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content folder next to the benchmarks or above the working folder.");
    }
}

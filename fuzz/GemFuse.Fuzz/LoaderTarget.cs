using GemFuse.Game.Content;

namespace GemFuse.Fuzz;

/// <summary>
/// One loader under fuzzing. An input passes when the loader loads it, or refuses it with one
/// <see cref="ContentException"/> that names <see cref="File"/> and the field's JSON path; anything else is thrown
/// as a <see cref="ContractViolation"/>. Holds no state between inputs, so inputs may run on any thread.
/// </summary>
internal sealed class LoaderTarget
{
    private readonly Action<string, string> _load;

    /// <param name="name">The argument that picks the target.</param>
    /// <param name="file">The file name the loader is given.</param>
    /// <param name="load">Loads the text as the file named by its first argument, throwing what the loader throws.</param>
    public LoaderTarget(string name, string file, Action<string, string> load)
    {
        Name = name;
        File = file;
        _load = load;
    }

    /// <summary>The argument that picks this target, and its folder name under corpus/ and crashers/.</summary>
    public string Name { get; }

    /// <summary>The file name the loader is given, which every refusal must name.</summary>
    public string File { get; }

    /// <summary>Runs the loader on <paramref name="input"/> as the bytes of the file.</summary>
    /// <returns>The refusal, or none when the input loaded.</returns>
    /// <exception cref="ContractViolation">The loader broke its contract.</exception>
    public ContentException? Run(ReadOnlySpan<byte> input)
    {
        var text = FuzzInput.Decode(input);
        try
        {
            _load(File, text);
            return null;
        }
        catch (ContentException error)
        {
            ContentContract.CheckRefusal(File, error);
            return error;
        }
        catch (Exception ex) when (ex is not ContractViolation)
        {
            throw new ContractViolation($"{Name}: the loader threw {ex.GetType().FullName} instead of a refusal naming the file and the field: {ex.Message}", ex);
        }
    }
}

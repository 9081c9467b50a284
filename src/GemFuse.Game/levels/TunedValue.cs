using GemFuse.Game.Content;

namespace GemFuse.Game.Levels;

/// <summary>A field of <typeparamref name="TOwner"/>, to read and to write.</summary>
public delegate ref T FieldOf<in TOwner, T>(TOwner owner);

/// <summary>
/// One tuned parameter as <see cref="TunedValues"/> describes it: its name in the tuning file, how its value is read
/// there (kind and range), and the field of <see cref="ABManager"/> it lands on.
/// </summary>
public abstract class TunedValue
{
    private protected TunedValue(string name) => Name = name;

    /// <summary>The member's name in the tuning file, which is also the field's name.</summary>
    public string Name { get; }

    /// <exception cref="ContentException">The member is missing, of another kind or out of range.</exception>
    internal abstract void Read(JsonContentReader root, TuningFile file);

    /// <summary>Sets the field of <paramref name="manager"/> to the file's value; a list is copied, not shared.</summary>
    internal abstract void Apply(TuningFile file, ABManager manager);
}

/// <inheritdoc />
internal sealed class TunedValue<T> : TunedValue
{
    private readonly Func<JsonContentReader, string, T> _read;
    private readonly Func<T, T> _copy;
    private readonly FieldOf<TuningFile, T> _inFile;
    private readonly FieldOf<ABManager, T> _inGame;

    public TunedValue(string name, Func<JsonContentReader, string, T> read, Func<T, T> copy, FieldOf<TuningFile, T> inFile, FieldOf<ABManager, T> inGame)
        : base(name)
    {
        _read = read;
        _copy = copy;
        _inFile = inFile;
        _inGame = inGame;
    }

    internal override void Read(JsonContentReader root, TuningFile file) => _inFile(file) = _read(root, Name);

    internal override void Apply(TuningFile file, ABManager manager) => _inGame(manager) = _copy(_inFile(file));
}

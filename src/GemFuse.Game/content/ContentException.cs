namespace GemFuse.Game.Content;

/// <summary>A content file the game cannot use, with the file and the field at fault. Its message is meant for the
/// person who edits the file: one line, no stack trace.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public ContentException()
    {
        File = Field = Problem = string.Empty;
    }

    public ContentException(string message)
        : base(message)
    {
        File = Field = Problem = string.Empty;
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = Field = Problem = string.Empty;
    }

    public string File { get; }

    /// <summary>The JSON path of the field, for example "$.data.GemOptionsList[0].gemModel".</summary>
    public string Field { get; }

    public string Problem { get; }
}

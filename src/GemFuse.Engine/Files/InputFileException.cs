namespace GemFuse.Engine.Files;

/// <summary>A file the program was to read is refused before or while it is read: it is no regular file, or it is
/// larger than the most that file may be. The message says which, as "is a named pipe, not a regular file; ...".</summary>
public sealed class InputFileException(string message) : IOException(message);

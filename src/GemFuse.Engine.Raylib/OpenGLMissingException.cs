namespace GemFuse.Engine.Raylib;

/// <summary>The window cannot open because the machine lacks the OpenGL the renderer needs; the message says what is
/// missing in words for the player, as one line.</summary>
public sealed class OpenGLMissingException : InvalidOperationException
{
    public OpenGLMissingException()
    {
    }

    public OpenGLMissingException(string message)
        : base(message)
    {
    }

    public OpenGLMissingException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

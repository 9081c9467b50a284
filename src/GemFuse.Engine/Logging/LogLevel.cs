/*
 * Grades log entries; GameLog echoes every level but Info to its console.
 */
namespace GemFuse.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

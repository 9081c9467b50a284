using System.Runtime.CompilerServices;

namespace GemFuse.Tests;

/// <summary>The program run inside the test process never shows a refusal window: a start that fails there fails
/// its test at once. RefusalWindowTests run the program as a process of its own for that window.</summary>
internal static class InProcessRuns
{
    [ModuleInitializer]
    internal static void NoRefusalWindows() => StartRefusal.WindowAllowed = false;
}

using System.Reflection;

namespace GemFuse;

/// <summary>What the program says about its own build.</summary>
internal static class ProgramInfo
{
    /// <summary>The product version, as --version prints it.</summary>
    public static string Version { get; } =
        typeof(ProgramInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}

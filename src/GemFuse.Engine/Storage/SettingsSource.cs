namespace GemFuse.Engine.Storage;

/// <summary>Where opened settings live: the settings file's store, or a store in memory when no file could be
/// written (<see cref="MemoryOnly"/> says why; the memory may hold what the file had).</summary>
internal sealed record SettingsSource(ISettingsStore Store, SettingsProblem? MemoryOnly = null)
{
    /// <summary>Settings in memory only, for <paramref name="reason"/>.</summary>
    public static SettingsSource InMemory(string reason) =>
        new(new InMemorySettingsStore(), new SettingsProblem(SettingsProblemKind.MemoryOnly, reason));
}

namespace GemFuse.Engine.Tests.Logs;

/// <summary>A test that needs /dev/full, on which every write fails as on a full disk.</summary>
internal sealed class FullDeviceFactAttribute : FactAttribute
{
    public FullDeviceFactAttribute()
    {
        if (!File.Exists("/dev/full"))
        {
            Skip = "No /dev/full on this system.";
        }
    }
}

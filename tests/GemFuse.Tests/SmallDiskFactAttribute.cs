namespace GemFuse.Tests;

/// <summary>A test on a small disk that it fills up: skipped where a tmpfs cannot be mounted (not root; CI runs as
/// root).</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "Mounting a tmpfs needs root on Linux.";
        }
    }
}

namespace GemFuse.Engine.Storage;

/// <summary>The desktop families whose data folders differ.</summary>
internal enum DataFolderPlatform
{
    /// <summary>Linux and other Unix systems: the XDG data home.</summary>
    Unix,
    Windows,
    MacOS,
}

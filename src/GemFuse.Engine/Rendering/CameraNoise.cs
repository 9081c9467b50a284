using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>A shake channel for the camera on the same object: the backend jitters the view by <see cref="AmplitudeGain"/>.</summary>
public sealed class CameraNoise : Component
{
    /// <summary>0 keeps the view still; 1 is a full shake of about a tenth of a unit.</summary>
    public float AmplitudeGain { get; set; }
}

using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Board;

/// <summary>Turns its object to face the main camera once, at creation.</summary>
public sealed class LookAtCamera : Component
{
    protected override void Awake()
    {
        if (Camera.FindMain(Host) is { } camera)
        {
            Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
        }
    }
}

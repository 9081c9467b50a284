using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Board;

/// <summary>Widens its object on screens narrower than 1234 pixels, so a backdrop still covers them.</summary>
public sealed class PlaneScale : Component
{
    public void ChangeScale()
    {
        var w = Host.Screen.Width;
        if (1284 - w > 50)
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(((1284f - w) / 4272f) + 0.625f, scale.Y, scale.Z);
        }
    }

    protected override void Start() => ChangeScale();
}

using GemFuse.Engine.Physics;
using GemFuse.Game.Board;

namespace GemFuse.Game.Scenes;

/// <summary>The physics layers of a level scene and which of them touch.</summary>
public static class GameLayers
{
    public const int Board = 8;
    public const int Gems = 9;
    public const int Collector = 10;
    public const int Link = 11;
    public const int Tarti = 12;

    /// <summary>Names the layers and sets the collision matrix. Safe to call for every level scene.</summary>
    public static void Define(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.DefineLayer(Board, "Board");
        physics.DefineLayer(Gems, "Gems");
        physics.DefineLayer(Collector, "Collector");
        physics.DefineLayer(Link, "Link");
        physics.DefineLayer(Tarti, ChainFuseController.CollectorLayerName);

        for (var layer = 0; layer < 32; layer++)
        {
            // Cells are only for the touch ray, links only reach gems.
            physics.IgnoreLayerCollision(Board, layer);
            physics.IgnoreLayerCollision(Link, layer, layer != Gems);
        }

        physics.IgnoreLayerCollision(Collector, Collector);
    }
}

using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// A picture that is a mesh: a <see cref="UI.Sprite"/> whose name is registered here is drawn by the backend as this
/// mesh, lit, turned by <see cref="Pose"/> and fitted into the rectangle of the element that shows it, instead of a
/// flat picture. The table is process-wide, like the meshes it holds (which are immutable); registering a name again
/// replaces its entry. Thread-safe; lookups allocate nothing.
/// </summary>
public sealed class SpriteMesh
{
    private static readonly Lock WriteLock = new();
    private static Dictionary<string, SpriteMesh> _table = new(StringComparer.Ordinal);

    private SpriteMesh(Mesh mesh, Color color, Quaternion pose)
    {
        Mesh = mesh;
        Color = color;
        Pose = pose;
    }

    public Mesh Mesh { get; }

    /// <summary>The colour the mesh is drawn in (times its vertex colours, if it has any).</summary>
    public Color Color { get; }

    /// <summary>How the mesh is turned, in its own left-handed space (x right, y up, the viewer toward -z).</summary>
    public Quaternion Pose { get; }

    /// <summary>Draws sprites called <paramref name="spriteName"/> as <paramref name="mesh"/>.</summary>
    public static void Register(string spriteName, Mesh mesh, Color color, Quaternion pose)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(spriteName);
        ArgumentNullException.ThrowIfNull(mesh);
        lock (WriteLock)
        {
            // Readers keep the table they hold; a write swaps in a new one.
            var table = new Dictionary<string, SpriteMesh>(_table, StringComparer.Ordinal)
            {
                [spriteName] = new SpriteMesh(mesh, color, Quaternion.Normalize(pose)),
            };
            Volatile.Write(ref _table, table);
        }
    }

    /// <summary>The mesh registered for sprites called <paramref name="spriteName"/>, or none.</summary>
    public static SpriteMesh? Find(string spriteName) =>
        Volatile.Read(ref _table).TryGetValue(spriteName, out var entry) ? entry : null;
}

/*
 * Checks the lookup from sprite name to mesh, colour and pose: the latest registration wins and
 * unknown names give null.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class SpriteMeshTests
{
    [Fact]
    public void A_sprite_name_finds_the_mesh_registered_last_under_it_and_no_other()
    {
        // The registry is static and outlives the test, so a random name keeps entries from
        // elsewhere out of the way.
        var name = "sprite-" + Guid.NewGuid().ToString("N");
        Assert.Null(SpriteMesh.Find(name));

        SpriteMesh.Register(name, Mesh.Cube, Color.White, Quaternion.Identity);
        // The pose (0, 0, 0, 2) has length 2 and is expected back as the identity, so Register or
        // Find has to normalize it.
        SpriteMesh.Register(name, Mesh.Sphere(8), new Color(1f, 0f, 0f), new Quaternion(0f, 0f, 0f, 2f));

        var picture = SpriteMesh.Find(name);
        Assert.NotNull(picture);
        Assert.Same(Mesh.Sphere(8), picture.Mesh);
        Assert.Equal(new Color(1f, 0f, 0f), picture.Color);
        Assert.Equal(Quaternion.Identity, picture.Pose);
        Assert.Null(SpriteMesh.Find(name + "-other"));
    }
}

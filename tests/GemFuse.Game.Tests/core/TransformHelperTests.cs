/*
 * Checks that DestroyChildren takes a parent's whole subtree but not the parent, and that the
 * removal waits for the end of the frame.
 */
using GemFuse.Engine.Scenes;
using Miravel.Core.Utility;

namespace GemFuse.Game.Tests.Core;

[Collection(CurrentHostCollection.Name)]
public sealed class TransformHelperTests
{
    [Fact]
    public void Every_direct_child_goes_at_the_end_of_the_frame_and_the_parent_stays()
    {
        using var host = CoreTestHost.Create();
        var parent = new GameObject(host, "parent");
        var children = Enumerable.Range(0, 4).Select(i => new GameObject(host, $"child{i}")).ToList();
        children.ForEach(c => c.Transform.SetParent(parent.Transform));
        var grandchild = new GameObject(host, "grandchild");
        grandchild.Transform.SetParent(children[0].Transform);

        parent.Transform.DestroyChildren();
        // Still four straight after the call: the children stay attached until the step ends, so
        // code running in the same frame still sees them.
        Assert.Equal(4, parent.Transform.ChildCount);
        host.Step(CoreTestHost.Frame);

        Assert.All(children, c => Assert.False(c.IsAlive));
        // The grandchild was not a direct child of the parent; it goes because its own parent,
        // child0, is destroyed.
        Assert.False(grandchild.IsAlive);
        Assert.True(parent.IsAlive);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void A_missing_transform_is_an_argument_error_naming_this()
    {
        Transform missing = null!;
        Assert.Equal("this", Assert.Throws<ArgumentNullException>(() => missing.DestroyChildren()).ParamName);
    }
}

/*
 * Checks what each kind of tween writes: transforms, UI components, plain values, punches, jumps
 * and rotations. Each test builds its own host and objects, starts tweens through the extension
 * methods or the host's tween system, and steps the host in fixed frames of 1/60 s. It then
 * compares the properties with values worked out by hand. Paths are sampled either by stopping
 * part way or by collecting values in an update callback. Two helpers compare vectors and
 * rotations with a tolerance.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.Tweens;

public sealed class TweenKindTests
{
    [Theory]
    [InlineData("move")]
    [InlineData("moveX")]
    [InlineData("moveY")]
    [InlineData("moveZ")]
    [InlineData("localMove")]
    [InlineData("localMoveX")]
    [InlineData("localMoveY")]
    [InlineData("scale")]
    [InlineData("scaleUniform")]
    [InlineData("scaleY")]
    [InlineData("scaleZ")]
    public void Transform_tweens_end_on_their_targets_and_leave_other_axes_alone(string kind)
    {
        using var host = TestHost.Create();
        var parent = new GameObject(host, "parent");
        // The parent's offset puts the child at (11, 22, 33) in the world, so mixing up world and
        // local space shows. With moveX to -4, world Y and Z must stay 22 and 33, while localMoveX
        // keeps the local 2 and 3.
        parent.Transform.LocalPosition = new Vector3(10f, 20f, 30f);
        var obj = new GameObject(host, "moved");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var t = obj.Transform;

        Func<Vector3> read;
        Vector3 expected;
        switch (kind)
        {
            case "move": t.TweenMove(new Vector3(5f, 6f, 7f), 0.5f); read = () => t.Position; expected = new Vector3(5f, 6f, 7f); break;
            case "moveX": t.TweenMoveX(-4f, 0.5f); read = () => t.Position; expected = new Vector3(-4f, 22f, 33f); break;
            case "moveY": t.TweenMoveY(-4f, 0.5f); read = () => t.Position; expected = new Vector3(11f, -4f, 33f); break;
            case "moveZ": t.TweenMoveZ(-4f, 0.5f); read = () => t.Position; expected = new Vector3(11f, 22f, -4f); break;
            case "localMove": t.TweenLocalMove(new Vector3(5f, 6f, 7f), 0.5f); read = () => t.LocalPosition; expected = new Vector3(5f, 6f, 7f); break;
            case "localMoveX": t.TweenLocalMoveX(-10f, 0.5f); read = () => t.LocalPosition; expected = new Vector3(-10f, 2f, 3f); break;
            case "localMoveY": t.TweenLocalMoveY(-10f, 0.5f); read = () => t.LocalPosition; expected = new Vector3(1f, -10f, 3f); break;
            case "scale": t.TweenScale(new Vector3(2f, 3f, 4f), 0.5f); read = () => t.LocalScale; expected = new Vector3(2f, 3f, 4f); break;
            case "scaleUniform": t.TweenScale(0.51f, 0.5f); read = () => t.LocalScale; expected = new Vector3(0.51f); break;
            case "scaleY": t.TweenScaleY(0f, 0.5f); read = () => t.LocalScale; expected = new Vector3(1f, 0f, 1f); break;
            default: t.TweenScaleZ(2.5f, 0.5f); read = () => t.LocalScale; expected = new Vector3(1f, 1f, 2.5f); break;
        }

        // The run is exactly as long as the tweens, so one that needed an extra frame to finish
        // would fail the count below.
        host.RunFor(0.5);

        // A tolerance is needed because world positions are converted through the parent, which
        // can round.
        AssertNear(expected, read(), 1e-4f);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Ui_tweens_end_on_their_targets()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "widget");
        var rect = obj.AddComponent<RectTransform>();
        var group = obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<TestImage>();
        // The fade gets an image of its own, since a colour tween and a fade on the same image
        // would both write its alpha.
        var faded = new GameObject(host, "label").AddComponent<TestImage>();
        var slider = obj.AddComponent<Slider>();
        var sized = new GameObject(host, "button").AddComponent<RectTransform>();
        var slidX = new GameObject(host, "x").AddComponent<RectTransform>();
        // Both sliding widgets start at (1, 2), so the coordinate that is not animated has a
        // non-zero value to keep.
        slidX.AnchoredPosition = new Vector2(1f, 2f);
        var slidY = new GameObject(host, "y").AddComponent<RectTransform>();
        slidY.AnchoredPosition = new Vector2(1f, 2f);
        faded.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        rect.TweenAnchorPos(new Vector2(30f, -40f), 0.5f);
        slidX.TweenAnchorPosX(9f, 0.5f);
        slidY.TweenAnchorPosY(9f, 0.5f);
        sized.TweenSizeDelta(new Vector2(250f, 80f), 0.5f);
        group.TweenFade(0f, 0.5f);
        image.TweenColor(new Color(1f, 0f, 0.5f, 0.25f), 0.5f);
        faded.TweenFade(0.25f, 0.5f);
        slider.TweenValue(0.8f, 0.5f);
        var number = 0d;
        // A float cannot hold 1e15 exactly, so the exact comparison below also shows that the
        // value stays a double all the way.
        host.Tweens.To(() => number, v => number = v, 1e15, 0.5f);
        var colour = Color.Black;
        host.Tweens.To(() => colour, c => colour = c, Color.White, 0.5f).SetEase(Ease.Linear);

        host.RunFor(0.5);

        // These comparisons have no tolerance: the last frame must leave the target itself, not an
        // interpolated value that is merely close.
        Assert.Equal(new Vector2(30f, -40f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(9f, 2f), slidX.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 9f), slidY.AnchoredPosition);
        Assert.Equal(new Vector2(250f, 80f), sized.SizeDelta);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(1f, 0f, 0.5f, 0.25f), image.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), faded.Color);
        Assert.Equal(0.8f, slider.Value);
        Assert.Equal(1e15, number);
        Assert.Equal(Color.White, colour);
    }

    /// <summary>
    /// The rows cover both branches at the end. One vibration per second for 0.5 s gives a product
    /// of 0.5, too little to cross over; ten for 1 s gives 10, which crosses unless elasticity is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 1f)]
    [InlineData(10, 1f, 1f)]
    [InlineData(10, 1f, 0.3f)]
    [InlineData(10, 1f, 0f)]
    public void Punch_swings_out_first_and_ends_exactly_where_it_started(int vibrato, float duration, float elasticity)
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "gem");
        var start = new Vector3(0.51f, 0.48f, 0.51f);
        obj.Transform.LocalScale = start;
        var punch = new Vector3(0.025f, 0.025f, 0.025f);
        var tween = obj.Transform.TweenPunchScale(punch, duration, vibrato, elasticity);
        var samples = new List<float>();
        // Stores the signed offset from the starting scale after each step, so a negative sample
        // means the swing went past the start to the other side.
        tween.OnUpdate(() => samples.Add(obj.Transform.LocalScale.X - start.X));

        host.RunFor(duration);

        Assert.True(tween.IsComplete);
        Assert.Equal(start, obj.Transform.LocalScale);
        Assert.True(samples[0] > 0f, "the first swing goes toward the punch");
        // The largest swing must reach at least 80% of the punch (0.02 of 0.025) and may exceed it
        // by rounding only.
        Assert.InRange(samples.Max(), 0.02f, 0.025f + 1e-6f);
        if (elasticity > 0f && vibrato * duration >= 3)
        {
            Assert.True(samples.Min() < -0.001f, "later swings cross to the other side");
        }
        else
        {
            Assert.True(samples.Min() >= -1e-6f, "without elasticity or with one swing out, it never crosses");
        }
    }

    [Fact]
    public void Jump_rises_above_the_straight_line_and_lands_exactly_on_its_target()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "gem");
        obj.Transform.Position = new Vector3(2.3f, 7f, 0f);
        var target = new Vector3(5f, 6.5f, 4.5f);
        var tween = obj.Transform.TweenJump(target, 1.5f, 1, 0.6f).SetEase(Ease.Linear);

        // The jump lasts 0.6 s, or 36 frames, so 18 frames is the top of the single hop. With
        // linear easing X is (2.3 + 5) / 2 = 3.65, and Y is the line's middle, (7 + 6.5) / 2 =
        // 6.75, plus the height of 1.5.
        host.RunFrames(18);
        var middle = obj.Transform.Position;
        host.RunFrames(18);

        Assert.Equal(3.65f, middle.X, 1e-3f);
        Assert.Equal(2.25f, middle.Z, 1e-3f);
        Assert.Equal(6.75f + 1.5f, middle.Y, 1e-3f);
        Assert.True(tween.IsComplete);
        Assert.Equal(target, obj.Transform.Position);
    }

    [Fact]
    public void Several_jumps_touch_the_line_between_hops()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "coin");
        // Two hops share one second, 30 frames each, so the peaks fall at frames 15 and 45 and the
        // landing between them at frame 30. The straight line runs along Z at height 0, so Y is
        // the hop alone.
        obj.Transform.TweenJump(new Vector3(0f, 0f, 1f), 2f, 2, 1f).SetEase(Ease.Linear);

        host.RunFrames(15);
        Assert.Equal(2f, obj.Transform.Position.Y, 1e-3f);
        host.RunFrames(15);
        Assert.Equal(0f, obj.Transform.Position.Y, 1e-3f);
        host.RunFrames(15);
        Assert.Equal(2f, obj.Transform.Position.Y, 1e-3f);
    }

    /// <summary>
    /// Both rows are 20 degrees apart across the 0/360 seam, once in each direction. Interpolating
    /// the plain numbers would sweep 340 degrees the other way.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    public void Rotation_takes_the_shortest_way(float from, float to)
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "gem");
        obj.Transform.EulerAnglesDegrees = new Vector3(0f, from, 0f);
        var tween = obj.Transform.TweenRotate(new Vector3(0f, to, 0f), 1f).SetEase(Ease.Linear);
        var angles = new List<float>();
        tween.OnUpdate(() => angles.Add(obj.Transform.EulerAnglesDegrees.Y));

        host.RunFor(1.0);

        // Angles are read back between 0 and 360, so the short arc appears as two ranges, one at
        // each end. The check after it makes sure the path really passed the seam instead of
        // jumping from one range to the other.
        Assert.All(angles, a => Assert.True(a >= 349.99f || a <= 10.01f, $"passed {a} degrees"));
        Assert.Contains(angles, a => a is > 359f or < 1f);
        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(0f, to, 0f)), obj.Transform.Rotation);
    }

    [Fact]
    public void Local_rotation_turns_relative_to_the_parent()
    {
        using var host = TestHost.Create();
        var parent = new GameObject(host, "board");
        // The parent is turned 90 degrees about Y, so a tween that wrote world rotation would
        // leave a different local rotation.
        parent.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f));
        var obj = new GameObject(host, "gem");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.TweenLocalRotate(new Vector3(0f, 0f, -120f), 0.6f).SetEase(Ease.InCubic);

        host.RunFor(0.6);

        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(0f, 0f, -120f)), obj.Transform.LocalRotation);
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.99999 allows a difference of
    /// about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds nothing to Graphic, so the colour and fade tests exercise what the base class itself
    /// provides.
    /// </summary>
    private sealed class TestImage : Graphic
    {
    }
}

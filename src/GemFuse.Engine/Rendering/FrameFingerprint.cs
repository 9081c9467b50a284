using System.Numerics;
using System.Runtime.CompilerServices;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// A digest of everything a frame would show: the screen's size, the cameras, light and shadow plane, every mesh
/// drawn with its pose and colours, the outlines, every interface element with its resolved rectangle, colour,
/// picture and text, and the pointer. Two frames with equal digests look alike, so a window can keep the picture it
/// has instead of drawing the same again. A frame with a particle burst playing, a press, a release or a key never
/// matches another: its digest is <see cref="Moving"/>. Each mesh, outline and screen-canvas element is also kept as
/// a <see cref="FramePiece"/> of its own, so that <see cref="FrameDamage"/> can tell which of them changed. Reads the
/// scene only and allocates nothing once its list has grown; one instance per window, on its thread.
/// </summary>
public sealed class FrameFingerprint
{
    /// <summary>The digest of a frame that must be drawn whatever came before.</summary>
    public const ulong Moving = 0;

    private const ulong Offset = 0xCBF29CE484222325UL;
    private const ulong Prime = 0x100000001B3UL;

    // Sized for a busy level scene with a popup open.
    private readonly List<FramePiece> _pieces = new(1024);
    private ulong _value;
    private ulong _outside;
    private bool _moving;

    /// <summary>The pieces of the frame last computed, in drawing order: the meshes and outlines as the scene holds
    /// them, then the elements of the screen canvases; none for a moving frame.</summary>
    public IReadOnlyList<FramePiece> Pieces => _pieces;

    /// <summary>The digest of what the last computed frame shows besides its pieces and the pointer: the screen, the
    /// cameras, light and shadow plane, the canvases themselves and the world-space canvases' elements.</summary>
    public ulong SceneDigest { get; private set; } = Moving;

    /// <summary>The digest of <paramref name="host"/>'s frame as the step left it.</summary>
    public ulong Compute(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var input = host.Input;
        _pieces.Clear();
        SceneDigest = Moving;
        if (input.PointerDown || input.PointerUp || input.HasKeyEvents)
        {
            return Moving;
        }

        _value = Offset;
        _moving = false;
        Add(host.Screen.Width);
        Add(host.Screen.Height);
        Add(host.Quality.ShadowsEnabled);
        host.Scenes.Lifecycle.ForEachActive(this, static (component, digest) => digest.AddComponent(component));
        var canvases = host.Ui.GetCanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            Add((int)canvas.RenderMode);
            Add(canvas.ScaleFactor);
            Add(canvas.Transform.LocalToWorldMatrix);
            AddTree(canvas.Transform, canvas.RenderMode != CanvasRenderMode.WorldSpace);
        }

        if (_moving)
        {
            _pieces.Clear();
            return Moving;
        }

        // The frame: the scene, its pieces in order, and the pointer.
        SceneDigest = _value;
        for (var i = 0; i < _pieces.Count; i++)
        {
            AddIdentity(_pieces[i].Source);
            Add(_pieces[i].Digest);
        }

        Add(input.PointerPosition);
        Add(input.PointerHeld);

        // A digest that happens to equal the marker must still compare equal to itself.
        return _value == Moving ? 1UL : _value;
    }

    private void AddComponent(Component component)
    {
        switch (component)
        {
            case MeshRenderer renderer:
                BeginPiece();
                AddIdentity(renderer.Mesh);
                AddIdentity(renderer.Material);
                if (renderer.Material is { } material)
                {
                    Add(material.Color);
                    Add(material.Emission);
                    Add(material.Transparent);
                    Add(material.IsAlive);
                }

                Add(renderer.Tint);
                Add(renderer.CastShadows);
                Add(renderer.Transform.LocalToWorldMatrix);
                EndPiece(renderer);
                break;
            case Camera camera:
                Add(camera.Transform.LocalToWorldMatrix);
                Add(camera.Depth);
                Add(camera.FieldOfView);
                Add(camera.NearClip);
                Add(camera.FarClip);
                Add(camera.BackgroundColor);
                Add((int)camera.ClearFlags);
                Add(camera.Orthographic);
                Add(camera.OrthographicSize);
                break;
            case Light light:
                Add(light.Transform.LocalToWorldMatrix);
                Add(light.Color);
                Add(light.Intensity);
                break;
            case ShadowPlane plane:
                Add(plane.Transform.LocalToWorldMatrix);
                Add(plane.Color);
                Add(plane.Reach);
                Add(plane.Size);
                break;
            case Outline outline:
                BeginPiece();
                AddIdentity(outline);
                Add(outline.FrontColor);
                Add(outline.FrontDilateShift);
                Add(outline.Transform.LocalToWorldMatrix);
                EndPiece(outline);
                break;
            case ParticleEffect effect when effect.IsPlaying:
                _moving = true;
                break;
        }
    }

    /// <summary>The elements under <paramref name="node"/>; on a screen canvas (<paramref name="pieces"/>) each is a
    /// piece of its own, on a world-space one they count with the scene.</summary>
    private void AddTree(Transform node, bool pieces)
    {
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsAlive: true } graphic)
            {
                if (pieces)
                {
                    BeginPiece();
                    AddGraphic(graphic);
                    EndPiece(graphic);
                }
                else
                {
                    AddGraphic(graphic);
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.IsAlive)
            {
                Add(i);
                AddTree(child, pieces);
            }
        }
    }

    private void BeginPiece()
    {
        _outside = _value;
        _value = Offset;
    }

    private void EndPiece(Component source)
    {
        _pieces.Add(new FramePiece(source, _value));
        _value = _outside;
    }

    private void AddGraphic(Graphic graphic)
    {
        AddIdentity(graphic);
        Add(graphic.GetDrawColor());
        if (UiLayout.TryResolve(graphic.Transform, out var frame))
        {
            Add(frame.CanvasRect);
            Add(frame.Scale);
        }

        switch (graphic)
        {
            case Image image:
                AddSprite(image.Sprite);
                Add(image.PreserveAspect);
                Add((int)image.FillMethod);
                Add(image.FillAmount);
                break;
            case TextLabel label:
                Add(label.Text.GetHashCode(StringComparison.Ordinal));
                Add(label.Text.Length);
                Add(label.FontSize);
                Add((int)label.HorizontalAlignment);
                Add((int)label.VerticalAlignment);
                Add(label.WordWrap);
                Add(label.RichText);
                for (var i = 0; i < label.Sprites.Count; i++)
                {
                    AddSprite(label.Sprites[i]);
                }

                break;
            case UiParticleEffect effect when effect.AliveCount > 0:
                _moving = true;
                break;
        }
    }

    private void AddSprite(Sprite? sprite)
    {
        AddIdentity(sprite);
        if (sprite is null)
        {
            return;
        }

        Add(sprite.Tint ?? Color.White);
        if (SpriteMesh.Find(sprite.Name) is { } picture)
        {
            AddIdentity(picture.Mesh);
            Add(picture.Color);
            Add(new Vector4(picture.Pose.X, picture.Pose.Y, picture.Pose.Z, picture.Pose.W));
        }
    }

    private void AddIdentity(object? value) => Add(value is null ? 0 : RuntimeHelpers.GetHashCode(value));

    private void Add(bool value) => Add(value ? 1 : 2);

    private void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    private void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    private void Add(Vector4 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    private void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    private void Add(UiRect value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Width);
        Add(value.Height);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
        Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
        Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
        Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    private void Add(ulong value)
    {
        Add((int)value);
        Add((int)(value >> 32));
    }

    private void Add(int value) => _value = (_value ^ (uint)value) * Prime;
}

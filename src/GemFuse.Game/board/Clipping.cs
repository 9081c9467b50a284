/*
 * Awake looks up the renderer's material once and Update writes the tracked position into that
 * reference, so a material given to the renderer later is not picked up here.
 */
using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Board;

/// <summary>Feeds a tracked object's world position to its own material's "_Position" every frame.</summary>
public sealed class Clipping : Component
{
    public const string PositionProperty = "_Position";

    public Transform? objectTrack;
    public Material? _materialRef;
    public MeshRenderer? _renderer;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _materialRef = _renderer?.Material;
    }

    protected override void Update()
    {
        if (objectTrack is not null && _materialRef is not null)
        {
            var p = objectTrack.Position;
            // The fourth component is 0, so a position of (1, 2, 3) is sent as (1, 2, 3, 0).
            _materialRef.SetVector(PositionProperty, new Vector4(p, 0f));
        }
    }
}

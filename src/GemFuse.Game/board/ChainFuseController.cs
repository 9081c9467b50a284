/*
 * Reacts to colliders entering this trigger, passing over those without a Gem, and ends by setting
 * the state Gem.OnCollisionEnter requires before two gems may fuse.
 */
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Board;

/// <summary>The collector's intake: each arriving gem becomes a loose collector gem and is tallied.</summary>
public sealed class ChainFuseController : Component, ITriggerEnterHandler
{
    public const string CollectorLayerName = "Tarti";

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Gem>() is not { } gem)
        {
            return;
        }

        // Layer and outline stay changed until Gem.ReturnToPool restores them for the next use.
        gem.GameObject.Layer = Host.Physics.NameToLayer(CollectorLayerName);
        if (gem._outlinable is not null)
        {
            gem._outlinable.Enabled = false;
        }

        TotalController.Instance?.AddGem(gem);
        gem.SetGemState(GemStates.RigidbodyActive);
    }
}

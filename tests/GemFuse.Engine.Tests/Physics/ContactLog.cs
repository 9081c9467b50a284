/*
 * Turns the physics callbacks of one object into text entries, kept in order of arrival for a test
 * to compare. All four handlers end in Add, which appends the entry before it runs the hook, so a
 * hook finds the new entry already listed.
 */
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Physics;

/// <summary>Records every physics callback its object receives, as "kind:other object".</summary>
internal sealed class ContactLog : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
{
    public List<string> Entries { get; } = [];

    public List<Collision> Collisions { get; } = [];

    public Action<string>? OnEntry { get; set; }

    public int Count(string entry) => Entries.Count(e => e == entry);

    public void OnTriggerEnter(Collider other) => Add($"trigger-enter:{other.Name}");

    public void OnTriggerExit(Collider other) => Add($"trigger-exit:{other.Name}");

    public void OnCollisionEnter(Collision collision)
    {
        // Stored before Add, so that a hook can read the newest collision as the last element. The
        // reference is kept, not a copy, so a reused Collision changes here too.
        Collisions.Add(collision);
        Add($"collision-enter:{collision.GameObject.Name}");
    }

    public void OnCollisionExit(Collision collision) => Add($"collision-exit:{collision.GameObject.Name}");

    private void Add(string entry)
    {
        Entries.Add(entry);
        OnEntry?.Invoke(entry);
    }
}

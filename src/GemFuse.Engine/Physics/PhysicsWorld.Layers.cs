namespace GemFuse.Engine.Physics;

public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;

    public const int DefaultLayer = 0;

    /// <summary>Layer 2, "IgnoreRaycast": left out of <see cref="LayerMask.DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int UILayer = 5;

    private readonly string?[] _layerNames = new string?[LayerCount];

    // Bit b of row a set: layers a and b pass through each other (kept symmetric).
    private readonly uint[] _ignoredLayers = new uint[LayerCount];

    private bool _matrixChanged;

    /// <summary>Names layer <paramref name="index"/> (0 to 31), replacing any name it had.</summary>
    /// <exception cref="ArgumentException">The name is empty or already names another layer.</exception>
    public void DefineLayer(int index, string name)
    {
        CheckLayer(index, nameof(index));
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
        {
            throw new ArgumentException($"The layer name '{name}' already names layer {existing}.", nameof(name));
        }

        _layerNames[index] = name;
    }

    /// <summary>The layer called <paramref name="name"/> (names match exactly), or -1 when there is none.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < LayerCount; i++)
        {
            if (string.Equals(_layerNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty when it has none.</summary>
    public string LayerToName(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return _layerNames[layer] ?? string.Empty;
    }

    /// <summary>
    /// Makes colliders on layers <paramref name="layerA"/> and <paramref name="layerB"/> pass through each other
    /// (or meet again): no contacts, no trigger or collision callbacks. Casts are not affected; they use their mask.
    /// Takes effect at the next step, also for pairs already touching.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore)
        {
            return;
        }

        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }

        _matrixChanged = true;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return !LayersCollide(layerA, layerB);
    }

    /// <summary>The mask of the named layers.</summary>
    /// <exception cref="ArgumentException">A name is not a layer of this world.</exception>
    public LayerMask GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No physics layer is called '{name}'.", nameof(layerNames));
            }

            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    internal static void CheckLayer(int layer, string paramName)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(paramName, layer, "A physics layer is a number from 0 to 31.");
        }
    }

    internal bool LayersCollide(int layerA, int layerB) => (_ignoredLayers[layerA] & (1u << layerB)) == 0;

    private void DefineDefaultLayers()
    {
        _layerNames[DefaultLayer] = "Default";
        _layerNames[IgnoreRaycastLayer] = "IgnoreRaycast";
        _layerNames[UILayer] = "UI";
    }
}

using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;

namespace GemFuse.Game.Board;

/// <summary>
/// One entry of the colour table: the designer's materials and the run-time copies made of them on first request,
/// shared by every user of the colour, so a change to a copy shows everywhere and never touches the designer's material.
/// </summary>
public sealed class ColorOptions
{
    private const int ClipCopyCount = 4;

    public Color color;
    public ColorTypes colorType;
    public Material normalMaterial = null!;
    public Material clipMaterial = null!;
    public Material miniBaseMaterial = null!;
    public Material? instanceNormalMaterial;
    public List<Material> instanceClipMaterials = [];
    public Material? instanceMiniBaseMaterial;

    public Material GetNormalMaterial()
    {
        if (!Material.Exists(instanceNormalMaterial))
        {
            instanceNormalMaterial = new Material(normalMaterial);
        }

        return instanceNormalMaterial!;
    }

    public Material GetMiniBaseMaterial()
    {
        if (!Material.Exists(instanceMiniBaseMaterial))
        {
            instanceMiniBaseMaterial = new Material(miniBaseMaterial);
        }

        return instanceMiniBaseMaterial!;
    }

    public Material GetClipMaterial() => GetClipMaterial(0);

    /// <summary>The clip copy of one rotate parent, 0 to 3; any other index is out of range.</summary>
    public Material GetClipMaterial(int rotateParentIndex)
    {
        var i = 0;
        while (instanceClipMaterials.Count != ClipCopyCount)
        {
            instanceClipMaterials.Add(new Material(clipMaterial));
            instanceClipMaterials[i].Name += i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            i++;
        }

        return instanceClipMaterials[rotateParentIndex];
    }
}

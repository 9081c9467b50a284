namespace GemFuse.Game.Board;

/// <summary>The colour table: one entry per colour type, lasting across level scenes.</summary>
public sealed class SelectColorScriptable
{
    public string name = "ColorTable";
    public List<ColorOptions> colorOptions = [];

    /// <summary>The first entry of <paramref name="colorType"/>, or none.</summary>
    public ColorOptions? GetColorOption(ColorTypes colorType)
    {
        foreach (var option in colorOptions)
        {
            if (option.colorType == colorType)
            {
                return option;
            }
        }

        return null;
    }

    /// <summary>Forgets every run-time copy; the next requests make fresh ones.</summary>
    public void ResetMaterialInstances()
    {
        foreach (var option in colorOptions)
        {
            option.instanceClipMaterials = [];
            option.instanceNormalMaterial = null;
            option.instanceMiniBaseMaterial = null;
        }
    }
}

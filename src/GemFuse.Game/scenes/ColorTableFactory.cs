using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Board;

namespace GemFuse.Game.Scenes;

/// <summary>The game's colour table, made once per run so its material copies last across level scenes.</summary>
public static class ColorTableFactory
{
    private const string Folder = "COLORS";

    /// <summary>The display colour of each colour type, in <see cref="ColorTypes"/> order.</summary>
    public static readonly Color[] Colors =
    [
        new(0.78f, 0.12f, 0.24f), // ClaretRed
        new(0.16f, 0.27f, 0.78f), // DarkBlue
        new(0.66f, 0.42f, 0.22f), // Brown
        new(0.22f, 0.66f, 0.98f), // Blue
        new(0.62f, 0.32f, 0.90f), // Purple
        new(0.98f, 0.46f, 0.74f), // Pink
        new(0.99f, 0.84f, 0.18f), // Yellow
        new(0.90f, 0.99f, 0.97f), // WaterGreen: the white top gem
        new(1.00f, 0.56f, 0.12f), // Orange
        new(0.30f, 0.80f, 0.34f), // Green
    ];

    public static SelectColorScriptable GetShared(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var existing = host.Resources.LoadAll<SelectColorScriptable>(Folder);
        if (existing.Count > 0)
        {
            return existing[0];
        }

        var table = Create();
        host.Resources.Add(Folder, table);
        return table;
    }

    public static SelectColorScriptable Create()
    {
        var table = new SelectColorScriptable();
        for (var i = 0; i < Colors.Length; i++)
        {
            var type = (ColorTypes)i;
            var color = Colors[i];
            table.colorOptions.Add(new ColorOptions
            {
                color = color,
                colorType = type,
                normalMaterial = new Material($"Cell{type}", Darken(color, 0.55f)),
                clipMaterial = new Material($"Clip{type}", color),
                miniBaseMaterial = new Material($"Base{type}", Darken(color, 0.35f)),
            });
        }

        return table;
    }

    public static Color ForModel(GemModels model) => Colors[(int)model - 1];

    private static Color Darken(Color color, float amount) => new(color.R * amount, color.G * amount, color.B * amount, color.A);
}

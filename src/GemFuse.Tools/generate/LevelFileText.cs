using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Generate;

/// <summary>
/// Writes a level file in the layout of the shipped ones (a board row a line, number lists and goals on one line
/// each), so that a generated or retuned file reads like a hand-made one and its diff shows only what changed.
/// </summary>
public static class LevelFileText
{
    public static string Write(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var data = level.Data;
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("{\n  \"board\": [\n");
        text.AppendJoin(",\n", level.Board.Select(row => "    " + Quote(row)));
        text.Append("\n  ],\n");
        text.Append(c, $"  \"gemPercent\": [{string.Join(", ", level.GemPercent)}],\n");
        text.Append(c, $"  \"matterPercent\": [{string.Join(", ", level.MatterPercent)}],\n");
        text.Append(c, $"  \"minGemValue\": {level.MinGemValue},\n");
        text.Append(c, $"  \"maxGemValue\": {level.MaxGemValue},\n");
        text.Append(c, $"  \"targetGold\": {level.TargetGold},\n");
        text.Append("  \"data\": {\n");
        text.Append(c, $"    \"level\": {data.level},\n");
        text.Append(c, $"    \"gridSizeX\": {data.gridSizeX},\n");
        text.Append(c, $"    \"gridSizeY\": {data.gridSizeY},\n");
        text.Append(c, $"    \"baseValue\": {data.baseValue},\n");
        text.Append(c, $"    \"moveCount\": {data.moveCount},\n");
        text.Append("    \"GemOptionsList\": [\n");
        text.AppendJoin(",\n", data.GemOptionsList.Select(g =>
            string.Create(c, $"      {{ \"gemModel\": {Quote(g.gemModel.ToString())}, \"targetGemCount\": {g.targetGemCount} }}")));
        text.Append("\n    ],\n");
        text.Append(c, $"    \"colorController\": {QuoteOrNull(data.colorController?.name)},\n");
        text.Append(c, $"    \"gridDirectionDatas\": {QuoteOrNull(data.gridDirectionDatas?.name)},\n");
        text.Append(c, $"    \"grids\": {Quote(data.grids)}\n");
        text.Append("  }\n}\n");
        return text.ToString();
    }

    /// <summary>The text as a JSON string, escaped as the serializer escapes it (through a writer, which the trimmer
    /// can see through).</summary>
    internal static string Quote(string text)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStringValue(text);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string QuoteOrNull(string? text) => text is null ? "null" : Quote(text);
}

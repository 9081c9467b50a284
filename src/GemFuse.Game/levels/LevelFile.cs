using GemFuse.Game.Board;

namespace GemFuse.Game.Levels;

/// <summary>
/// A level as its file holds it: the board's cells and the designer's gems, the new-gem weights and range, the gold
/// target, and the level data asset. The board is drawn as rows of text, top row first: '.' is a hole, 'X' a cell
/// whose gem is drawn at start by the level's own value rules, '1' to '8' a cell with a designer's gem of that model.
/// </summary>
public sealed class LevelFile
{
    public const char Hole = '.';
    public const char DrawnCell = 'X';

    /// <summary>The scene name, from the file name.</summary>
    public required string Name { get; init; }

    /// <summary>The file's path as the scene list knows it, for example "content/levels/Level01.json".</summary>
    public required string Path { get; init; }

    public required IReadOnlyList<string> Board { get; init; }

    public required int[] GemPercent { get; init; }

    public required int[] MatterPercent { get; init; }

    public required int MinGemValue { get; init; }

    public required int MaxGemValue { get; init; }

    public required int TargetGold { get; init; }

    public required GridSystemData Data { get; init; }

    /// <summary>The board's cells with their grid position (row 0 at the bottom) and the designer's gem, if any.</summary>
    public IEnumerable<(int Column, int Row, GemModels? Gem)> Cells()
    {
        for (var line = 0; line < Board.Count; line++)
        {
            var row = Board.Count - 1 - line;
            var text = Board[line];
            for (var column = 0; column < text.Length; column++)
            {
                var c = text[column];
                if (c == DrawnCell)
                {
                    yield return (column, row, null);
                }
                else if (c is >= '1' and <= '8')
                {
                    yield return (column, row, (GemModels)(c - '0'));
                }
            }
        }
    }
}

using GemFuse.Engine.Mathematics;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;

namespace GemFuse.Game.Levels;

/// <summary>The picture and effect colour of one gem model in the goal slots.</summary>
public sealed class ModelSpriteTypes
{
    public Sprite? targetSprite;
    public GemModels gemModel;
    public Color effectColor = Color.White;
}

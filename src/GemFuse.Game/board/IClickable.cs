namespace GemFuse.Game.Board;

/// <summary>What the touch ray can select: a board cell.</summary>
public interface IClickable
{
    void ClickObject();
}

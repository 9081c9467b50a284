namespace GemFuse.Game.Board;

/// <summary>What the touch ray can select: a board cell.</summary>
public interface IClickable
{
    /// <summary>False while there is nothing to select here (a cell the refill left empty): a press is ignored.</summary>
    bool CanBeClicked { get; }

    void ClickObject();
}

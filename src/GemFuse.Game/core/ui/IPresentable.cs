namespace Core.UI;

/// <summary>A model a <see cref="UIView{T}"/> can show: it announces its own changes.</summary>
public interface IPresentable
{
    /// <summary>Raised after the model has changed.</summary>
    event Action? OnUpdatedEvent;
}

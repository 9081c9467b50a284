namespace Core.StateModule.Models;

/// <summary>One step of a <see cref="global::Core.StateModule.Core.StateHandler"/> sequence: begun when it becomes current, completed when the
/// handler moves past it.</summary>
public interface IState
{
    void Begin();

    void Complete();
}

namespace Core.Patterns.Behavioral;

/// <summary>Is told when an observed subject changes.</summary>
public interface IObserver<T>
{
    void Update(IObserver.IObservable<T> observable);
}

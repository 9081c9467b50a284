namespace Core.Patterns.Behavioral.IObserver;

/// <summary>A subject that tells its attached observers when it changes.</summary>
public interface IObservable<T>
{
    void Attach(IObserver<T> observer);

    void Detach(IObserver<T> observer);

    void Notify();
}

namespace GemFuse.Engine.Application;

/// <summary>A component that wants to hear when the application is paused (focus lost, minimised, closing) or resumed.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}

namespace GemFuse.Engine;

/// <summary>Draws a host's scene; called once per frame between the late updates and the end of the frame.</summary>
public interface IFrameRenderer
{
    void Render(GameHost host);
}

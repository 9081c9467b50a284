namespace GemFuse.Engine.Raylib;

/// <summary>What one frame sent to the GPU: draw calls (each mesh, each batch of shapes or text) and vertices.</summary>
internal sealed class DrawCounter
{
    public int DrawCalls;
    public int Vertices;

    public void Reset()
    {
        DrawCalls = 0;
        Vertices = 0;
    }

    public void Add(int drawCalls, int vertices)
    {
        DrawCalls += drawCalls;
        Vertices += vertices;
    }
}

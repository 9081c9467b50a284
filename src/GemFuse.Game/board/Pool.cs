using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Board;

/// <summary>One entry of the pool list: the copies of one template handed out under one tag.</summary>
public sealed class Pool
{
    public string tag = string.Empty;
    public ObjectTemplate template = null!;
    public int size;

    /// <summary>Only a switch: when not 0, every copy handed out returns by itself one real second later.</summary>
    public float returnTime;
}

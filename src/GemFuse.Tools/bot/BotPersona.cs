namespace GemFuse.Tools.Bot;

/// <summary>How a bot picks its chains.</summary>
public enum BotPersona
{
    /// <summary>A casual player: the chain that counts most now, by a fixed rule.</summary>
    Greedy,

    /// <summary>A skilled player: each candidate chain is played out a few moves ahead on a model of the board.</summary>
    Lookahead,
}

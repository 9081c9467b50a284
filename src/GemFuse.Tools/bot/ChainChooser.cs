using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>Picks the chain a bot draws next on the level scene of the running host.</summary>
public abstract class ChainChooser
{
    /// <summary>The chain to draw now, as neighbouring cells; none when the board has no chain.</summary>
    public abstract (int X, int Y)[]? Choose();

    /// <summary>The chooser of <paramref name="persona"/> for one game of <paramref name="level"/>; its own random
    /// draws follow from <paramref name="seed"/>, never from the game's.</summary>
    public static ChainChooser For(BotPersona persona, LevelFile level, ulong seed) => persona switch
    {
        BotPersona.Lookahead => new LookaheadChooser(level, seed),
        _ => new GreedyChooser(),
    };

    private sealed class GreedyChooser : ChainChooser
    {
        public override (int X, int Y)[]? Choose() => BotPlayer.ChooseChain();
    }
}

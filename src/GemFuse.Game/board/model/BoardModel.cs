using GemFuse.Engine.Mathematics;

namespace GemFuse.Game.Board.Model;

/// <summary>
/// A level in play as plain numbers: the board, the gem weights of its refill, the collector and the goals, to play
/// moves without the scene. A move follows the game's rules: the chain's gems count against the goals, enter the
/// collector and fuse there, the columns fall past holes, and the empty cells refill, cell by cell in the game's
/// order, by the level's value rules. Its collector is the simplified <see cref="CollectorTally"/>.
/// </summary>
public sealed class BoardModel
{
    private readonly int[] _gemPercent;
    private readonly int[] _matterPercent;
    private readonly int _minValue;
    private readonly int _maxValue;

    /// <summary>An empty board of the level's size with its refill values (the gem weights are copied: the rarest-model
    /// rule tilts the model's own) and its open goals.</summary>
    public BoardModel(int width, int height, int[] gemPercent, int[] matterPercent, int minValue, int maxValue, IReadOnlyList<(GemModels Model, int Left)> goals)
    {
        ArgumentNullException.ThrowIfNull(gemPercent);
        ArgumentNullException.ThrowIfNull(matterPercent);
        Board = new GemBoard(width, height);
        _gemPercent = [.. gemPercent];
        _matterPercent = [.. matterPercent];
        _minValue = minValue;
        _maxValue = maxValue;
        Goals = new GoalTally(goals);
    }

    private BoardModel(BoardModel other)
    {
        Board = new GemBoard(other.Board.Width, other.Board.Height);
        _gemPercent = new int[other._gemPercent.Length];
        _matterPercent = other._matterPercent;
        _minValue = other._minValue;
        _maxValue = other._maxValue;
        Goals = other.Goals.Clone();
        CopyFrom(other);
    }

    public GemBoard Board { get; }

    public CollectorTally Collector { get; } = new();

    public GoalTally Goals { get; }

    /// <summary>Moves left in the level's budget.</summary>
    public int MovesLeft { get; set; }

    /// <summary>The gem weights as the refill has tilted them.</summary>
    public ReadOnlySpan<int> GemPercent => _gemPercent;

    public BoardModel Clone() => new(this);

    /// <summary>Takes the state of a model of the same level (for a new rollout, without allocating).</summary>
    public void CopyFrom(BoardModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Board.CopyFrom(other.Board);
        Collector.CopyFrom(other.Collector);
        Goals.CopyFrom(other.Goals);
        Array.Copy(other._gemPercent, _gemPercent, _gemPercent.Length);
        MovesLeft = other.MovesLeft;
    }

    /// <summary>Plays a valid chain: <see cref="TakeChain"/>, then <see cref="Refill"/>.</summary>
    /// <exception cref="ArgumentException">The chain is not one a player could play on this board.</exception>
    public void Play(IReadOnlyList<(int X, int Y)> chain, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        TakeChain(chain);
        Refill(random);
    }

    /// <summary>The first part of a move: the chain's gems count against the goals, enter the collector and fuse
    /// there, and the board falls; its emptied cells wait for the refill.</summary>
    /// <exception cref="ArgumentException">The chain is not one a player could play on this board.</exception>
    public void TakeChain(IReadOnlyList<(int X, int Y)> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (!Board.IsValidChain(chain))
        {
            throw new ArgumentException("The chain cannot be played on this board.", nameof(chain));
        }

        var model = (GemModels)Board.ModelAt(chain[0].X, chain[0].Y);
        foreach (var (x, y) in chain)
        {
            Board.SetGem(x, y, 0);
        }

        MovesLeft--;
        Goals.Count(model, chain.Count);
        Collector.Collect(model, chain.Count, Goals);
        Board.Fall();
    }

    /// <summary>Every empty cell receives a new gem, one after another as <see cref="RefillNext"/> gives them.</summary>
    public void Refill(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (RefillNext(random) is not null)
        {
        }
    }

    /// <summary>The next empty cell in the refill's order (column by column, from the bottom) receives a new gem,
    /// drawn on the board as it is filled so far; none when no cell is empty.</summary>
    public (int X, int Y)? RefillNext(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (var x = 0; x < Board.Width; x++)
        {
            for (var y = 0; y < Board.Height; y++)
            {
                if (Board.HasCell(x, y) && Board.ModelAt(x, y) == 0)
                {
                    Board.SetGem(x, y, NewGemRule.Draw(Board, _gemPercent, _matterPercent, _minValue, _maxValue, random));
                    return (x, y);
                }
            }
        }

        return null;
    }
}

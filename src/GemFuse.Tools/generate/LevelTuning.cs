using System.Globalization;
using GemFuse.Game.Levels;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Generate;

/// <summary>
/// Tunes one level to its band with the casual bot, in rounds that a driver batches over many levels. A calibration
/// round plays the level with a budget far above need: a game won by move k would also be won with any budget of k or
/// more (the budget changes nothing before it runs out), so that one round gives the win rate at every budget. When
/// the level is new, its goal counts are first scaled until a median game is about as long as the curve asks. Then the
/// budget is the one whose rate on the check games lies in the band and whose rate on the second seed's (more) games
/// lies nearest the band's centre, and a check round plays the check games with that budget to confirm it.
/// </summary>
public sealed class LevelTuning
{
    public const int MaxRounds = 10;

    /// <summary>The second seed plays this many times the check games: its rate is the estimate of the level's true
    /// one, so the budget lands near the band's centre for any seed, not only for the check games.</summary>
    public const int ExtraGamesPerGame = 2;
    private const int MaxLengthRounds = 4;
    private const double LengthTolerance = 0.15;

    private readonly int _levelNumber;
    private readonly bool _countsMayChange;
    private readonly bool _fitLength;
    private readonly ulong _checkSeed;
    private readonly ulong _extraSeed;
    private readonly int _games;
    private int _lengthRounds;
    private int? _checkedBudget;
    private readonly HashSet<int> _triedBudgets = [];

    /// <param name="level">The level to tune; its board, models and goal models stay.</param>
    /// <param name="levelNumber">Its number in the level list.</param>
    /// <param name="band">What the curve asks of it.</param>
    /// <param name="countsMayChange">The goal counts may be nudged where no budget reaches the band.</param>
    /// <param name="fitLength">The goal counts are first scaled to the curve's median game length (a new level).</param>
    /// <param name="checkSeed">The seed of the balance table the level must pass.</param>
    /// <param name="extraSeed">A second seed, whose games steer the budget to the band's centre.</param>
    /// <param name="games">Check games; the second seed plays <see cref="ExtraGamesPerGame"/> times as many.</param>
    public LevelTuning(LevelFile level, int levelNumber, DifficultyBand band, bool countsMayChange, bool fitLength, ulong checkSeed, ulong extraSeed, int games)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(band);
        ArgumentOutOfRangeException.ThrowIfLessThan(games, 1);
        Level = level;
        _levelNumber = levelNumber;
        Band = band;
        _countsMayChange = countsMayChange || fitLength;
        _fitLength = fitLength;
        _checkSeed = checkSeed;
        _extraSeed = extraSeed;
        _games = games;
    }

    public LevelFile Level { get; private set; }

    public DifficultyBand Band { get; }

    public bool IsDone { get; private set; }

    public int Rounds { get; private set; }

    /// <summary>The casual player's win rate on the check games with the tuned level; meaningful once done.</summary>
    public double CheckRate { get; private set; }

    /// <summary>The median moves of the check games with the tuned level.</summary>
    public double MedianMoves { get; private set; }

    /// <summary>What the tuning did, for the log of the run.</summary>
    public List<string> Notes { get; } = [];

    /// <summary>Broken promises of the game seen in any round's games, "round N, game M: ..." one line each.</summary>
    public List<string> Faults { get; } = [];

    private int CalibrationBudget => Math.Max(12, 3 * Band.Moves);

    /// <summary>The games of the next round.</summary>
    public IReadOnlyList<BotGameRequest> NextGames()
    {
        var level = _checkedBudget is { } budget ? Level.WithBudget(budget) : Level.WithBudget(CalibrationBudget);
        var requests = new List<BotGameRequest>();
        for (var game = 0; game < _games; game++)
        {
            requests.Add(new BotGameRequest(level, _levelNumber, BotRunner.GameSeed(_checkSeed, _levelNumber, game), BotPersona.Greedy));
        }

        if (_checkedBudget is null)
        {
            for (var game = 0; game < ExtraGamesPerGame * _games; game++)
            {
                requests.Add(new BotGameRequest(level, _levelNumber, BotRunner.GameSeed(_extraSeed, _levelNumber, game), BotPersona.Greedy));
            }
        }

        return requests;
    }

    /// <summary>Takes the games of the round <see cref="NextGames"/> gave, in its order.</summary>
    public void Take(IReadOnlyList<BotGame> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        Rounds++;
        for (var game = 0; game < games.Count; game++)
        {
            foreach (var fault in games[game].Faults)
            {
                Faults.Add(string.Create(CultureInfo.InvariantCulture, $"round {Rounds}, game {game + 1}: {fault}"));
            }
        }

        if (_checkedBudget is { } budget)
        {
            TakeCheck(budget, games);
        }
        else
        {
            TakeCalibration(games);
        }

        if (!IsDone && Rounds >= MaxRounds)
        {
            Notes.Add("gave up after the last round");
            IsDone = true;
        }
    }

    private void TakeCheck(int budget, IReadOnlyList<BotGame> games)
    {
        var rate = games.Count(g => g.Won) / (double)games.Count;
        Level = Level.WithBudget(budget);
        CheckRate = rate;
        MedianMoves = BotRunner.Median(games.Select(g => (double)g.MovesUsed));
        _triedBudgets.Add(budget);
        if (Band.Holds(rate))
        {
            IsDone = true;
            return;
        }

        var next = budget + (rate < Band.Low ? 1 : -1);
        Notes.Add(string.Create(CultureInfo.InvariantCulture, $"budget {budget} checked at {rate:P1}"));
        if (next < 1 || _triedBudgets.Contains(next))
        {
            // The band lies between two budgets: the counts must move instead, or the level stays nearest.
            _checkedBudget = null;
            if (!_countsMayChange)
            {
                IsDone = true;
                return;
            }

            Level = Level.WithGoalCountsScaled(rate < Band.Low ? 0.95 : 1.05);
            _triedBudgets.Clear();
            return;
        }

        _checkedBudget = next;
    }

    private void TakeCalibration(IReadOnlyList<BotGame> games)
    {
        var need = games.Select(g => g.Won ? g.MovesUsed : int.MaxValue).ToArray();
        if (_fitLength && _lengthRounds < MaxLengthRounds)
        {
            var sorted = need.Order().ToArray();
            var median = sorted[sorted.Length / 2];
            var ratio = median == int.MaxValue ? 0.6 : Band.Moves / (double)median;
            if (Math.Abs(ratio - 1) > LengthTolerance)
            {
                _lengthRounds++;
                Notes.Add(string.Create(CultureInfo.InvariantCulture, $"median game {(median == int.MaxValue ? "lost" : median.ToString(CultureInfo.InvariantCulture))} moves: counts times {ratio:0.00}"));
                Level = Level.WithGoalCountsScaled(ratio);
                return;
            }
        }

        int? best = null;
        var bestDistance = double.MaxValue;
        var nearest = 1;
        var nearestOutside = double.MaxValue;
        for (var budget = 1; budget <= CalibrationBudget; budget++)
        {
            var check = need.Take(_games).Count(n => n <= budget) / (double)_games;
            var extra = need.Skip(_games).Count(n => n <= budget) / (double)(need.Length - _games);
            var outside = Band.PointsOutside(check);
            if (outside < nearestOutside)
            {
                nearestOutside = outside;
                nearest = budget;
            }

            var distance = Math.Abs(extra - Band.Centre) + (0.5 * Math.Abs(check - Band.Centre));
            if (Band.Holds(check) && distance < bestDistance)
            {
                bestDistance = distance;
                best = budget;
            }
        }

        if (best is null && _countsMayChange)
        {
            // No budget lands in the band: one move is too big a step here, so the counts move a little.
            var rateAtNearest = need.Take(_games).Count(n => n <= nearest) / (double)_games;
            Notes.Add(string.Create(CultureInfo.InvariantCulture, $"no budget in the band (nearest {nearest} at {rateAtNearest:P1}): counts nudged"));
            Level = Level.WithGoalCountsScaled(rateAtNearest < Band.Low ? 0.94 : 1.06);
            return;
        }

        _checkedBudget = best ?? nearest;
    }
}

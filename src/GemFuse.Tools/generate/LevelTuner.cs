using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Generate;

/// <summary>Runs the rounds of many level tunings together, so that every job has games to play.</summary>
public static class LevelTuner
{
    /// <param name="tunings">The levels to tune; each is left done.</param>
    /// <param name="runner">Plays the games.</param>
    /// <param name="jobs">Games played at once, each on a thread of its own; 1 plays them here.</param>
    /// <param name="roundDone">Hears after each round how many levels are done.</param>
    public static void TuneAll(IReadOnlyList<LevelTuning> tunings, BotRunner runner, int jobs, Action<int, int>? roundDone = null)
    {
        ArgumentNullException.ThrowIfNull(tunings);
        ArgumentNullException.ThrowIfNull(runner);
        var round = 0;
        while (tunings.Any(t => !t.IsDone))
        {
            var open = tunings.Where(t => !t.IsDone).ToList();
            var batches = open.Select(t => t.NextGames()).ToList();
            var games = runner.PlayAll([.. batches.SelectMany(b => b)], jobs);
            var offset = 0;
            for (var i = 0; i < open.Count; i++)
            {
                open[i].Take(games.AsSpan(offset, batches[i].Count).ToArray());
                offset += batches[i].Count;
            }

            round++;
            roundDone?.Invoke(round, tunings.Count(t => t.IsDone));
        }
    }
}

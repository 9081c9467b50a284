using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;

namespace GemFuse.Tools.Bot;

/// <summary>
/// Runs bot games on the levels of some content: each game in a fresh headless host with the content's tuning and its
/// own seed, derived from the run's seed, the level and the game number, so a run repeats exactly.
/// </summary>
public sealed class BotRunner
{
    private readonly GameContent _content;

    public BotRunner(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
    }

    /// <summary>The seed of game <paramref name="game"/> (from 0) of <paramref name="level"/> in a run seeded with
    /// <paramref name="seed"/>.</summary>
    public static ulong GameSeed(ulong seed, int level, int game)
    {
        // SplitMix64 over the three numbers: neighbouring games and levels get unrelated boards.
        var z = seed + (0x9E3779B97F4A7C15UL * (ulong)(((long)level << 20) + game + 1));
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Plays <paramref name="games"/> games of level number <paramref name="level"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The scene list has no level scene of that number.</exception>
    public BotLevelReport RunLevel(int level, int games, ulong seed, BotPersona persona = BotPersona.Greedy) =>
        RunLevels([level], games, seed, persona, jobs: 1)[0];

    /// <summary>Plays <paramref name="games"/> games of each level, <paramref name="jobs"/> at once on threads of their
    /// own, or here one after the other with one job; either way the reports are the same. <paramref name="levelDone"/> hears of each level in
    /// order as soon as it and the levels before it are done.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The scene list has no level scene of a number.</exception>
    public IReadOnlyList<BotLevelReport> RunLevels(IReadOnlyList<int> levels, int games, ulong seed, BotPersona persona, int jobs, Action<BotLevelReport>? levelDone = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var requests = new List<BotGameRequest>(levels.Count * games);
        var scenes = new List<string>(levels.Count);
        foreach (var level in levels)
        {
            var scene = _content.SceneOfLevel(level) ?? throw new ArgumentOutOfRangeException(nameof(levels), level, "The scene list has no such level.");
            scenes.Add(scene);
            for (var game = 0; game < games; game++)
            {
                requests.Add(new BotGameRequest(_content.Levels[scene], level, GameSeed(seed, level, game), persona));
            }
        }

        var reports = new BotLevelReport?[levels.Count];
        var left = Enumerable.Repeat(games, levels.Count).ToArray();
        var results = new BotGame?[requests.Count];
        var reported = 0;
        void Done(int index, BotGame game)
        {
            results[index] = game;
            left[index / games]--;
            while (reported < levels.Count && left[reported] == 0)
            {
                reports[reported] = Report(levels[reported], scenes[reported], results.Skip(reported * games).Take(games).Select(r => r!).ToArray());
                levelDone?.Invoke(reports[reported]!);
                reported++;
            }
        }

        if (games == 0)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                reports[i] = Report(levels[i], scenes[i], []);
                levelDone?.Invoke(reports[i]!);
            }
        }
        else
        {
            PlayAll(requests, jobs, Done);
        }

        return [.. reports.Select(r => r!)];
    }

    /// <summary>Plays every request, <paramref name="jobs"/> at once on threads of their own (one plays them here);
    /// <paramref name="done"/> hears of each game as it ends, one call at a time.</summary>
    public BotGame[] PlayAll(IReadOnlyList<BotGameRequest> requests, int jobs = 1, Action<int, BotGame>? done = null)
    {
        ArgumentNullException.ThrowIfNull(requests);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        if (jobs > 1)
        {
            return new BotGameThreads(PlayGame, jobs).Play(requests, done);
        }

        var games = new BotGame[requests.Count];
        for (var i = 0; i < requests.Count; i++)
        {
            games[i] = PlayGame(requests[i]);
            done?.Invoke(i, games[i]);
        }

        return games;
    }

    /// <summary>The report of one level's games, in the order they were played.</summary>
    public static BotLevelReport Report(int level, string scene, IReadOnlyList<BotGame> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var faults = new List<string>();
        for (var game = 0; game < results.Count; game++)
        {
            foreach (var fault in results[game].Faults)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"game {game + 1}: {fault}"));
            }
        }

        var wins = results.Count(r => r.Won);
        return new BotLevelReport(
            level,
            scene,
            results.Count,
            results.Count == 0 ? 0 : (double)wins / results.Count,
            Median(results.Select(r => (double)r.MovesUsed)),
            Median(results.Select(r => r.CoinsGained)),
            faults);
    }

    /// <summary>One game of a request in a host of its own.</summary>
    public BotGame PlayGame(BotGameRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return PlayGame(request.Level, request.LevelNumber, request.Seed, request.Persona);
    }

    /// <summary>One game of <paramref name="level"/> in a host of its own.</summary>
    public BotGame PlayGame(LevelFile level, int levelNumber, ulong seed, BotPersona persona = BotPersona.Greedy)
    {
        ArgumentNullException.ThrowIfNull(level);
        var log = new GameLog();
        var host = new GameHost(new GameHostOptions
        {
            Seed = seed,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            RethrowExceptions = true,
            Log = log,
        });
        try
        {
            // The level's own number, so that its label is right and the tutorial shows on the first level only.
            host.Settings.SetInt(LevelManager.TotalPlayedLevelKey, levelNumber);
            _content.Tuning.CreateManager(host);
            host.Start();
            var game = new BotPlayer(host, persona == BotPersona.Greedy ? null : ChainChooser.For(persona, level, seed)).Play();
            var logged = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"the log says: {e.Message}").ToList();
            return logged.Count == 0 ? game : game with { Faults = [.. game.Faults, .. logged] };
        }
        catch (Exception ex)
        {
            return new BotGame(false, 0, 0, [$"the game failed: {ex.GetType().Name}: {ex.Message}"]);
        }
        finally
        {
            host.Dispose();
            log.Dispose();
        }
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return 0;
        }

        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}

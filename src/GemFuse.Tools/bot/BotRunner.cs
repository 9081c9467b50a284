using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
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
    public BotLevelReport RunLevel(int level, int games, ulong seed)
    {
        var scene = _content.SceneOfLevel(level) ?? throw new ArgumentOutOfRangeException(nameof(level), level, "The scene list has no such level.");
        var file = _content.Levels[scene];
        var results = new List<BotGame>(games);
        var faults = new List<string>();
        for (var game = 0; game < games; game++)
        {
            var result = PlayGame(file, level, GameSeed(seed, level, game));
            results.Add(result);
            foreach (var fault in result.Faults)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"game {game + 1}: {fault}"));
            }
        }

        var wins = results.Count(r => r.Won);
        return new BotLevelReport(
            level,
            scene,
            games,
            games == 0 ? 0 : (double)wins / games,
            Median(results.Select(r => (double)r.MovesUsed)),
            Median(results.Select(r => r.CoinsGained)),
            faults);
    }

    /// <summary>One game of <paramref name="level"/> in a host of its own.</summary>
    public BotGame PlayGame(LevelFile level, int levelNumber, ulong seed)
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
            var game = new BotPlayer(host).Play();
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

    private static double Median(IEnumerable<double> values)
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

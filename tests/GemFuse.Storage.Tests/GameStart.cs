using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using GemFuse.Game.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Storage.Tests;

/// <summary>
/// The game started headless as the program starts it, on the settings of a data folder, and run into its first level
/// scene until the wallet, the heart clock and its refill loop are going. Exceptions are not caught.
/// </summary>
internal sealed class GameStart : IDisposable
{
    public const float Frame = FixedSteps.Frame;

    private GameStart(GameHost host) => Host = host;

    public GameHost Host { get; }

    public ScoreManager Wallet => ScoreManager.Instance!;

    public DateMaster Clock => DateMaster.Instance!;

    /// <summary>Starts the game on <paramref name="dataFolder"/> with its wall clock stopped at <paramref name="now"/> (UTC).</summary>
    public static GameStart Run(string dataFolder, GameLog log, DateTimeOffset now)
    {
        var clock = new FakeTimeProvider(now);
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var host = new GameHost(new GameHostOptions
        {
            Seed = 3,
            Scenes = GameScenes.CreateList(),
            Settings = StoredSettings.Open(dataFolder, log),
            Log = log,
            Clock = clock,
            RethrowExceptions = true,
        });
        var start = new GameStart(host);
        try
        {
            host.Start();
            host.RunUntil(() => Component.Exists(ScoreManager.Instance) && Component.Exists(DateMaster.Instance), 30.0, "No level scene with a wallet and a heart clock");

            // Long enough for the wallet's set-up and a few passes of the refill loop and the heart label.
            host.RunFor(3.0, Frame);
            return start;
        }
        catch
        {
            start.Dispose();
            throw;
        }
    }

    public void Dispose() => Host.Dispose();
}

using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Soak;

/// <summary>
/// Watches the wallet's hearts after every frame of a soak and tells each heart spent to the level scene it was spent
/// in: one heart at a time, only on a lost level, never two for one level. Hearts coming back (the refill clock, the
/// store, the lost level's heart given back when moves are bought) are no spending and pass unremarked.
/// </summary>
internal sealed class SoakHeartWatch : Component
{
    private LevelManager? _level;
    private double _hearts = double.NaN;

    /// <summary>Told of every broken promise, one line each.</summary>
    public Action<string>? Fault { get; set; }

    /// <summary>Hearts spent in the whole run.</summary>
    public long Spent { get; private set; }

    /// <summary>The level scene whose spending <see cref="SpentInLevel"/> counts.</summary>
    public LevelManager? Level => _level;

    /// <summary>Hearts spent in the current level scene, or, once it has gone, in the last one, less those given back.</summary>
    public int SpentInLevel { get; private set; }

    /// <summary>The lost level's heart came back with bought moves: the level owes none until it is lost again.</summary>
    public void HeartGivenBack()
    {
        if (SpentInLevel > 0)
        {
            SpentInLevel--;
        }
    }

    protected override void LateUpdate()
    {
        if (ScoreManager.Instance is not { } wallet || !Exists(wallet) || !ReferenceEquals(wallet.Host, Host)
            || LevelManager.Instance is not { } level || !Exists(level))
        {
            return;
        }

        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            SpentInLevel = 0;
        }

        var change = double.IsNaN(_hearts) ? 0 : wallet.heart - _hearts;
        _hearts = wallet.heart;
        if (change >= 0)
        {
            return;
        }

        Spent += (long)-change;
        SpentInLevel += (int)-change;
        if (change != -1)
        {
            Fault?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{-change} hearts were spent at once"));
        }

        // The loss takes its heart the moment it is decided, a frame before its screen shows.
        if (!level.isGameFinished || level.isLevelCompleted)
        {
            Fault?.Invoke("a heart was spent on a level that is not lost");
        }

        if (SpentInLevel > 1)
        {
            Fault?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{SpentInLevel} hearts were spent on one lost level"));
        }
    }
}

using System.Collections;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy;

/// <summary>
/// The heart refill loop: once a second, while hearts are below the maximum, every whole period since the stored start
/// becomes a heart, including the periods that passed while the game was closed. Main thread only.
/// </summary>
public sealed class HeartTimeManager : Component
{
    public WaitForSeconds updateTimerWaitTime = new(1f);

    private ScoreManager? _scoreManager;
    private DateMaster? _dateMaster;
    private ABManager? _abManager;
    private Routine? _loop;
    private bool _started;

    private int MaxHearts => Exists(_abManager) ? _abManager!.max_heart_count : ABManager.DefaultMaxHeartCount;

    private int RenewalMinutes => Exists(_abManager) ? _abManager!.heart_renewal_time : ABManager.DefaultHeartRenewalMinutes;

    /// <summary>One pass of the loop: pays the whole periods that have run out, carrying the part of the current one
    /// over; a full stock drops the rest and waits for the next spend to start a period.</summary>
    public void CheckHeartTimer()
    {
        var wallet = Exists(_scoreManager) ? _scoreManager! : ScoreManager.Instance;
        var clock = Exists(_dateMaster) ? _dateMaster! : DateMaster.Instance;
        if (!Exists(wallet) || !Exists(clock))
        {
            return;
        }

        var max = MaxHearts;
        if (wallet!.heart >= max)
        {
            return;
        }

        var renewal = RenewalMinutes;
        var remaining = (renewal * 60d) - clock!.GetHeartTimeDifference().TotalSeconds;
        if (remaining >= 0)
        {
            return;
        }

        var minutes = Math.Truncate(clock.GetHeartTimeDifference().TotalMinutes);

        // Beyond 32 bits the count is meaningless anyway: that many periods fill any stock.
        var added = wallet.AddHeartWithTime(Math.Min(minutes, int.MaxValue));
        if (added > 0)
        {
            clock.SubtractTimeAndSave((double)added * renewal);
        }

        if (wallet.heart >= max)
        {
            clock.ResetHeartTimer();
        }
    }

    protected override void Start()
    {
        _started = true;
        _loop = StartRoutine(BeginRefill());
    }

    /// <summary>Deactivating the object ends its routines; the loop comes back with it.</summary>
    protected override void OnEnable()
    {
        if (_started && _loop is not { IsRunning: true })
        {
            _loop = StartRoutine(RefillLoop());
        }
    }

    private IEnumerator BeginRefill()
    {
        _scoreManager = ScoreManager.Instance;
        _dateMaster = DateMaster.Instance;
        _abManager = ABManager.Instance;
        yield return WaitForEndOfFrame.Instance;
        yield return RefillLoop();
    }

    private IEnumerator RefillLoop()
    {
        while (true)
        {
            CheckHeartTimer();
            yield return updateTimerWaitTime;
        }
    }
}

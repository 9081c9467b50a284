using System.Globalization;

namespace GemFuse.Tools.Bot;

/// <summary>
/// Plays games on several threads of this process at once, each game in a fresh host of its own (a host belongs to
/// the thread that runs it, and so do its managers). A thread takes the next game when it has finished the last, so a
/// slow level never holds the others back; the results come back in the order of the requests, as a run on one
/// thread gives them. A game that throws is a fault of that game. A game that goes on for longer than the stall time
/// is a fault too: its thread is left to it (a thread cannot be ended from outside) and a fresh one plays on.
/// </summary>
public sealed class BotGameThreads
{
    /// <summary>How long a game may run before it counts as stuck: a game takes a second or two, several times that
    /// on a loaded machine.</summary>
    public static readonly TimeSpan DefaultStallTime = TimeSpan.FromMinutes(2);

    /// <summary>The memory one game at a time is counted at: a game's host with its level takes 30 to 60 MB.</summary>
    public const long BytesPerGame = 128L * 1024 * 1024;

    private readonly Func<BotGameRequest, BotGame> _play;
    private readonly int _jobs;
    private readonly TimeSpan _stallTime;
    private readonly TimeProvider _clock;

    /// <param name="play">Plays one game; called on the threads, one game a thread at a time.</param>
    /// <param name="jobs">Games at once, at least 1.</param>
    /// <param name="stallTime">How long a game may run; none is <see cref="DefaultStallTime"/>.</param>
    /// <param name="clock">The wall clock that times the games; none is the system's.</param>
    public BotGameThreads(Func<BotGameRequest, BotGame> play, int jobs, TimeSpan? stallTime = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(play);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        _play = play;
        _jobs = jobs;
        _stallTime = stallTime ?? DefaultStallTime;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The most games at once that <paramref name="memoryBytes"/> of memory hold, at least one.</summary>
    public static int MaxJobs(long memoryBytes) => (int)Math.Clamp(memoryBytes / BytesPerGame, 1, int.MaxValue);

    /// <summary>Plays every request; <paramref name="done"/> hears of each game as it ends, one call at a time.</summary>
    /// <returns>The games, in the order of the requests.</returns>
    public BotGame[] Play(IReadOnlyList<BotGameRequest> requests, Action<int, BotGame>? done = null)
    {
        ArgumentNullException.ThrowIfNull(requests);
        var run = new Run(requests, _play, done, _clock);
        var players = new List<Player>();
        for (var i = 0; i < Math.Min(_jobs, Math.Max(1, requests.Count)); i++)
        {
            players.Add(Player.Start(run));
        }

        var seconds = _stallTime.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);
        while (!run.AllDone)
        {
            run.WaitForNews(TimeSpan.FromMilliseconds(Math.Clamp(_stallTime.TotalMilliseconds / 4, 10, 1_000)));
            for (var i = 0; i < players.Count; i++)
            {
                if (players[i].LeaveIfStuck(_stallTime) is { } stuck)
                {
                    run.Finish(stuck, new BotGame(false, 0, 0, [$"the game ran for more than {seconds} s and was left"]));
                    players[i] = Player.Start(run);
                }
            }
        }

        return run.Results;
    }

    /// <summary>What the threads of one <see cref="Play"/> share: the next game, the results, the listener.</summary>
    private sealed class Run(IReadOnlyList<BotGameRequest> requests, Func<BotGameRequest, BotGame> play, Action<int, BotGame>? done, TimeProvider clock)
    {
        private readonly BotGame?[] _results = new BotGame?[requests.Count];
        // A monitor, for its wait: the watch wakes when a game ends.
        private readonly object _gate = new();
        private int _next = -1;
        private int _finished;

        public IReadOnlyList<BotGameRequest> Requests => requests;

        public Func<BotGameRequest, BotGame> PlayGame => play;

        public TimeProvider Clock => clock;

        public bool AllDone => Volatile.Read(ref _finished) == _results.Length;

        public BotGame[] Results => [.. _results.Select(r => r!)];

        /// <summary>The index of the next game to play, or none when every game is taken.</summary>
        public int? Take()
        {
            var index = Interlocked.Increment(ref _next);
            return index < requests.Count ? index : null;
        }

        /// <summary>Records the game's result unless it has one already (a game left as stuck).</summary>
        public void Finish(int index, BotGame game)
        {
            lock (_gate)
            {
                if (_results[index] is not null)
                {
                    return;
                }

                _results[index] = game;
                done?.Invoke(index, game);
                _finished++;
                Monitor.PulseAll(_gate);
            }
        }

        public void WaitForNews(TimeSpan longest)
        {
            lock (_gate)
            {
                if (!AllDone)
                {
                    Monitor.Wait(_gate, longest);
                }
            }
        }
    }

    /// <summary>One thread that plays games one after the other until none is left.</summary>
    private sealed class Player
    {
        private readonly Run _run;
        private readonly Lock _gate = new();
        private int _game = -1;
        private long _startedAt;
        private bool _left;

        private Player(Run run) => _run = run;

        public static Player Start(Run run)
        {
            var player = new Player(run);
            // Background: a thread left in a stuck game must not keep the program from ending.
            new Thread(player.Work) { IsBackground = true, Name = "bot game" }.Start();
            return player;
        }

        /// <summary>The game this thread has been in for longer than <paramref name="stallTime"/>, or none. The thread
        /// is then left to that game: whatever it brings back is dropped, and it takes no other.</summary>
        public int? LeaveIfStuck(TimeSpan stallTime)
        {
            lock (_gate)
            {
                if (_left || _game < 0 || _run.Clock.GetElapsedTime(_startedAt) <= stallTime)
                {
                    return null;
                }

                _left = true;
                return _game;
            }
        }

        private void Work()
        {
            while (_run.Take() is { } index)
            {
                lock (_gate)
                {
                    _game = index;
                    _startedAt = _run.Clock.GetTimestamp();
                }

                BotGame game;
                try
                {
                    game = _run.PlayGame(_run.Requests[index]);
                }
                catch (Exception ex)
                {
                    game = new BotGame(false, 0, 0, [$"the game failed: {ex.GetType().Name}: {ex.Message}"]);
                }

                lock (_gate)
                {
                    if (_left)
                    {
                        return;
                    }

                    _game = -1;
                }

                _run.Finish(index, game);
            }
        }
    }
}

using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The hub of one run: set-up, start, end and the delayed end, as four subscriber lists, and the flags that
/// tell the game whether a run is under way and which finish phase it is in.
/// Each list is a multicast list: handlers run in the order added, a handler added twice runs twice, removal
/// takes out the most recently added equal handler (same object and operation), and a notification calls the
/// handlers that were in the list when it began, whatever they add or remove meanwhile.
/// </summary>
public static class GameStateManager
{
    /// <summary>Real seconds from the end of a run to its delayed subscribers and the result screen.</summary>
    public const float END_GAME_DELAY = 1.5f;

    // Lists rather than combined delegates: every enemy leaves the start list when its corpse is cleared, and
    // taking one handler out of a combined delegate builds a new one of all the others.
    private static readonly HandlerList<Action> _onInitGame = new();
    private static readonly HandlerList<Action> _onGameStart = new();
    private static readonly HandlerList<Action<bool>> _onEndGame = new();
    private static readonly HandlerList<Action> _onEndGameDelayCall = new();

    // cached, so that ending a run allocates no closure
    private static readonly Action _delayedWin = () => OnGameEndDelayed(true);
    private static readonly Action _delayedLoss = () => OnGameEndDelayed(false);

    /// <summary>True from the start of a run until its end.</summary>
    public static bool IS_GAME_START { get; private set; }

    /// <summary>True once the crowd has reached the finish point of a pillar level; false again at the next set-up.</summary>
    public static bool IS_GAME_IN_FINISH_PHASE_HIT_PILLAR { get; private set; }

    /// <summary>True once the crowd has arrived at the finish point of a boss level; false again at the next set-up.</summary>
    public static bool IS_GAME_IN_FINISH_PHASE_BOSS { get; private set; }

    /// <summary>
    /// Opens the result screen with the run's outcome when the delayed end fires. The result screen registers
    /// itself here; while nothing is registered the delayed end stops after the music.
    /// </summary>
    public static Action<bool>? ResultScreenOpener { get; set; }

    public static void AddOnInitGame(Action handler, bool isAdd) => _onInitGame.Change(handler, isAdd);

    public static void AddOnGameStartEvent(Action handler, bool isAdd) => _onGameStart.Change(handler, isAdd);

    public static void AddOnGameEndEvent(Action<bool> handler, bool isAdd) => _onEndGame.Change(handler, isAdd);

    public static void AddOnGameEndDelayEvent(Action handler, bool isAdd) => _onEndGameDelayCall.Change(handler, isAdd);

    /// <summary>Sets up a run: clears both finish flags (not the start flag) and notifies the init subscribers.</summary>
    public static void OnInitGame()
    {
        IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = false;
        IS_GAME_IN_FINISH_PHASE_BOSS = false;
        var handlers = _onInitGame.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            _onInitGame.End(handlers, count);
        }
    }

    /// <summary>Starts the run: sets the start flag, starts the level music, logs the level's play event, notifies.</summary>
    public static void OnStartGame()
    {
        IS_GAME_START = true;
        SoundPlayer.PlayMusic(Sounds.Instance?.Music_Gameplay, 1f, loop: true);
        AnalyticsManager.Tracking(AnalyticsManager.play_level, DataGameSave.data.playerStatsBaseSave.currentLevel);
        var handlers = _onGameStart.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            _onGameStart.End(handlers, count);
        }
    }

    /// <summary>
    /// Ends the run: clears the start flag, notifies the end subscribers, and starts a timer of
    /// <see cref="END_GAME_DELAY"/> real seconds (the time scale does not slow it) after which the delayed
    /// subscribers run, all music stops and the result screen opens. No guard: every call leads to one
    /// opening of the result screen.
    /// </summary>
    public static void OnGameEnd(bool isWin)
    {
        IS_GAME_START = false;
        var handlers = _onEndGame.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i](isWin);
            }
        }
        finally
        {
            _onEndGame.End(handlers, count);
        }
        var world = World.Current ?? throw new InvalidOperationException("GameStateManager.OnGameEnd needs a running world");
        world.Timers.After(END_GAME_DELAY, isWin ? _delayedWin : _delayedLoss, realTime: true);
    }

    private static void OnGameEndDelayed(bool isWin)
    {
        var handlers = _onEndGameDelayCall.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            _onEndGameDelayCall.End(handlers, count);
        }
        SoundPlayer.StopAllMusic();
        ResultScreenOpener?.Invoke(isWin);
    }

    public static void OnInFinishPhaseHitPillar(bool isInPhase) => IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = isInPhase;

    public static void OnInFinishPhaseBoss(bool isInPhase) => IS_GAME_IN_FINISH_PHASE_BOSS = isInPhase;

    public static bool ISGAMESTART() => IS_GAME_START;

    public static bool ISINFINISHPHASEHITPILLAR() => IS_GAME_IN_FINISH_PHASE_HIT_PILLAR;

    public static bool ISINFINISHPHASEBOSS() => IS_GAME_IN_FINISH_PHASE_BOSS;

    /// <summary>Empty lists, cleared flags and no result screen (tests and tools that run several games in one process).</summary>
    internal static void ResetForTests()
    {
        _onInitGame.Clear();
        _onGameStart.Clear();
        _onEndGame.Clear();
        _onEndGameDelayCall.Clear();
        IS_GAME_START = false;
        IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = false;
        IS_GAME_IN_FINISH_PHASE_BOSS = false;
        ResultScreenOpener = null;
    }

    /// <summary>
    /// A multicast list of handlers: called in the order added, a handler added twice is called twice, removal
    /// takes out the most recently added equal handler (same object and operation), and a notification calls
    /// the handlers that were in the list when it began. Notifications read a snapshot from a pooled array, so
    /// neither changes nor notifications allocate once the arrays have grown.
    /// </summary>
    private sealed class HandlerList<T> where T : Delegate
    {
        private readonly List<T> _handlers = [];
        private readonly Stack<T[]> _free = new();

        public void Change(T handler, bool isAdd)
        {
            ArgumentNullException.ThrowIfNull(handler);
            if (isAdd)
            {
                _handlers.Add(handler);
                return;
            }
            for (int i = _handlers.Count - 1; i >= 0; i--)
            {
                if (_handlers[i].Equals(handler))
                {
                    _handlers.RemoveAt(i);
                    return;
                }
            }
        }

        /// <summary>A snapshot of the handlers for one notification; hand it back with <see cref="End"/>.</summary>
        public T[] Begin(out int count)
        {
            count = _handlers.Count;
            var array = _free.Count > 0 ? _free.Pop() : [];
            if (array.Length < count)
            {
                array = new T[Math.Max(count, array.Length * 2)];
            }
            _handlers.CopyTo(array);
            return array;
        }

        public void End(T[] snapshot, int count)
        {
            Array.Clear(snapshot, 0, count);
            _free.Push(snapshot);
        }

        public void Clear()
        {
            _handlers.Clear();
            _free.Clear();
        }
    }
}

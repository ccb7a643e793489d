using Engine;

/// <summary>
/// The game's one state: INIT at start, then the cycle MENU, PLAYING, COMPLETE, MENU. Each Enter operation does nothing
/// when its state already holds; otherwise it sets the state first and then raises its notifications, so subscribers
/// see the new state.
/// </summary>
/// <remarks>Main thread only. State and subscribers are kept per engine.</remarks>
public static partial class GameEvents
{
    private const float DefaultFixedStep = 0.02f;

    private static readonly EngineLocal<Store> Current = new(static () => new Store());

    public static State state
    {
        get => Current.Value.state;
        private set => Current.Value.state = value;
    }

    /// <summary>Raised on entering MENU.</summary>
    public static event Action? onReset
    {
        add => Current.Value.onReset += value;
        remove => Current.Value.onReset -= value;
    }

    /// <summary>Raised on entering PLAYING.</summary>
    public static event Action? onEnterGameplay
    {
        add => Current.Value.onEnterGameplay += value;
        remove => Current.Value.onEnterGameplay -= value;
    }

    /// <summary>Raised on entering COMPLETE, before <see cref="onLevelWin"/> or <see cref="onLevelFail"/>.</summary>
    public static event Action<FinishState>? onLevelComplete
    {
        add => Current.Value.onLevelComplete += value;
        remove => Current.Value.onLevelComplete -= value;
    }

    public static event Action? onLevelWin
    {
        add => Current.Value.onLevelWin += value;
        remove => Current.Value.onLevelWin -= value;
    }

    public static event Action? onLevelFail
    {
        add => Current.Value.onLevelFail += value;
        remove => Current.Value.onLevelFail -= value;
    }

    /// <summary>Enters MENU; time scale and physics step go back to normal after the subscribers ran.</summary>
    public static void EnterReset()
    {
        var store = Current.Value;
        if (store.state == State.MENU)
        {
            return;
        }

        store.state = State.MENU;
        store.onReset?.Invoke();
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = DefaultFixedStep;
    }

    /// <summary>Raises <see cref="onReset"/> without changing the state, for a step to the next level inside MENU.</summary>
    internal static void RaiseReset() => Current.Value.onReset?.Invoke();

    public static void EnterGameplay()
    {
        var store = Current.Value;
        if (store.state == State.PLAYING)
        {
            return;
        }

        store.state = State.PLAYING;
        store.onEnterGameplay?.Invoke();
    }

    public static void EnterLevelComplete(FinishState finishState)
    {
        var store = Current.Value;
        if (store.state == State.COMPLETE)
        {
            return;
        }

        store.state = State.COMPLETE;
        store.onLevelComplete?.Invoke(finishState);
        switch (finishState)
        {
            case FinishState.WIN:
                store.onLevelWin?.Invoke();
                break;
            case FinishState.FAIL:
                store.onLevelFail?.Invoke();
                break;
        }
    }

    /// <summary>Slows time to <paramref name="slow"/> at once, and back to normal <paramref name="time"/> seconds of real time later.</summary>
    public static void SetSlowMo(float time, float slow)
    {
        Time.TimeScale = slow;
        Time.FixedDeltaTime = slow * DefaultFixedStep;
        CInvoker.InvokeDelayed(
            static () =>
            {
                Time.TimeScale = 1f;
                Time.FixedDeltaTime = DefaultFixedStep;
            },
            time);
    }

    private sealed class Store
    {
        public State state = State.INIT;
        public Action? onReset;
        public Action? onEnterGameplay;
        public Action<FinishState>? onLevelComplete;
        public Action? onLevelWin;
        public Action? onLevelFail;
    }
}

using Engine;
using Tolm.Core;

/// <summary>
/// Where the toolkit and the framework find the local player: the player character registers its transform and its
/// currency module here when it wakes. Nothing registered means no local player, and its users wait.
/// </summary>
/// <remarks>Main thread only; kept per engine.</remarks>
public static class LocalPlayerLocator
{
    private static readonly EngineLocal<Transform?> _transform = new();
    private static readonly EngineLocal<EntityCurrencyInventory?> _currencies = new();
    private static readonly EngineLocal<List<Action>> waiting = new(static () => []);

    public static Transform? transform
    {
        get
        {
            var t = _transform.Value;
            return t != null ? t : null;
        }

        set => _transform.Value = value;
    }

    /// <summary>The local player's money and other currencies. Registering one runs the actions that wait for the local player.</summary>
    public static EntityCurrencyInventory? currencies
    {
        get
        {
            var c = _currencies.Value;
            return c != null ? c : null;
        }

        set
        {
            _currencies.Value = value;
            if (value == null)
            {
                return;
            }

            // Taken out first: an action may wait again, or register another player.
            var due = waiting.Value.ToArray();
            waiting.Value.Clear();
            foreach (var action in due)
            {
                // One failing waiter must not keep the others from the player.
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    /// <summary>Runs the action now when the local player's currencies are registered, else when they are.</summary>
    public static void DoWhenLocalPlayerExists(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (currencies != null)
        {
            action();
            return;
        }

        waiting.Value.Add(action);
    }
}

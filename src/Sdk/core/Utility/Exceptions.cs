using Maltrove.FilteredLogger;
using Maltrove.Utility;

namespace Maltrove;

/// <summary>
/// How the SDK reports a programming or data error: raised to the caller, or, with "diagnostics/throwExceptions" off,
/// only told to <see cref="WouldThrow"/> and written to the engine console. The switch is followed live.
/// </summary>
/// <remarks>Kept per engine. Callers return nothing or stop their step after a call that did not raise.</remarks>
public static class Exceptions
{
    public const string throwExceptionsPropertyPath = "throwExceptions";

    private static readonly EngineShared<State> States = new(static _ => new State());

    public static event Action<Exception>? WouldThrow
    {
        add => States.Value.WouldThrow += value;
        remove => States.Value.WouldThrow -= value;
    }

    /// <summary>Whether <see cref="Throw"/> raises; false until <see cref="Initialize"/> runs.</summary>
    public static bool ThrowExceptions => States.Value.throwExceptions;

    /// <summary>Called by the core start with the "diagnostics" section, before any service exists.</summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        var state = States.Value;
        Deinitialize();
        var property = diagnosticsConfig?.ContainsPropertyKey(throwExceptionsPropertyPath) == true
            ? diagnosticsConfig.GetProperty(throwExceptionsPropertyPath)!
            : new SmartProperty<string>("true");
        state.throwExceptionsProperty = property;
        property.ValueChanged += ThrowExceptionsPropertyOnValueChanged;
        ThrowExceptionsPropertyOnValueChanged(property.Value);
    }

    public static void ThrowExceptionsPropertyOnValueChanged(string? throwExceptionsValue) =>
        States.Value.throwExceptions = string.Equals(throwExceptionsValue?.ToLowerInvariant(), "true", StringComparison.Ordinal);

    public static void Deinitialize()
    {
        var state = States.Value;
        if (state.throwExceptionsProperty is { } property)
        {
            property.ValueChanged -= ThrowExceptionsPropertyOnValueChanged;
            state.throwExceptionsProperty = null;
        }
    }

    /// <summary>Raises <paramref name="exception"/>, or only reports it when the switch is off.</summary>
    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var state = States.Value;
        if (state.throwExceptions)
        {
            throw exception;
        }

        state.WouldThrow?.Invoke(exception);
        Log.WriteToEngineConsole(Severity.Error, "Exception has not been thrown! " + exception, null);
    }

    private sealed class State
    {
        public SmartProperty<string>? throwExceptionsProperty;
        public volatile bool throwExceptions;

        public Action<Exception>? WouldThrow;
    }
}

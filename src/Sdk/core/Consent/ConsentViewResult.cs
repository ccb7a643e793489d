/*
 * Carries either the states a view decided or an error text: each constructor fills one and leaves
 * the other empty, and Failed is worked out from the error alone.
 */
namespace Maltrove.Consent;

/// <summary>What a consent view decided, or why it could not.</summary>
public sealed class ConsentViewResult
{
    public ConsentViewResult(IEnumerable<ConsentState> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        ConsentsStates = [.. states];
    }

    public ConsentViewResult(string error)
    {
        Error = error ?? "";
    }

    public string Error { get; } = "";

    public IReadOnlyList<ConsentState> ConsentsStates { get; } = [];

    public bool Failed => !string.IsNullOrEmpty(Error);
}

/*
 * Replaces the user in consent tests: both views hand the states they are asked about to one
 * shared script, which records the request and then picks the answer. Tests enqueue answers before
 * an ask and read the record after it. Because both views draw on the same queue, answers must be
 * enqueued in the order the views will be shown.
 */
using Engine;
using Maltrove.Consent;

namespace Sdk.Tests.core.Consent;

/// <summary>What the fixture views were shown, and how the next ones answer, per engine.</summary>
public static class ViewScript
{
    private static readonly EngineLocal<State> States = new(static () => new State());

    public static List<string> Shown => States.Value.shown;

    /// <summary>Statuses the views answer with, in turn; none left: Granted for every type.</summary>
    public static Queue<Func<IReadOnlyList<ConsentState>, Task<ConsentViewResult>>> Answers => States.Value.answers;

    internal static Task<ConsentViewResult> Answer(string view, IReadOnlyList<ConsentState> states)
    {
        // Recorded before the answer is chosen, so a view that ends in an error still counts as
        // shown. An entry reads like AgeView:Over16YearsOld=Unknown.
        Shown.Add(view + ":" + string.Join(",", states.Select(s => s.ConsentType + "=" + s.ConsentStatus)));
        return Answers.Count > 0 ? Answers.Dequeue()(states) : Task.FromResult(new ConsentViewResult(states.Select(s => s with { ConsentStatus = ConsentStatus.Granted })));
    }

    private sealed class State
    {
        public readonly List<string> shown = [];
        public readonly Queue<Func<IReadOnlyList<ConsentState>, Task<ConsentViewResult>>> answers = new();
    }
}

public sealed class PolicyView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Over16YearsOld;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> states) => ViewScript.Answer(nameof(PolicyView), states);
}

public sealed class AgeView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.Over16YearsOld;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> states) => ViewScript.Answer(nameof(AgeView), states);
}

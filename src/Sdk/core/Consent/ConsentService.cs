/*
 * Initialize reads the "consent" section, creates the status controller, groups the configured
 * views into records and starts the automatic ask. Each ask, automatic or requested, goes through
 * Serialised, which chains it behind the one before. An ask takes a snapshot of the statuses,
 * shows its views one after another and hands the collected answers to Apply, which stores,
 * announces and saves what differs from the snapshot. Awaited work goes through
 * ThreadUtility.OnMainThread with the engine captured at the start, and this shared state has no
 * locks.
 */
using System.Text;
using Maltrove.Utility;

namespace Maltrove.Consent;

/// <summary>
/// Keeps the player's consent decisions, asks for missing ones through the configured views (one ask at a time, so
/// two popups never overlap), and announces every change.
/// </summary>
/// <remarks>Main thread. A subscriber that throws is logged; the others still hear the change.</remarks>
[RequiredServices]
[InitializeAfterServices(typeof(IApplicationMetadataService), typeof(IDataService), typeof(ILocalizationService), typeof(AdvertisingId.IAdvertisingIdService))]
public sealed class ConsentService : CoreService, IConsentService
{
    /// <summary>
    /// These texts come back as the error of a ConsentViewResult; they are not thrown.
    /// </summary>
    public const string NotSetUpError = "Unable to ask for consent. Consent service is not set up.";
    public const string UnsupportedError = "Unable to ask for consent. Unsupported consent type.";
    public const string InvalidViewError = "Configuration error. Invalid consent type for view.";
    public const string NoManagementViewError = "Configuration consent view is not configured.";

    /// <summary>The order of consent types for sorting views.</summary>
    public static readonly IReadOnlyList<ConsentType> ConsentPriority =
        [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld, ConsentType.AdvertisingIdentifier];

    /// <summary>
    /// The single types only, without None and All, so that a mask can be split by testing each
    /// value against it.
    /// </summary>
    private readonly ConsentType[] consentTypeValues = [.. Enum.GetValues<ConsentType>().Where(static t => t is not ConsentType.None and not ConsentType.All).Order()];
    private ConsentConfigNode? configNode;
    /// <summary>
    /// Union of the types whose view was resolved; an ask that goes beyond it is refused.
    /// </summary>
    private ConsentType supportedConsentTypes;
    private List<ConsentViewInfo> consentViewsInfo = [];
    private ConsentViewInfo? consentConfigurationView;
    /// <summary>
    /// Stays null until the section has been found, which is how the methods below tell that the
    /// service is not set up. Deinitialize keeps it.
    /// </summary>
    private ConsentStatusController? consentStatusController;
    /// <summary>
    /// The last ask in the queue. It starts as a completed task, so the first ask has nothing to
    /// wait for.
    /// </summary>
    private Task askChain = Task.CompletedTask;

    // Asks resume on this engine's main thread, whatever thread a view or reading finished on.
    private Engine.GameEngine? engine;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The automatic ask started at the start, for those who wait for it.</summary>
    public Task AutomaticAsk { get; private set; } = Task.CompletedTask;

    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    public IReadOnlyList<ConsentViewInfo> ConsentViewsInfo => consentViewsInfo;

    protected override void Initialize()
    {
        engine = Engine.GameEngine.Current;
        configNode = Core.Config.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey);
        // Without the section no controller is made at a first start: reads then give Unknown,
        // writes are dropped and asks return NotSetUpError.
        if (!Core.Config.ContainsKey(ConsentConfigNode.ConfigKey) || configNode == null)
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", nameof(ConsentConfigNode), nameof(ConsentService));
            return;
        }

        // Made once and kept when the service is initialised again. The controller subscribes to
        // the advertising-identifier service, so a second one beside it could have the same change
        // announced twice.
        if (consentStatusController is null)
        {
            consentStatusController = new ConsentStatusController(configNode.consentStatusDataTypeName);
            consentStatusController.ConsentStatusChanged += Raise;
        }

        // The records must exist before the automatic ask starts, because that ask is checked
        // against the supported types they produce.
        BuildViewRecords(configNode);
        AutomaticAsk = AskForConsentAutomatically(configNode);
    }

    /// <summary>
    /// Clears what the configuration produced. An ask for any type is then refused as unsupported
    /// until Initialize builds the records again.
    /// </summary>
    protected override void Deinitialize()
    {
        consentViewsInfo = [];
        consentConfigurationView = null;
        supportedConsentTypes = ConsentType.None;
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (!IsSingle(consentType))
        {
            Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.", nameof(ConsentService), nameof(GetConsentStatus), "consentType");
            return ConsentStatus.Unknown;
        }

        return consentStatusController?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus status)
    {
        // The mask is split because the controller takes one type per call; None sets nothing.
        foreach (var type in consentTypeValues.Where(t => (consentType & t) != 0))
        {
            consentStatusController?.SetConsentStatus(type, status);
        }
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        if (consentStatusController is null)
        {
            return Task.FromResult(new ConsentViewResult(NotSetUpError));
        }

        // What remains are the asked types that have no view. One such type refuses the whole ask:
        // with only Analytics supported, a mask of Analytics and Profiling leaves Profiling, and
        // no view is shown.
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None)
        {
            Log.ErrorFormat(
                "{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                nameof(ConsentService), nameof(AskForConsentAsync), unsupported, supportedConsentTypes, nameof(ConsentConfigNode));
            return Task.FromResult(new ConsentViewResult(UnsupportedError));
        }

        return Serialised(() => Ask(consentStatusController, consentType));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        if (consentConfigurationView is null || consentStatusController is null)
        {
            return Task.FromResult(new ConsentViewResult(NoManagementViewError));
        }

        // Held in locals because the ask may run much later, behind others, and Deinitialize may
        // have cleared the view field by then.
        var view = consentConfigurationView;
        var controller = consentStatusController;
        return Serialised(async () =>
        {
            var previous = Snapshot(controller);
            var shown = (IConsentView)ReflectionUtility.CreateInstance(view.consentViewType)!;
            // The review view receives the states of all types, whether or not a view is
            // configured for them.
            var result = await ThreadUtility.OnMainThread(shown.Show(StatesOf(controller, ConsentType.All)), engine);
            if (!result.Failed)
            {
                Apply(controller, previous, result.ConsentsStates);
            }

            return result;
        });
    }

    /// <summary>
    /// Subtracting 1 flips the lowest set bit and those below it, so the AND is zero for a single
    /// bit only: 4 &amp; 3 is 0, while 6 &amp; 5 is 4. Bits outside All are refused as well.
    /// </summary>
    private static bool IsSingle(ConsentType type) => type != ConsentType.None && (type & (type - 1)) == 0 && (type & ~ConsentType.All) == 0;

    // Each ask starts when the one before has ended, whatever its outcome.
    private Task<ConsentViewResult> Serialised(Func<Task<ConsentViewResult>> ask)
    {
        // No await stands between reading the tail and replacing it, so two calls on the main
        // thread cannot queue behind the same ask.
        var previous = askChain;
        var next = RunAfter(previous, ask);
        askChain = next;
        return next;
    }

    private async Task<ConsentViewResult> RunAfter(Task previous, Func<Task<ConsentViewResult>> ask)
    {
        try
        {
            // Awaited only for its end. A failure was already delivered to the caller that holds
            // that task; letting it out here would fail each later ask in the queue too.
            await ThreadUtility.OnMainThread(previous, engine);
        }
#pragma warning disable CA1031 // the failure belongs to the ask before; this one still runs
        catch (Exception)
#pragma warning restore CA1031
        {
        }

        // The delegate is called only now, so its view is created after the previous ask has
        // closed. Its own exception goes to its caller.
        return await ThreadUtility.OnMainThread(ask(), engine);
    }

    private async Task<ConsentViewResult> Ask(ConsentStatusController controller, ConsentType mask)
    {
        // Statuses must be loaded before the snapshot, or stored decisions could look like changes
        // when the answers are compared.
        await ThreadUtility.OnMainThread(controller.WaitForInitialization(), engine);
        var previous = Snapshot(controller);
        var collected = new List<ConsentState>();
        // One shared type is enough to select a view. The list is already sorted by priority,
        // which fixes the order of the popups.
        foreach (var record in consentViewsInfo.Where(r => (r.consentType & mask) != 0).ToList())
        {
            var viewName = record.consentViewType.Name;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", nameof(ConsentService), nameof(AskForConsentAsync), record.consentType, viewName);
            var view = (IConsentView)ReflectionUtility.CreateInstance(record.consentViewType)!;
            // The configuration may give a view types it does not handle, which shows only once an
            // instance exists.
            if ((record.consentType & ~view.SupportedConsentTypes) != 0)
            {
                Log.ErrorFormat(
                    "{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    nameof(ConsentService), nameof(AskForConsentAsync), viewName, mask & ~view.SupportedConsentTypes, mask, nameof(ConsentConfigNode));
                return new ConsentViewResult(InvalidViewError);
            }

            // The view gets the states of all types in its record, even those outside the mask:
            // asking for Analytics through a view that also covers Profiling passes both.
            var result = await ThreadUtility.OnMainThread(view.Show(StatesOf(controller, record.consentType)), engine);
            Log.Info(() => ResultText(record, viewName, result));
            if (result.Failed)
            {
                // Leaves before Apply, so answers from views shown earlier in this ask are not
                // stored or announced either.
                return new ConsentViewResult(result.Error);
            }

            collected.AddRange(result.ConsentsStates);
        }

        // Applied in one go after the last view, so subscribers are called when no view of this
        // ask is still to come.
        Apply(controller, previous, collected);
        return new ConsentViewResult(collected);
    }

    private static string ResultText(ConsentViewInfo record, string viewName, ConsentViewResult result)
    {
        var text = new StringBuilder("ConsentService AskForConsentAsync for type ").Append(record.consentType).Append(" using view ").Append(viewName).Append(". Result is ");
        if (result.Failed)
        {
            return text.Append("an error: '").Append(result.Error).Append("'.").ToString();
        }

        foreach (var state in result.ConsentsStates)
        {
            text.Append('\n').Append(state.ConsentType).Append(" : ").Append(state.ConsentStatus);
        }

        return text.ToString();
    }

    private Dictionary<ConsentType, ConsentStatus> Snapshot(ConsentStatusController controller) =>
        consentTypeValues.ToDictionary(t => t, controller.GetConsentStatus);

    private List<ConsentState> StatesOf(ConsentStatusController controller, ConsentType mask) =>
        [.. consentTypeValues.Where(t => (mask & t) != 0).Select(t => new ConsentState(t, controller.GetConsentStatus(t)))];

    /// <summary>
    /// Compares with the statuses from before the views opened, not the current ones, so a change
    /// that a view itself wrote to the store is still announced.
    /// </summary>
    private void Apply(ConsentStatusController controller, Dictionary<ConsentType, ConsentStatus> previous, IEnumerable<ConsentState> states)
    {
        var changed = false;
        foreach (var state in states)
        {
            // A type missing from the snapshot counts as Unknown, the zero value.
            var before = previous.GetValueOrDefault(state.ConsentType);
            if (state.ConsentStatus == before)
            {
                continue;
            }

            Log.InfoFormat("{0} {1} consent type '{2}' status changed from '{3}' to '{4}'.", nameof(ConsentService), "ApplyConsentStatusChange", state.ConsentType, before, state.ConsentStatus);
            // Stored before it is announced, so a subscriber that asks the store for the status
            // finds the new one.
            controller.SetConsentStatus(state.ConsentType, state.ConsentStatus);
            Raise(state.ConsentType, state.ConsentStatus);
            changed = true;
        }

        if (changed)
        {
            // One save covers the whole batch. It is not awaited, so the ask's result does not
            // wait for the store.
            _ = controller.SaveConsentStatuses();
        }
    }

    private void Raise(ConsentType type, ConsentStatus status)
    {
        // Handlers are called one by one because a plain Invoke stops at the first that throws.
        // Apply and the controller's own event both end here.
        foreach (var handler in ConsentStatusChanged?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<ConsentType, ConsentStatus>)handler)(type, status);
            }
#pragma warning disable CA1031 // a subscriber's failure stays with the subscriber
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.ErrorFormat("{0}: a ConsentStatusChanged subscriber failed: {1}", nameof(ConsentService), e);
            }
        }
    }

    private void BuildViewRecords(ConsentConfigNode config)
    {
        // Keyed by the configured view name, so entries that share a view share a record: one for
        // Analytics and one for Profiling give a single popup for both.
        var records = new Dictionary<string, ConsentViewInfo?>(StringComparer.Ordinal);
        supportedConsentTypes = ConsentType.None;
        foreach (var configuration in config.consentTypeViewConfigurations ?? [])
        {
            var record = Record(records, configuration.consentViewTypeName);
            if (record is null)
            {
                // The types of an unresolved view stay unsupported, unless another entry covers
                // them.
                continue;
            }

            record.consentType |= configuration.consentType;
            supportedConsentTypes |= configuration.consentType;
        }

        // The list is filled before the management view is looked up, so a view used only for
        // review is not shown by ordinary asks. Each record is placed by its highest-priority
        // type.
        consentViewsInfo = [.. records.Values.OfType<ConsentViewInfo>().OrderBy(static r => PriorityIndex(r.consentType))];
        consentConfigurationView = string.IsNullOrEmpty(config.consentManagementViewTypeName) ? null : Record(records, config.consentManagementViewTypeName);
    }

    private static ConsentViewInfo? Record(Dictionary<string, ConsentViewInfo?> records, string typeName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        if (records.TryGetValue(typeName, out var known))
        {
            return known;
        }

        var type = ReflectionUtility.GetTypeIncludingFormerNames(typeName);
        ConsentViewInfo? made = null;
        if (type is null || !typeof(IConsentView).IsAssignableFrom(type))
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", nameof(ConsentService), typeName, nameof(ConsentConfigNode));
        }
        else
        {
            made = new ConsentViewInfo(type);
        }

        // A failed lookup is remembered as null too, so a wrong name used by several entries is
        // searched for and logged once per build.
        records[typeName] = made;
        return made;
    }

    /// <summary>
    /// The position of the first listed type that the mask contains: Analytics with
    /// AdvertisingIdentifier gives 1. A mask with no listed type sorts last.
    /// </summary>
    private static int PriorityIndex(ConsentType mask)
    {
        for (var i = 0; i < ConsentPriority.Count; i++)
        {
            if ((mask & ConsentPriority[i]) != 0)
            {
                return i;
            }
        }

        return int.MaxValue;
    }

    private async Task AskForConsentAutomatically(ConsentConfigNode config)
    {
        try
        {
            Log.InfoFormat("{0} {1}", nameof(ConsentService), nameof(AskForConsentAutomatically));
            // Null means there is no list at all, and no type is filtered out below; a list
            // without an automatic entry gives None, and nothing is asked.
            ConsentType? automatic = config.consentTypeViewConfigurations is null
                ? null
                : config.consentTypeViewConfigurations
                    .Where(static c => c.askForConsentAutomatically && !string.IsNullOrEmpty(c.consentViewTypeName))
                    .Aggregate(ConsentType.None, static (mask, c) => mask | c.consentType);
            var controller = consentStatusController!;
            // Before the store has loaded, a decided type could still read as Unknown and be asked
            // for again.
            await ThreadUtility.OnMainThread(controller.WaitForInitialization(), engine);
            // Only undecided types remain, so a player who granted or denied one is not asked for
            // it at each start.
            var toAsk = consentTypeValues
                .Where(t => (automatic is null || (automatic.Value & t) != 0) && controller.GetConsentStatus(t) == ConsentStatus.Unknown)
                .Aggregate(ConsentType.None, static (mask, t) => mask | t);
            if (toAsk != ConsentType.None)
            {
                await ThreadUtility.OnMainThread(AskForConsentAsync(toAsk), engine);
            }
        }
#pragma warning disable CA1031 // the automatic ask does not retry; its failure is reported, not thrown into the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("{0} {1} failed: {2}", nameof(ConsentService), nameof(AskForConsentAutomatically), e);
        }
    }

    /// <summary>A view type and the consent types configured for it.</summary>
    public sealed class ConsentViewInfo(Type consentViewType)
    {
        public Type consentViewType = consentViewType;

        /// <summary>
        /// A mask that grows while the configurations are read, one OR for each entry naming this
        /// view.
        /// </summary>
        public ConsentType consentType;
    }
}

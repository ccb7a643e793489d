/*
 * Keeps each consent status as a typed property of the data service's default local container. The
 * service is looked up once, in the constructor; reads, writes and saves then pass through
 * IsUsable, which logs the problem and lets the call fall back to Unknown, to doing nothing or to
 * false. Setting a status only changes the property's value; SaveConsentStatuses is the step that
 * asks the service to store the container.
 */
namespace Maltrove.Consent;

/// <summary>
/// Consent statuses as properties of the data service's default local container, under the same
/// "consent_status_" keys as the preference store. Chosen by the "consent" section's <c>consentStatusDataTypeName</c>.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class DataServiceConsentStatusData : IConsentStatusData
{
    public const string MissingDataServiceError = "DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'.";

    private readonly IDataService? dataService;

    public DataServiceConsentStatusData()
    {
        dataService = Core.GetService<IDataService>();
        if (dataService is null)
        {
            // Code after this call may still run, so the field stays nullable and later calls
            // check it again instead of relying on the constructor having failed.
            Exceptions.Throw(new InvalidOperationException(MissingDataServiceError));
        }
    }

    /// <summary>Waits until the default local container has finished initialising.</summary>
    public Task WaitForInitialization()
    {
        // Without a service there is no event to wait for, so the wait ends at once and the later
        // reads and writes report the problem.
        if (dataService is null || dataService.IsContainerInitialized(dataService.DefaultLocalContainerKey))
        {
            return Task.CompletedTask;
        }

        var ready = new TaskCompletionSource();
        void OnInitialized(string containerKey)
        {
            // The event carries the key of whichever container was loaded, so other keys are
            // passed over; the handler removes itself once its own key arrives.
            if (containerKey == dataService.DefaultLocalContainerKey)
            {
                dataService.ContainerInitialized -= OnInitialized;
                ready.TrySetResult();
            }
        }

        dataService.ContainerInitialized += OnInitialized;
        return ready.Task;
    }

    public ConsentStatus GetConsentStatus(ConsentType type) =>
        Property(type) is { } property ? property.Value : ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType type, ConsentStatus status)
    {
        if (Property(type) is { } property)
        {
            property.Value = status;
        }
    }

    public Task<bool> SaveConsentStatuses()
    {
        if (!IsUsable())
        {
            return Task.FromResult(false);
        }

        var saved = new TaskCompletionSource<bool>();
        // The service answers through a callback; its success flag becomes the result of the task,
        // so a failed save ends as false and not as an exception.
        dataService!.SaveContainer(dataService.DefaultLocalContainerKey, (_, success) => saved.TrySetResult(success));
        return saved.Task;
    }

    /// <summary>
    /// Analytics, for example, is looked up as "consent_status_Analytics", and a type with nothing
    /// stored starts as Unknown.
    /// </summary>
    private SmartProperty<ConsentStatus>? Property(ConsentType type) => IsUsable()
        ? dataService!.GetProperty(dataService.DefaultLocalContainerKey, ConsentStatusDataUtility.GetConsentStatusPrefKey(type), ConsentStatus.Unknown)
        : null;

    /// <summary>The check before every read and write: a data service with a default local container.</summary>
    private bool IsUsable()
    {
        if (dataService is null)
        {
            Log.ErrorFormat("{0} not found. Make sure Data module is installed when using '{1}'.", nameof(IDataService), nameof(DataServiceConsentStatusData));
            return false;
        }

        if (string.IsNullOrEmpty(dataService.DefaultLocalContainerKey))
        {
            Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.", nameof(DataServiceConsentStatusData), nameof(IDataService.DefaultLocalContainerKey));
            return false;
        }

        return true;
    }
}

/*
 * Records configuration calls in the shared record.
 */
namespace Platform.Vendors;

/// <summary>The mediation SDK's configuration.</summary>
public sealed class IronSourceConfig
{
    /// <summary>
    /// Each read makes a new object, which is harmless as it holds no state.
    /// </summary>
    public static IronSourceConfig Instance => new();

    public void setClientSideCallbacks(bool status) => IronSource.StandIn.Calls.Add("setClientSideCallbacks " + status);
}

using Engine;
using Maltrove;

/// <summary>
/// The SDK's service registry. Until the core starts services, it answers no service: callers treat that as
/// "not available yet" and ask again later.
/// </summary>
/// <remarks>Main thread only; the registry is kept per engine.</remarks>
public static class Core
{
    private static readonly EngineLocal<List<ICoreService>> StartedServices = new(static () => []);

    /// <summary>The first started service, in start order, that is a <typeparamref name="T"/>; nothing when there is none.</summary>
    public static T? GetService<T>()
        where T : class
    {
        foreach (var service in StartedServices.Value)
        {
            if (service is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Adds a service that has been started, after those started before it.</summary>
    internal static void AddStartedService(ICoreService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        StartedServices.Value.Add(service);
    }
}

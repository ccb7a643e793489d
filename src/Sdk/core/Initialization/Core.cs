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

    /// <summary>
    /// Registers a service that has already been started, after those started before it, so that
    /// <see cref="GetService{T}"/> hands it out. The core's own start uses it; tests and hosts that start a service
    /// themselves (a stand-in, a fake) call it too. The registration lasts as long as the current engine.
    /// </summary>
    /// <exception cref="ArgumentNullException">No service.</exception>
    /// <exception cref="InvalidOperationException">The service is registered already.</exception>
    public static void AddStartedService(ICoreService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var services = StartedServices.Value;
        if (services.Contains(service))
        {
            throw new InvalidOperationException("The service " + service.GetType().FullName + " is registered already.");
        }

        services.Add(service);
    }
}

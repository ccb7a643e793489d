using Engine;

namespace Tavrin.HyperCasual;

/// <summary>
/// Where the facade and its parts find the SDK core's services. Tests put their own in front of the core's, since
/// the core always starts the real ones.
/// </summary>
/// <remarks>Main thread. Kept per engine.</remarks>
internal static class PellumServices
{
    private static readonly EngineLocal<Dictionary<Type, object?>> overrides = new(static () => []);

    public static T? Get<T>()
        where T : class => overrides.Value.TryGetValue(typeof(T), out var service) ? (T?)service : Core.GetService<T>();

    /// <summary>Answers <paramref name="service"/> (none too) for <typeparamref name="T"/> from now on.</summary>
    public static void Use<T>(T? service)
        where T : class => overrides.Value[typeof(T)] = service;
}

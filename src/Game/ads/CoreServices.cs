using Tavrin.HyperCasual;

namespace Tolm.Ads;

/// <summary>Hands the game's SDK managers a core service now, or once the core has started when it has none yet.</summary>
/// <remarks>Main thread.</remarks>
internal static class CoreServices
{
    /// <summary>
    /// Runs <paramref name="use"/> with the service at once when there is one, else after the core's next successful
    /// start; a core that starts without it leaves a warning.
    /// </summary>
    public static void WhenReady<T>(Action<T> use)
        where T : class
    {
        if (PellumServices.Get<T>() is { } service)
        {
            use(service);
            return;
        }

        void OnStarted()
        {
            global::Core.InitializationSucceeded -= OnStarted;
            if (PellumServices.Get<T>() is { } started)
            {
                use(started);
            }
            else
            {
                Engine.Debug.LogWarning("The SDK core started without " + typeof(T).Name + "; its work is left undone.");
            }
        }

        global::Core.InitializationSucceeded += OnStarted;
    }
}

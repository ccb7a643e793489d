/*
 * Keeps typed properties in memory on top of one dictionary of texts per container. Load reads a
 * container's JSON once and caches it; GetProperty turns a stored text into a SmartProperty and
 * hands out that same object on later calls, so its users share one value. Changes reach the
 * preference store only when SaveContainer turns the properties back into texts and writes the
 * container whole. Deinitialize drops the cached containers without saving them.
 */
using System.Globalization;
using Engine;
using Maltrove.Serialization.Json;

namespace Maltrove.Data;

/// <summary>
/// The least data service: each container is one JSON object of texts in the preference store, under
/// "data_container_" and its key. The default container is read when the service starts, any other at its first use.
/// </summary>
/// <remarks>Main thread. Chosen by "servicesFacade/servicesConfig/dataServiceType".</remarks>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public sealed class PreferenceDataService : CoreService, IDataService
{
    public const string ContainerPrefPrefix = "data_container_";

    private readonly Dictionary<string, Container> containers = new(StringComparer.Ordinal);

    public event Action<string>? ContainerInitialized;

    public string DefaultLocalContainerKey { get; set; } = "local";

    public bool IsContainerInitialized(string containerKey) => containers.ContainsKey(containerKey);

    public SmartProperty<T> GetProperty<T>(string containerKey, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var container = Load(containerKey);
        if (container.properties.TryGetValue(key, out var made))
        {
            // The first request fixes the type of a key; asking for it later with another T
            // throws.
            return made.Property as SmartProperty<T>
                ?? throw new InvalidOperationException($"The property '{key}' of the data container '{containerKey}' holds a {made.Property.GetType().GetGenericArguments()[0].Name}, not a {typeof(T).Name}.");
        }

        var value = container.texts.TryGetValue(key, out var text)
            ? (T?)JsonDeserializer.GetSerializedValue(typeof(T), text, key, JsonObjectType.String) ?? defaultValue
            : defaultValue;
        var property = new SmartProperty<T>(value);
        // The default of the first request is kept beside the property, for SaveContainer to
        // compare with.
        container.properties[key] = (property, defaultValue);
        return property;
    }

    public void SaveContainer(string containerKey, Action<string, bool>? callback)
    {
        var container = Load(containerKey);
        foreach (var (key, (property, defaultValue)) in container.properties)
        {
            // A property only read keeps the container free of it: a default is not data.
            var value = ((ISmartProperty)property).Value;
            // A key that already has a text is written even at its default. A status stored as
            // Granted and then set back to Unknown must replace the old text, or the next start
            // would read Granted again.
            if (!container.texts.ContainsKey(key) && Equals(value, defaultValue))
            {
                continue;
            }

            // The order of the cases matters: an enum is also IFormattable and would be written by
            // name instead of number if that case came first. The invariant culture keeps 1.5 from
            // becoming "1,5" on some devices.
            container.texts[key] = value switch
            {
                null => "",
                Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
        }

        // The texts also hold keys that were loaded but never requested as properties, so saving
        // keeps them.
        Prefs.SetString(ContainerPrefPrefix + containerKey, Json.SerializeToString(container.texts));
        Prefs.Save();
        callback?.Invoke(containerKey, true);
    }

    protected override void Initialize()
    {
        if (DefaultLocalContainerKey.Length > 0)
        {
            Load(DefaultLocalContainerKey);
        }
    }

    protected override void Deinitialize() => containers.Clear();

    private Container Load(string containerKey)
    {
        ArgumentNullException.ThrowIfNull(containerKey);
        if (containers.TryGetValue(containerKey, out var container))
        {
            return container;
        }

        container = new Container();
        var stored = Prefs.GetString(ContainerPrefPrefix + containerKey);
        if (stored.Length > 0)
        {
            try
            {
                container.texts = Json.DeserializeFromString<Dictionary<string, string>>(stored) ?? [];
            }
            catch (InvalidJsonFormatException e)
            {
                Log.ErrorFormat("The data container '{0}' cannot be read; it starts empty.\n{1}", containerKey, e.Message);
            }
        }

        // Cached before the event is raised, so a handler that asks for this container finds it
        // and does not load it a second time.
        containers[containerKey] = container;
        ContainerInitialized?.Invoke(containerKey);
        return container;
    }

    private sealed class Container
    {
        public Dictionary<string, string> texts = new(StringComparer.Ordinal);
        /// <summary>
        /// The properties differ in T, so they are held as objects; saving reads them through the
        /// untyped ISmartProperty.
        /// </summary>
        public readonly Dictionary<string, (object Property, object? Default)> properties = new(StringComparer.Ordinal);
    }
}

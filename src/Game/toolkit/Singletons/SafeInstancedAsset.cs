using Engine;

/// <summary>
/// Singleton base of the settings-asset kind: one data asset loaded on first use from the built-in resources under the
/// type's short name.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine. While the asset is missing, every access tries again and logs.</remarks>
public abstract class SafeInstancedAsset<T> : DataAsset
    where T : DataAsset
{
    private static readonly EngineLocal<T?> _instance = new();

    public static T? instance
    {
        get
        {
            var current = _instance.Value;
            if (!current)
            {
                current = Resources.Load<T>(typeof(T).Name);
                _instance.Value = current;
            }

            if (!current)
            {
                var fullName = typeof(T).ToString();
                Debug.LogError("No data asset named " + fullName + " of type " + fullName + " exists in the built-in resources");
                return null;
            }

            return current;
        }
    }
}

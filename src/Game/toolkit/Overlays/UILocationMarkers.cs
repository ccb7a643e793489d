using System.Numerics;
using Engine;

/// <summary>Makes location markers from a hidden template, under its own transform.</summary>
/// <remarks>Main thread only; the instance is kept per engine.</remarks>
public class UILocationMarkers : Behaviour
{
    private static readonly EngineLocal<UILocationMarkers?> _instance = new();

    public UILocationMarker? markerTemplate;

    public static UILocationMarkers? instance
    {
        get
        {
            var current = _instance.Value;
            return current != null ? current : null;
        }
    }

    /// <summary>A new active marker over <paramref name="target"/>; nothing (with an error) when no template is set.</summary>
    public UILocationMarker? AddMarker(Transform target, string message, Sprite? icon, Color? backgroundColor = null)
    {
        if (markerTemplate == null)
        {
            Debug.LogError("UILocationMarkers: no marker template is set", this);
            return null;
        }

        var copy = Instantiate(markerTemplate.GameObject, Transform, false);
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        var marker = copy.GetComponent<UILocationMarker>()!;
        marker.Refresh(target, message, icon, backgroundColor);
        return marker;
    }

    protected override void Awake()
    {
        _instance.Value = this;
        if (markerTemplate != null)
        {
            markerTemplate.GameObject.SetActive(false);
        }
    }
}

namespace Engine;

/// <summary>
/// Curves over time that pose objects under an animator, and events that call methods by name at set times.
/// Shared between animators; an animator never changes its clips.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    public float length;

    /// <summary>Looping clips wrap around; others hold their last frame.</summary>
    public bool loop;

    public List<AnimationCurveBinding> curves = [];

    public List<AnimationEvent> events = [];

    [NonSerialized]
    private int version;

    public AnimationClip()
    {
        Name = "AnimationClip";
    }

    /// <summary>The clip's duration in seconds.</summary>
    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            var end = 0f;
            foreach (var binding in curves)
            {
                end = MathF.Max(end, binding.curve.EndTime);
            }

            foreach (var e in events)
            {
                end = MathF.Max(end, e.time);
            }

            return end;
        }
    }

    /// <summary>Bumped by <see cref="SetCurve"/> and <see cref="ClearCurves"/>, so animators bind the new channels.</summary>
    internal int Version => version;

    /// <summary>Sets, replaces or (with a null curve) removes the curve of one channel.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        relativePath ??= "";
        var index = curves.FindIndex(b => b.path == relativePath && b.type == type && string.Equals(b.propertyName, propertyName, StringComparison.OrdinalIgnoreCase));
        if (curve is null)
        {
            if (index >= 0)
            {
                curves.RemoveAt(index);
            }
        }
        else if (index >= 0)
        {
            curves[index].curve = curve;
        }
        else
        {
            curves.Add(new AnimationCurveBinding { path = relativePath, type = type, propertyName = propertyName, curve = curve });
        }

        version++;
    }

    /// <summary>Four curves for the red, green, blue and alpha of a colour member ("color" makes "color.r" ... "color.a").</summary>
    public void SetColorCurves(string relativePath, Type type, string colorMember, AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a)
    {
        SetCurve(relativePath, type, colorMember + ".r", r);
        SetCurve(relativePath, type, colorMember + ".g", g);
        SetCurve(relativePath, type, colorMember + ".b", b);
        SetCurve(relativePath, type, colorMember + ".a", a);
    }

    /// <summary>Three curves for the x, y and z of a vector member ("localScale" makes "localScale.x" ... "localScale.z").</summary>
    public void SetVectorCurves(string relativePath, Type type, string vectorMember, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        SetCurve(relativePath, type, vectorMember + ".x", x);
        SetCurve(relativePath, type, vectorMember + ".y", y);
        SetCurve(relativePath, type, vectorMember + ".z", z);
    }

    public void ClearCurves()
    {
        curves.Clear();
        version++;
    }

    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent { time = time, functionName = functionName };
        AddEvent(e);
        return e;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var index = events.FindIndex(e => e.time > animationEvent.time);
        events.Insert(index < 0 ? events.Count : index, animationEvent);
    }
}

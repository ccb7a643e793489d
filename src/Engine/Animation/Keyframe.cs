namespace Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes into and out of it.
/// An infinite out-tangent holds the value until the next key (a step).
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

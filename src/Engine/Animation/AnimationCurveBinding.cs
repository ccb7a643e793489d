namespace Engine;

/// <summary>
/// One animated channel of a clip: a curve driving a property of the object at <see cref="path"/> under the animator.
/// </summary>
/// <remarks>
/// <para><see cref="path"/> is relative to the animator's object ("" is the object itself; "Panel/Title" walks down by name).</para>
/// <para>Properties by <see cref="type"/>:</para>
/// <list type="bullet">
/// <item><see cref="Transform"/>: "localPosition.x|y|z", "localEulerAngles.x|y|z", "localRotation.x|y|z|w", "localScale.x|y|z";</item>
/// <item><see cref="GameObject"/>: "active" (on above 0.5, stepped between keys);</item>
/// <item>any component type: a member path ending in a number or bool, such as "color.a" or "fillAmount", matched
/// without regard to case, properties before fields; components written later animate without changes here.</item>
/// </list>
/// </remarks>
public sealed class AnimationCurveBinding
{
    public string path = "";

    public Type type = typeof(Transform);

    public string propertyName = "";

    public AnimationCurve curve = new();
}

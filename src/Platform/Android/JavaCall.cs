namespace Platform.Android;

/// <summary>One call that the program made through the bridge, as recorded for tests.</summary>
/// <param name="ClassName">The Java class of the static call or of the object called.</param>
/// <param name="Method">The Java method's name.</param>
/// <param name="Arguments">The arguments as the Java side received them (program objects unwrapped).</param>
/// <param name="IsStatic">Whether it was a static call rather than a call on an object.</param>
public sealed record JavaCall(string ClassName, string Method, IReadOnlyList<object?> Arguments, bool IsStatic);

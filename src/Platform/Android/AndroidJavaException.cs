namespace Platform.Android;

/// <summary>A Java-side failure seen from the program: unknown class or method, or an exception the stand-in threw.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message)
        : base(message)
    {
    }

    public AndroidJavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

namespace Engine;

/// <summary>Bytes of the answer received so far, and the total when the server said it.</summary>
public readonly record struct WebProgress(long BytesReceived, long? TotalBytes)
{
    /// <summary>0 to 1, or -1 while the total is unknown.</summary>
    public float Fraction => TotalBytes is > 0 ? Math.Clamp((float)BytesReceived / TotalBytes.Value, 0, 1) : TotalBytes == 0 ? 1 : -1;
}

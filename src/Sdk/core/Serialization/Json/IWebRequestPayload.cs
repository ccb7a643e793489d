namespace Maltrove.Serialization.Json;

/// <summary>A request body: its bytes, content type and the method it goes with.</summary>
public interface IWebRequestPayload
{
    string ContentType { get; }

    string DefaultMethod { get; }

    /// <summary>True when the payload goes into the address rather than the body.</summary>
    bool AttachToUri { get; }

    byte[] BinaryData { get; }
}

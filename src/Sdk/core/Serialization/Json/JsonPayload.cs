/*
 * Serializes an object once and keeps the result both as text and as UTF-8 bytes, so the two agree
 * when created; setting Payload or BinaryData later does not update the other.
 */
using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>A JSON request body for the SDK's request layer.</summary>
public sealed class JsonPayload : IWebRequestPayload
{
    public string Payload { get; set; } = "";

    public string ContentType => "application/json";

    public string DefaultMethod => "POST";

    public bool AttachToUri => false;

    public byte[] BinaryData { get; set; } = [];

    public static JsonPayload CreatePostFromObject(object? payload)
    {
        var text = Json.SerializeToString(payload);
        return new JsonPayload { Payload = text, BinaryData = Encoding.UTF8.GetBytes(text) };
    }
}

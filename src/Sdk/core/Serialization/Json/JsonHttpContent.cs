using System.Net.Http.Headers;
using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>An HTTP body holding an object's compact JSON, as "application/json", UTF-8 unless told otherwise.</summary>
public sealed class JsonHttpContent : StringContent
{
    public JsonHttpContent(object? jsonObject)
        : this(jsonObject, Encoding.UTF8)
    {
    }

    public JsonHttpContent(object? jsonObject, Encoding encoding)
        : base(Json.SerializeToString(jsonObject), encoding, "application/json")
    {
        Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = encoding.WebName };
    }
}

namespace Platform.WebServices;

/// <summary>One request the host received, as it arrived.</summary>
/// <param name="Method">The HTTP method, e.g. "GET".</param>
/// <param name="Path">The path without the query, e.g. "/files/logo.png".</param>
/// <param name="Query">The query with its "?", or "".</param>
/// <param name="Headers">Request headers by name (any letter case); repeated headers joined with ", ".</param>
/// <param name="Body">The body's bytes; empty when it had none.</param>
public sealed record WebServiceRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

namespace Platform.WebServices;

/// <summary>
/// How a route answers one request: as its handler says, or with a forced status, after a latency, with a body
/// that stalls or is cut part-way, or by dropping the connection without an answer.
/// </summary>
public sealed record WebServiceBehaviour
{
    /// <summary>The handler's answer, at once.</summary>
    public static WebServiceBehaviour Normal { get; } = new();

    /// <summary>The connection is closed before any answer.</summary>
    public static WebServiceBehaviour Dropped { get; } = new() { Drop = true };

    /// <summary>Answers this status with an empty body instead of running the handler.</summary>
    public int? Status { get; init; }

    /// <summary>Seconds of the host's clock before the answer begins.</summary>
    public double Latency { get; init; }

    /// <summary>Sends the headers and this many bytes of the body, then holds the connection until the client leaves.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>Sends the headers (with the whole body's length) and this many bytes of the body, then cuts the connection.</summary>
    public long? CutAfterBytes { get; init; }

    public bool Drop { get; init; }

    public static WebServiceBehaviour Answer(int status) => new() { Status = status };

    public static WebServiceBehaviour Delay(double seconds) => new() { Latency = seconds };

    public static WebServiceBehaviour Stall(long afterBytes) => new() { StallAfterBytes = afterBytes };

    public static WebServiceBehaviour Cut(long afterBytes) => new() { CutAfterBytes = afterBytes };
}

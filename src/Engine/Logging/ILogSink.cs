namespace Engine;

/// <summary>Receives log entries. Called on whichever thread logged; sinks lock what they share.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

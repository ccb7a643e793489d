namespace Engine;

/// <summary>Feeds a device's raw state into the input module at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputModule input);
}

namespace Maltrove.Firebase;

/// <summary>A fetched remote configuration as other platforms deliver it; the phone's wrapper does not use it.</summary>
public sealed class FirebaseRemoteConfigResponse
{
    public Dictionary<string, string> entries = [];
}

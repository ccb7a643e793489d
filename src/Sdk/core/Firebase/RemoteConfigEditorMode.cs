namespace Maltrove.Firebase;

/// <summary>Which remote configuration a desktop editor would use; nothing on the phone reads it.</summary>
public enum RemoteConfigEditorMode
{
    Disabled = 0,
    UseAndroidConfiguration = 1,
    UseWebglConfiguration = 2,
}

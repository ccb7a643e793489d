namespace Maltrove.Plugins;

/// <summary>A push notification as the plug-ins hand it over; nothing in this app receives one.</summary>
public sealed class PushNotification
{
    public string text = "";

    public string additionalData = "";

    public string when = "";

    public string type = "";
}

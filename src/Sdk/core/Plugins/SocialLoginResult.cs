namespace Maltrove.Plugins;

/// <summary>The result of a social login; nothing in this app logs in.</summary>
public sealed class SocialLoginResult
{
    public AccessToken accessToken = new();
}

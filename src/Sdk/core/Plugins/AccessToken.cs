namespace Maltrove.Plugins;

/// <summary>The access token of a social login.</summary>
public sealed class AccessToken
{
    public string tokenString = "";

    public string userId = "";

    public string expirationTime = "";

    public List<string> permissions = [];
}

namespace Platform.Vendors;

/// <summary>The app store whose purchases the purchase connector observes.</summary>
public enum Store
{
    GOOGLE,
}

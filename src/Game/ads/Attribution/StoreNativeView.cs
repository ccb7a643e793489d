/// <summary>The in-app store page of the other phone platform; it does nothing on this one.</summary>
public static class StoreNativeView
{
    public static void ShowAppInStore(string appId) => _ = appId;

#pragma warning disable CA1707, IDE1006 // the native bridge's own spelling
    public static void _ShowAppInStore(string appid, bool landscape) => _ = (appid, landscape);
#pragma warning restore CA1707, IDE1006
}

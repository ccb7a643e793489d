/// <summary>The in-app store page of the other phone platform; it does nothing on this one.</summary>
public static class StoreNativeView
{
    public static void ShowAppInStore(string appId) => _ = appId;

    public static void _ShowAppInStore(string appid, bool landscape) => _ = (appid, landscape);
}

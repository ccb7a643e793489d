using Engine;
using Tavrin.HyperCasual;

namespace Coaster.Content;

/// <summary>
/// A development scene with a camera, the SDK facade's launcher and its debug panel (F6): loading it starts the
/// loopback web-services host and then the SDK core, whose start the log shows, and the facade, which starts the
/// outside SDKs once the player has decided; I, R and B then show an interstitial, a rewarded video and the banner
/// through the mediation provider, C, V and N the cross-promotion server's interstitial, rewarded ad and banner
/// through the web-view plug-in, and 1, 2 and 3 an interstitial, a rewarded video and the banner through the facade's
/// mechanisms, which choose between the two. It shows a picture downloaded through the asset service (from its cache on the
/// next launch).
/// </summary>
public static class SdkScene
{
    public const string Name = "sdk";

    public static void Build(Scene scene)
    {
        // Before the launcher wakes: the core's first touch reads the server's address from the configuration.
        Sdk.CrossPromoStandIn.Start(GameEngine.RequireCurrent());
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 1, -10);
        new GameObject("Cross-promotion").AddComponent<Sdk.CrossPromoReadyLog>();
        new GameObject("SDK").AddComponent<PellumLauncher>();
        new GameObject("SDK Debug Panel").AddComponent<PellumDebugPanel>();
        new GameObject("Mediation Keys").AddComponent<MediationKeys>();
        new GameObject("Cross-promotion Keys").AddComponent<Sdk.CrossPromoKeys>();
        new GameObject("Facade Ad Keys").AddComponent<FacadeAdKeys>();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(canvas.Transform, false);
        var rect = picture.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(256, 192);
        picture.AddComponent<Image>();
        picture.AddComponent<CachedPicture>();
    }
}

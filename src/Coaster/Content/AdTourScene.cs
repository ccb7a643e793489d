using Engine;
using Tolm.Ads;

namespace Coaster.Content;

/// <summary>Development scene "adtour": the game scene's ads met in turn (<see cref="GameAdTour"/>).</summary>
public static class AdTourScene
{
    public const string Name = "adtour";

    public static void Build(Scene scene)
    {
        GameScene.Build(scene);

        // As a minute after the last interstitial, so the first ride's results bring one.
        AdManager.timeFromLastInterstitial = Math.Max(AdManager.timeFromLastInterstitial, 60);
        new GameObject("Game Ad Tour").AddComponent<GameAdTour>();
    }
}

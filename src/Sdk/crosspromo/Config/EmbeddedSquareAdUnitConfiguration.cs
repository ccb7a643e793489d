/*
 * Gives the embedded square its reaction to a click and a deeper prefetch than the shared default.
 */
namespace Maltrove.CrossPromo;

public sealed class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;

    public EmbeddedSquareAdUnitConfiguration()
    {
        // Replaces the base field's initial 1, which is already set when this body runs.
        adsDownloadedInAdvance = 2;
    }
}

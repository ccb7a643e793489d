/*
 * Lists the reactions to a click on an embedded square; its configuration starts with
 * ShowNextVideo.
 */
namespace Maltrove.CrossPromo;

public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}

/*
 * Names the four limb ends, feet before hands, left first.
 */
namespace Engine;

public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

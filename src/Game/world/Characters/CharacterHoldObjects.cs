using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// Carries one object in front of the character with both hands: the object hangs between the hand attach points and
/// the hands blend onto them by inverse kinematics over 0.4 seconds, and off again on release.
/// </summary>
/// <remarks>
/// Main thread only. Saves nothing. The hand component is looked for once the character's animation is found; until
/// then, or on a character without one, holding is refused with an error and releasing only lets go.
/// </remarks>
public class CharacterHoldObjects : CharacterEntityModule
{
    public const float BlendTime = 0.4f;

    [NonSerialized]
    public IKHands? ik;

    // Copied with the character: a copy made while carrying holds its own copy of the object.
    public GameObject? heldObject;

    public bool isHoldingObject => heldObject != null;

    public override void Initialize(Entity entity)
    {
        base.Initialize(entity);
        owner.DoWhenCharacterAnimationIsSet(() => ik = owner.GetComponentInChildren<IKHands>());
    }

    /// <summary>Parents the object to the character between the hands and blends the hands onto it; ignored while holding.</summary>
    public void HoldObject(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (isHoldingObject)
        {
            return;
        }

        var hands = ik;
        if (hands == null || hands.handPositions == null || hands.handPositions.attachLeft == null || hands.handPositions.attachRight == null)
        {
            // Without the hands and their attach points the object could be neither placed nor gripped.
            Debug.LogError("Cannot hold " + obj.Name + ": " + owner.Name + " has no hand inverse kinematics with both attach points.", this);
            return;
        }

        heldObject = obj;
        obj.Transform.SetParent(owner.Transform, worldPositionStays: true);
        var left = hands.handPositions.attachLeft.Position;
        var right = hands.handPositions.attachRight.Position;
        obj.Transform.Position = ((left + right) * 0.5f) - (Vector3.UnitY * 0.5f);

        hands.isActive = true;
        SimpleAnimation.Animate(BlendTime, 0f, SimpleAnimation.TimeStep.SMOOTH, t => SetWeights(hands, t));
    }

    /// <summary>Lets go of the held object (none when the hands were empty) and blends the hands off, in either case.</summary>
    public GameObject? ReleaseObject()
    {
        var released = heldObject;
        if (released != null)
        {
            released.Transform.SetParent(null, worldPositionStays: true);
        }

        heldObject = null;
        var hands = ik;
        if (hands != null)
        {
            SimpleAnimation.Animate(BlendTime, 0f, SimpleAnimation.TimeStep.SMOOTH, t => SetWeights(hands, 1f - t), () =>
            {
                if (hands != null)
                {
                    hands.isActive = false;
                }
            });
        }

        return released != null ? released : null;
    }

    private static void SetWeights(IKHands hands, float weight)
    {
        // The hand component may go with its object while a blend still runs.
        if (hands == null)
        {
            return;
        }

        hands.leftHandPositionWeight = weight;
        hands.leftHandRotationWeight = weight;
        hands.rightHandPositionWeight = weight;
        hands.rightHandRotationWeight = weight;
    }
}

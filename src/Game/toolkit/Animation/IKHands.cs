using Engine;

/// <summary>
/// Pins the hands to the attach points of <see cref="handPositions"/> in the animator's inverse-kinematics pass, with
/// the four weights the holder of objects sets. The hand objects only switch each hand on; the goals come from the
/// attach points.
/// </summary>
public sealed class IKHands : Behaviour
{
    public bool manuallySpecifyHands = true;
    public Transform? leftHandObj;
    public Transform? rightHandObj;
    public string leftHandObjectName = "Hand_L";
    public string rightHandObjectName = "Hand_R";
    public IKHandPositions? handPositions;
    public float leftHandPositionWeight;
    public float leftHandRotationWeight;
    public float rightHandPositionWeight;
    public float rightHandRotationWeight;
    public bool isActive;
    public Animator? animator;

    /// <summary>Depth-first in child order: a child with the name is returned before its own children are searched.</summary>
    public static Transform? FindDeepChild(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = FindDeepChild(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        if (!manuallySpecifyHands)
        {
            leftHandObj = FindDeepChild(Transform, leftHandObjectName);
            rightHandObj = FindDeepChild(Transform, rightHandObjectName);
        }
    }

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!isActive || animator == null)
        {
            return;
        }

        if (leftHandObj != null)
        {
            Pin(AvatarIKGoal.LeftHand, leftHandPositionWeight, leftHandRotationWeight, handPositions == null ? null : handPositions.attachLeft);
        }

        if (rightHandObj != null)
        {
            Pin(AvatarIKGoal.RightHand, rightHandPositionWeight, rightHandRotationWeight, handPositions == null ? null : handPositions.attachRight);
        }
    }

    private void Pin(AvatarIKGoal goal, float positionWeight, float rotationWeight, Transform? attach)
    {
        animator!.SetIKPositionWeight(goal, positionWeight);
        animator.SetIKRotationWeight(goal, rotationWeight);
        if (attach != null)
        {
            animator.SetIKPosition(goal, attach.Position);
            animator.SetIKRotation(goal, attach.Rotation);
        }
    }
}

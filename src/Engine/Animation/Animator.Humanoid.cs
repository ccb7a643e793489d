using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

public sealed partial class Animator
{
    private static readonly ConcurrentDictionary<Type, bool> IKReceivers = new();

    private readonly Transform?[] boneCache = new Transform?[(int)HumanBodyBones.LastBone];
    private readonly List<(Transform Bone, Vector3 Position, Quaternion Rotation, Vector3 Scale)> restPose = [];
    private readonly IKGoal[] goals = new IKGoal[4];
    private readonly List<(Transform Bone, Quaternion LocalRotation)> ikUndo = [];

    /// <summary>True when a bone map is set, here or on the controller.</summary>
    public bool IsHuman => EffectiveAvatar is { IsHuman: true };

    private Avatar? EffectiveAvatar => avatar != null ? avatar : controller != null ? controller.avatar : null;

    /// <summary>The transform of a humanoid bone, or null when the bone is not mapped or its object is missing.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (bone < 0 || bone >= HumanBodyBones.LastBone)
        {
            return null;
        }

        var cached = boneCache[(int)bone];
        if (cached != null)
        {
            return cached;
        }

        var map = EffectiveAvatar;
        var path = map == null ? null : map.PathOf(bone);
        if (path is null)
        {
            return null;
        }

        cached = path.Length == 0 ? Transform : Transform.Find(path);
        boneCache[(int)bone] = cached;
        return cached;
    }

    /// <summary>
    /// Where an inverse-kinematics goal pulls its limb's end in the next pass. Goals and weights set in
    /// <c>OnAnimatorIK</c> (or earlier in the frame) apply to that frame's pass; the weights go back to 0 after it.
    /// </summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;

    /// <summary>0 leaves the animated pose, 1 puts the limb's end on the goal.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    private void InitSkeleton()
    {
        Array.Clear(boneCache);
        restPose.Clear();
        var map = EffectiveAvatar;
        if (map == null)
        {
            return;
        }

        foreach (var mapping in map.bones)
        {
            var bone = GetBoneTransform(mapping.bone);
            if (bone != null)
            {
                restPose.Add((bone, bone.LocalPosition, bone.LocalRotation, bone.LocalScale));
            }
        }
    }

    private void RestoreRestPose()
    {
        foreach (var (bone, position, rotation, scale) in restPose)
        {
            if (bone != null)
            {
                bone.LocalPosition = position;
                bone.LocalRotation = rotation;
                bone.LocalScale = scale;
            }
        }
    }

    private void RunIKPass()
    {
        var components = GameObject.ComponentList;
        for (var layer = 0; layer < layers.Length; layer++)
        {
            if (!layers[layer].Layer.ikPass)
            {
                continue;
            }

            var count = components.Count;
            for (var i = 0; i < count && i < components.Count; i++)
            {
                if (components[i] is Behaviour { IsActiveAndEnabled: true } behaviour && ReceivesIK(behaviour.GetType()))
                {
                    try
                    {
                        behaviour.CallOnAnimatorIK(layer);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e, behaviour);
                    }
                }
            }
        }

        SolveLimb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand);
        SolveLimb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
        SolveLimb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot);
        SolveLimb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);
    }

    /// <summary>
    /// Takes back last frame's inverse kinematics before the pose is written, so goals never pile up on bones that no
    /// clip poses and a limb returns to its pose once the weights drop.
    /// </summary>
    private void UndoIK()
    {
        for (var i = ikUndo.Count - 1; i >= 0; i--)
        {
            var (bone, rotation) = ikUndo[i];
            if (bone != null)
            {
                bone.LocalRotation = rotation;
            }
        }

        ikUndo.Clear();
    }

    private static bool ReceivesIK(Type type) =>
        IKReceivers.GetOrAdd(type, static t => BehaviourTypeInfo.Overrides(t, "OnAnimatorIK", typeof(int)));

    private void SolveLimb(AvatarIKGoal goal, HumanBodyBones rootBone, HumanBodyBones middleBone, HumanBodyBones endBone)
    {
        ref var g = ref goals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f)
        {
            return;
        }

        var root = GetBoneTransform(rootBone);
        var middle = GetBoneTransform(middleBone);
        var end = GetBoneTransform(endBone);
        if (root != null && middle != null && end != null)
        {
            ikUndo.Add((root, root.LocalRotation));
            ikUndo.Add((middle, middle.LocalRotation));
            ikUndo.Add((end, end.LocalRotation));

            // Elbows bend backwards, knees forwards, when the limb starts out straight.
            var hint = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand ? -Transform.Forward - Transform.Up : Transform.Forward;
            TwoBoneIK.Solve(root, middle, end, g.Position, g.PositionWeight, hint);
            if (g.RotationWeight > 0f && g.Rotation.LengthSquared() > 1e-12f)
            {
                end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(g.Rotation), g.RotationWeight);
            }
        }

        g.PositionWeight = 0f;
        g.RotationWeight = 0f;
    }

    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// </summary>
/// <remarks>
/// World: y up, x right, z forward (left-handed); Euler angles in degrees, applied z, then x, then y.
/// Matrices follow System.Numerics: row vectors, so a point maps as <c>Vector3.Transform(p, LocalToWorldMatrix)</c>.
/// </remarks>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;

    // The local matrix is kept while only the parents move: a cart moving along the track leaves its riders' local
    // poses alone, so their refresh is one multiply instead of three.
    private bool localDirty = true;
    private Matrix4x4 localMatrix = Matrix4x4.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    // The write pass (see SetLocalPoseInPass) that last marked this transform; 0 outside passes.
    private int markedPass;

    /// <summary>
    /// Bumped by every parent change in the process. Physics rechecks its parent-first write order only when it
    /// moves, instead of walking every body each step; a change in another engine only costs a needless check.
    /// </summary>
    internal static int HierarchyChanges;

    /// <summary>Bumped on every change of this transform's world pose; physics and drawing compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (!ReferenceEquals(t.parent, null))
            {
                t = t.parent;
            }

            return t;
        }
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = LocalPositionOf(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = LocalRotationOf(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => ReferenceEquals(parent, null) ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Both in one change: the subtree below is marked once, not once per part.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) =>
        SetLocalPositionAndRotation(LocalPositionOf(position), LocalRotationOf(rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Translate(Vector3 translation, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerAngles, Space space = Space.Self)
    {
        var delta = Rotations.Euler(eulerAngles);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rotations.AngleAxis(angle, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under <paramref name="newParent"/>, keeping its world pose or its local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // A destroyed parent counts as none: the object becomes a root instead of hanging under a dead hierarchy.
        if (newParent == null)
        {
            newParent = null;
        }

        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        for (var t = newParent; !ReferenceEquals(t, null); t = t.parent)
        {
            if (ReferenceEquals(t, this))
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {newParent!.Name}.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (!ReferenceEquals(parent, null))
        {
            parent.children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        parent = newParent;
        Interlocked.Increment(ref HierarchyChanges);
        if (!ReferenceEquals(newParent, null))
        {
            newParent.children.Add(this);
            GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            var parentScale = ReferenceEquals(newParent, null) ? Vector3.One : newParent.LossyScale;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            localRotation = ReferenceEquals(newParent, null) ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            localPosition = ReferenceEquals(newParent, null) ? position : newParent.InverseTransformPoint(position);
        }

        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => ReferenceEquals(parent, null) ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = ReferenceEquals(parent, null) ? null : parent.children;
        if (list is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; !ReferenceEquals(t, null); t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by name; a path "a/b" walks one level per part.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (ReferenceEquals(next, null))
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SetParent(null, true);
        }
    }

    internal List<Transform> ChildList => children;

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Sets the local pose as one write of a pass that writes parents before children and lets nothing read a
    /// version until it ends (physics writing back a step's poses). A subtree already marked in the same pass and
    /// not read since is not walked again: a ragdoll's bodies would otherwise re-mark their bones once per body above.
    /// Physics runs separate hierarchies' passes on separate threads, so this and what it reads (the parents' poses)
    /// must touch nothing outside this transform's own hierarchy.
    /// </summary>
    internal void SetLocalPoseInPass(Vector3 position, Quaternion rotation, int pass)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty(pass);
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;

    private Vector3 LocalPositionOf(Vector3 world) => ReferenceEquals(parent, null) ? world : parent.InverseTransformPoint(world);

    private Quaternion LocalRotationOf(Quaternion world) => ReferenceEquals(parent, null) ? world : Quaternion.Inverse(parent.Rotation) * world;

    private void MarkDirty(int pass = 0)
    {
        localDirty = true;
        MarkWorldDirty(pass);
    }

    private void MarkWorldDirty(int pass)
    {
        // Reading any pose below refreshes this one, so a transform still dirty from this pass has a dirty subtree.
        if (pass != 0 && markedPass == pass && worldDirty)
        {
            return;
        }

        // Children follow even when already dirty: their versions must move with every change above them.
        markedPass = pass;
        Version++;
        worldDirty = true;
        foreach (var child in CollectionsMarshal.AsSpan(children))
        {
            child.MarkWorldDirty(pass);
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        if (localDirty)
        {
            localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            localDirty = false;
        }

        var local = localMatrix;
        if (ReferenceEquals(parent, null))
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        worldDirty = false;
    }
}

using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// A small thing in the world that the player collects by touching its interaction point, or that is sent to a
/// character. It reads its settings (<see cref="data"/>) in its first-frame step; it may expire, and may be given
/// physics to burst out and tumble.
/// </summary>
/// <remarks>Main thread only. Made by <see cref="PickupManager"/>, which sets the settings before the first frame.</remarks>
public partial class Pickup : DynamicInteractionEntity
{
    private const float CollectFlightTime = 1.5f;
    private const float CollectFlightHeight = 2f;

    [NonSerialized]
    public JSONNode? data;

    public Action? onInitialize;
    public Action<GameCharacter>? onPickup;
    public Action? onPickupAnimationFinished;
    public Action? onExpired;
    public Transform? modelParent;

    [NonSerialized]
    public bool hasPhysics;

    public GameObject? model;

    [NonSerialized]
    private ExpiryMode expiryMode;

    [NonSerialized]
    private bool flying;

    [NonSerialized]
    private bool settingsRead;

    public Pickup() => isCollectible = true;

    public bool isCollected { get; set; }

    public bool isCollectible { get; set; }

    public override void OnPlayerBeginInteract(GameCharacter character) => TryToCollect(character);

    public virtual void PlayCollectAnimation(Transform target, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(target);
        var turned = Transform.Rotation * Rotations.AngleAxis(180, Vector3.UnitY);
        SimpleAnimation.AnimatePositionRotationHeightCurve(
            CollectFlightTime, Transform, target, turned, CollectFlightHeight, callback, SimpleAnimation.TimeStep.SMOOTH);
    }

    public virtual void TryToCollect(GameCharacter player)
    {
        EnsureSettings();
        if (isCollectible && !isCollected)
        {
            OnCollect(player);
        }
    }

    public virtual void TryToCollect(GameCharacter player, Transform? receivePosition)
    {
        EnsureSettings();
        if (isCollectible && !isCollected)
        {
            OnCollect(player, receivePosition);
        }
    }

    public virtual void OnCollect(GameCharacter? player, Transform? receivePosition = null)
    {
        isCollected = true;
        if (player != null)
        {
            onPickup?.Invoke(player);
        }
    }

    /// <summary>Attaches the model under <see cref="modelParent"/> keeping its local pose, its scale multiplied.</summary>
    public virtual void SetModel(GameObject model, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(model);
        this.model = model;
        model.Transform.SetParent(modelParent != null ? modelParent : Transform, false);
        model.Transform.LocalScale *= scale;
    }

    public virtual void SetCollectible(bool isCollectible)
    {
        this.isCollectible = isCollectible;
        if (interactionPoint != null)
        {
            interactionPoint.SetInteractible(isCollectible);
        }
    }

    public virtual void SendToCharacter(GameCharacter character, Action? callback = null)
    {
        if (callback != null)
        {
            onPickupAnimationFinished += callback;
        }

        SetCollectible(true);
        TryToCollect(character);
        FinishAnimation();
    }

    /// <summary>
    /// Flies the pickup to <paramref name="sendToPosition"/> and collects it there for the character; the callbacks of
    /// <see cref="onPickupAnimationFinished"/> run once on arrival, also when someone touched it on the way. Without a
    /// target it is collected at once, as the form without a position.
    /// </summary>
    public virtual void SendToCharacter(GameCharacter character, Transform? sendToPosition, Action? callback = null)
    {
        if (sendToPosition == null)
        {
            SendToCharacter(character, callback);
            return;
        }

        if (callback != null)
        {
            onPickupAnimationFinished += callback;
        }

        SetCollectible(true);
        if (isCollected || flying)
        {
            return;
        }

        flying = true;
        PlayCollectAnimation(sendToPosition, () =>
        {
            flying = false;
            if (!this)
            {
                return;
            }

            TryToCollect(character, sendToPosition);
            FinishAnimation();
        });
    }

    public virtual Rigidbody? AddPhysics(float randomForce = 1, float randomTorque = 1, int layer = -1)
    {
        if (hasPhysics)
        {
            return null;
        }

        if (model == null)
        {
            Debug.LogError("Can't add mesh collider physics to the pickup since there is no model set", this);
            return null;
        }

        model.Layer = PhysicsLayer(layer);
        var collider = model.AddComponent<MeshCollider>();
        collider.Convex = true;
        var filter = model.GetComponent<MeshRenderer>();
        if (filter != null)
        {
            collider.SharedMesh = filter.Mesh;
        }

        return Launch(randomForce, randomTorque);
    }

    public virtual Rigidbody? AddPhysicsSphere(float radius, float randomForce = 1, float randomTorque = 1, int layer = -1)
    {
        if (hasPhysics)
        {
            return null;
        }

        var holder = new GameObject("Collider");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.Layer = PhysicsLayer(layer);
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var body = Launch(randomForce, randomTorque);
        if (radius > holder.Transform.Position.Y)
        {
            Transform.Position += Vector3.UnitY * radius;
        }

        return body;
    }

    /// <summary>Binds the point, reads the settings, schedules the expiry, then raises <see cref="onInitialize"/>.</summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        EnsureSettings();
        if (data != null && data.HasKey("expiry"))
        {
            expiryMode = (ExpiryMode)data["expiryMode"].AsInt;
            CInvoker.InvokeDelayed(Expire, data["expiry"].AsFloat, "");
        }

        onInitialize?.Invoke();
    }

    /// <summary>
    /// Takes the kind's settings from <see cref="data"/>. Runs once: in the first-frame step, or earlier when the pickup
    /// is collected before its first frame (a spawner can hand over what it made in the same frame).
    /// </summary>
    protected virtual void ReadSettings()
    {
    }

    private void EnsureSettings()
    {
        if (settingsRead || data == null)
        {
            return;
        }

        settingsRead = true;
        ReadSettings();
    }

    private static int PhysicsLayer(int layer)
    {
        if (layer >= 0)
        {
            return layer;
        }

        var settings = GameSettings.instance;
        return settings != null ? settings.layerDebris : 0;
    }

    private Rigidbody Launch(float randomForce, float randomTorque)
    {
        var body = GameObject.GetComponent<Rigidbody>();
        if (body == null)
        {
            body = GameObject.AddComponent<Rigidbody>();
        }

        body.IsKinematic = false;
        if (randomForce > 0)
        {
            var point = GameRandom.OnUnitSphere;
            var flat = new Vector3(point.X, 0, point.Z);
            flat = flat.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
            var r = GameRandom.Range(2f, 3f);
            var up = GameRandom.Range(4.5f, 6f);
            body.AddForce(new Vector3(flat.X * r * randomForce, up * randomForce, flat.Z * r * randomForce), ForceMode.VelocityChange);
        }

        if (randomTorque != 0)
        {
            body.AddTorque(GameRandom.OnUnitSphere * GameRandom.Range(2f, 3f) * randomTorque, ForceMode.Force);
        }

        hasPhysics = true;
        return body;
    }

    private void FinishAnimation()
    {
        var finished = onPickupAnimationFinished;
        onPickupAnimationFinished = null;
        finished?.Invoke();
    }

    private void Expire()
    {
        if (!this || isCollected)
        {
            return;
        }

        onExpired?.Invoke();
        switch (expiryMode)
        {
            case ExpiryMode.DESTROY:
                Destroy(GameObject);
                break;
            case ExpiryMode.GIVE_TO_PLAYER:
                var player = PlayerCharacter.localPlayer;
                if (player == null)
                {
                    Debug.LogWarning("Pickup '" + GameObject.Name + "' expired to be given to the player, but there is no local player", this);
                    return;
                }

                OnCollect(player);
                break;
        }
    }
}

using System.Numerics;
using Engine;

/// <summary>
/// The follow camera: keeps its object at an offset from <see cref="target"/>, looking at a second offset point, both
/// smoothed on unscaled frame time, so a slowed or paused game still gets a settling camera. It can lift itself out of
/// geometry with a sphere cast, eases the field of view, adds a priority-ordered shake, and switches all its settings
/// at once to a named preset.
/// </summary>
/// <remarks>
/// Main thread only. Refreshes every frame, or on every fixed step with <see cref="useFixedUpdate"/>. The field of
/// view eases on scaled frame time and the shake wave runs on game time, so both stand still at time scale 0.
/// </remarks>
public sealed partial class SimpleCameraFollow : SafeInstancedComponent<SimpleCameraFollow>
{
    // A new camera and a new preset start from the same settings.
    private const float DefaultFieldOfView = 60f;
    private const float DefaultFieldOfViewChangeSpeed = 5f;
    private const float DefaultSpeed = 5f;
    private const float DefaultLookSpeed = 5f;

    public Transform? target;
    public Vector3 offset;
    public VectorSpace offsetSpace = new();
    public Vector3 lookOffset;
    public VectorSpace lookOffsetSpace = new();

    /// <summary>The field of view now applied, in degrees.</summary>
    public float fieldOfView = DefaultFieldOfView;
    public float fieldOfViewChangeSpeed = DefaultFieldOfViewChangeSpeed;
    public bool useFixedUpdate;

    /// <summary>Smoothing time of the position, in seconds.</summary>
    public float speed = DefaultSpeed;

    /// <summary>Rate of the rotation's approach, per second.</summary>
    public float lookSpeed = DefaultLookSpeed;
    public bool freezePosition;
    public bool freezeRotation;
    public bool useRaycast;

    /// <summary>The one physics layer the lift tests.</summary>
    public int raycastLayer;
    public float raycastRadius;
    public List<CameraSettings> cameraPresets = [];

    /// <summary>The smoothed camera position, without the shake.</summary>
    [NonSerialized]
    public Vector3 position;

    [NonSerialized]
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>State of the position smoothing.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float targetFieldOfView;

    [NonSerialized]
    public float shakeTime;

    /// <summary>A shake runs while this is above 0.</summary>
    [NonSerialized]
    public float shakeTimeRemaining;

    [NonSerialized]
    public float shakeAmplitude;

    /// <summary>Radians per second.</summary>
    [NonSerialized]
    public float shakeFrequency;

    [NonSerialized]
    public float shakePriority;

    [NonSerialized]
    private Camera? _camera;

    private readonly List<Collider> overlaps = [];

    [NonSerialized]
    private VectorSpace? ownOffsetSpace;

    [NonSerialized]
    private VectorSpace? ownLookOffsetSpace;

    /// <summary>The camera component on this object, fetched when unset.</summary>
    public Camera? camera
    {
        get
        {
            if (_camera == null)
            {
                _camera = GetComponent<Camera>();
            }

            return _camera;
        }
    }

    /// <summary>
    /// Takes the settings of the first preset with this id (ordinal). The field of view eases to the preset's value
    /// rather than jumping, and the smoothed state carries on from where it is. An unknown id changes nothing.
    /// </summary>
    public void ApplyPreset(string id)
    {
        CameraSettings? preset = null;
        foreach (var p in cameraPresets)
        {
            if (p != null && string.Equals(p.id, id, StringComparison.Ordinal))
            {
                preset = p;
                break;
            }
        }

        if (preset == null)
        {
            Debug.LogWarning($"SimpleCameraFollow: no camera preset \"{id}\"; the settings stay as they are.", this);
            return;
        }

        offset = preset.offset;
        offsetSpace = Own(offsetSpace, ref ownOffsetSpace, preset.offsetSpace);
        lookOffset = preset.lookOffset;
        lookOffsetSpace = Own(lookOffsetSpace, ref ownLookOffsetSpace, preset.lookOffsetSpace);
        fieldOfViewChangeSpeed = preset.fieldOfViewChangeSpeed;
        SetTargetFieldOfView(preset.fieldOfView);
        useFixedUpdate = preset.useFixedUpdate;
        speed = preset.speed;
        lookSpeed = preset.lookSpeed;
        freezePosition = preset.freezePosition;
        freezeRotation = preset.freezeRotation;
    }

    // The camera never shares its axes with a preset: the first switch copies them into a space of the camera's own,
    // and later switches write into that one rather than making another.
    private static VectorSpace Own(VectorSpace current, ref VectorSpace? own, VectorSpace from)
    {
        if (own == null || !ReferenceEquals(current, own))
        {
            own = from.Clone();
        }
        else
        {
            own.xzAxis = from.xzAxis;
            own.yAxis = from.yAxis;
        }

        return own;
    }

    /// <summary>Appends a preset named "New Preset" holding the current settings.</summary>
    public void AddPreset() => cameraPresets.Add(new CameraSettings
    {
        id = "New Preset",
        offset = offset,
        offsetSpace = offsetSpace.Clone(),
        lookOffset = lookOffset,
        lookOffsetSpace = lookOffsetSpace.Clone(),
        fieldOfView = fieldOfView,
        fieldOfViewChangeSpeed = fieldOfViewChangeSpeed,
        useFixedUpdate = useFixedUpdate,
        speed = speed,
        lookSpeed = lookSpeed,
        freezePosition = freezePosition,
        freezeRotation = freezeRotation,
    });

    public void SetTargetFieldOfView(float target, float? speed = null)
    {
        targetFieldOfView = target;
        if (speed is { } s)
        {
            fieldOfViewChangeSpeed = s;
        }
    }

    /// <summary>Starts a shake unless a running one has a higher priority; one of equal or lower priority is replaced.</summary>
    public void Shake(float time, float frequency, float amplitude, float priority)
    {
        if (shakeTimeRemaining > 0f && shakePriority > priority)
        {
            return;
        }

        shakeTime = time;
        shakeTimeRemaining = time;
        shakeFrequency = frequency;
        shakeAmplitude = amplitude;
        shakePriority = priority;
    }

    public void Shake(PresetShake preset)
    {
        switch (preset)
        {
            case PresetShake.SMALL:
                Shake(0.5f, 45f, 0.03f, 1f);
                break;
            case PresetShake.MEDIUM:
                Shake(0.65f, 40f, 0.1f, 2f);
                break;
            case PresetShake.LARGE:
                Shake(0.8f, 35f, 0.3f, 3f);
                break;
            case PresetShake.NUKE:
                Shake(1f, 35f, 0.45f, 4f);
                break;
        }
    }

    /// <summary>Jumps to the goal pose at once and applies the field of view, which becomes the target too.</summary>
    public void RefreshInstant(Transform? target)
    {
        if (target == null)
        {
            return;
        }

        position = CalculateCameraPosition(target);
        rotation = Rotations.LookRotation(lookOffsetSpace.GetOffset(target, lookOffset) - position, Vector3.UnitY);
        Transform.SetPositionAndRotation(position, rotation);
        targetFieldOfView = fieldOfView;
        ApplyFieldOfView();
    }

    /// <summary>One smoothing step towards the goal pose, plus the shake and the field-of-view easing.</summary>
    public void Refresh(Transform? target)
    {
        if (target == null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (!freezePosition)
        {
            position = SmoothDamp(position, CalculateCameraPosition(target), ref velocity, speed, dt);
        }

        if (!freezeRotation)
        {
            var look = Rotations.LookRotation(lookOffsetSpace.GetOffset(target, lookOffset) - position, Vector3.UnitY);
            rotation = Quaternion.Slerp(rotation, look, Mathf.Clamp01(dt * lookSpeed));
        }

        var shakeOffset = Vector3.Zero;
        if (shakeTimeRemaining > 0f)
        {
            // Kept as designed: the clamp to 1 s makes a longer shake start from part of its amplitude.
            shakeTimeRemaining = Mathf.Clamp01(shakeTimeRemaining - dt);
            shakeOffset = Vector3.One * (MathF.Sin(Time.GameTime * shakeFrequency) * shakeAmplitude * shakeTimeRemaining / shakeTime);
        }

        Transform.SetPositionAndRotation(position + shakeOffset, rotation);
        fieldOfView += (targetFieldOfView - fieldOfView) * Mathf.Clamp01(Time.DeltaTime * fieldOfViewChangeSpeed);
        ApplyFieldOfView();
    }

    /// <summary>The goal position for <see cref="target"/>; the camera's own position when there is no target.</summary>
    public Vector3 CalculateCameraPosition() => target == null ? position : CalculateCameraPosition(target);

    /// <summary>
    /// Critically damped spring smoothing with no speed limit; it never overshoots: a step that would pass the goal
    /// lands on it and stops.
    /// </summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        var s = MathF.Max(0.0001f, smoothTime);
        var w = 2f / s;
        var x = w * dt;
        var k = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var c = current - goal;
        var m = (velocity + (w * c)) * dt;
        velocity = (velocity - (w * m)) * k;
        var next = goal + ((c + m) * k);
        if (Vector3.Dot(current - goal, next - goal) < 0f)
        {
            next = goal;
            velocity = Vector3.Zero;
        }

        return next;
    }

    protected override void OnWake()
    {
        base.OnWake();
        _camera = GetComponent<Camera>();
    }

    protected override void Start() => RefreshInstant(target);

    protected override void Update()
    {
        if (!useFixedUpdate)
        {
            Refresh(target);
        }
    }

    protected override void FixedUpdate()
    {
        if (useFixedUpdate)
        {
            Refresh(target);
        }
    }

    private Vector3 CalculateCameraPosition(Transform target)
    {
        var p = offsetSpace.GetOffset(target, offset);
        if (!useRaycast)
        {
            return p;
        }

        // The shift count wraps at 32, as the layer number is taken modulo 32.
        var mask = 1 << raycastLayer;
        if (Physics.OverlapSphere(p, raycastRadius, overlaps, mask) == 0)
        {
            return p;
        }

        var from = p + (Vector3.UnitY * (2f * raycastRadius));
        return Physics.SphereCast(from, raycastRadius, -Vector3.UnitY, out var hit, 4f * raycastRadius, mask)
            ? hit.Point + (Vector3.UnitY * raycastRadius)
            : p;
    }

    private void ApplyFieldOfView()
    {
        var cam = camera;
        if (cam != null)
        {
            cam.FieldOfView = fieldOfView;
        }
    }
}

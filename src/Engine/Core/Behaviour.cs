using System.Collections;

namespace Engine;

/// <summary>
/// A component with life-cycle calls. All of them run on the main thread.
/// </summary>
/// <remarks>
/// <para>Order of the calls in a behaviour's life:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, inside AddComponent or Instantiate when the object is active in the hierarchy,
/// else at the object's first activation.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and on every later change to active and enabled.</item>
/// <item><see cref="Start"/>: once, in the first frame's start phase after the first enable; all start calls of a frame
/// run before that frame's per-frame calls. No fixed step, per-frame or late call reaches a behaviour before it.</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>: while active and enabled.</item>
/// <item><see cref="OnDisable"/>: on every change away from active and enabled, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame of destruction, for behaviours that woke.</item>
/// </list>
/// <para>
/// A behaviour whose destruction was asked for keeps its calls until the end of the frame; from then on it is absent.
/// The loop calls a behaviour only for the steps its type overrides, found once per type.
/// An exception from any call is logged with its stack and the frame goes on.
/// </para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal BehaviourSlots Slots = BehaviourSlots.None;

    /// <summary>Which contact and trigger calls this behaviour's type overrides; -1 until physics first asks.</summary>
    internal int PhysicsCallbackFlags = -1;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool Live { get; set; }

    internal BehaviourTypeInfo TypeInfo => BehaviourTypeInfo.Of(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsDestroyed)
            {
                return;
            }

            Engine.Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application window or device gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The application was paused (true: minimised, sent to background) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>A contact of one of this object's colliders began; called after the physics step.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Each physics step while the contact lasts, after the step it began in.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The contact ended, or one of the two colliders left the simulation.</summary>
    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The other collider began to overlap a trigger on this object, or this object's collider entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended, also when either collider was disabled or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// The animator on this object runs its inverse-kinematics pass for the layer: set its goals and weights here.
    /// Runs in the animators' stage, after the pose of the frame is written.
    /// </summary>
    protected virtual void OnAnimatorIK(int layerIndex)
    {
    }

    // The loop calls these; the life-cycle methods stay protected so every subclass overrides them the same way.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallOnAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);

    /// <summary>Starts a routine; it runs at once to its first wait, then in the routine phase of later frames.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);
}

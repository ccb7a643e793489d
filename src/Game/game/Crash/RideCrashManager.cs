using System.Numerics;
using Engine;

/// <summary>
/// The end of a ride: from the crash the follow camera tracks the centre of the flying passengers; once that centre
/// has nearly stopped, the farthest passenger is measured on the ruler, the money is worked out, the flag is placed,
/// the camera sweeps back over the landing area and the level completes with WIN.
/// </summary>
/// <remarks>
/// Main thread only. The centre follows the bodies in the physics steps; the settle test runs on the frame time.
/// The three results are kept per engine and hold from one ride's settling to the next.
/// </remarks>
public sealed class RideCrashManager : Behaviour
{
    public const string PassengersPreset = "passengers";
    public const float SettledSpeed = 0.1f;
    public const float StartSpeed = 15;
    public const float TimerCompletion = 3;

    private static readonly EngineLocal<Results> last = new(static () => new Results());

    public GameObject? distanceFlag;

    /// <summary>The hips being followed; empty outside the follow phase.</summary>
    public readonly List<Transform> targets = [];

    public bool isCameraActive;
    public Vector3 lastPosition;
    public float smoothedVelocity;

    private readonly List<Sweep> sweeps = [];
    private Rollercoaster? subscribedCoaster;
    private bool resetSubscribed;

    /// <summary>Every seated passenger of the last ride, those that fell out of the world too.</summary>
    public static int fatalities
    {
        get => last.Value.fatalities;
        internal set => last.Value.fatalities = value;
    }

    /// <summary>The last ride's distance in whole metres beyond the track's end.</summary>
    public static float farthestDistance
    {
        get => last.Value.farthestDistance;
        internal set => last.Value.farthestDistance = value;
    }

    /// <summary>The last ride's money, a whole number.</summary>
    public static double moneyEarned
    {
        get => last.Value.moneyEarned;
        internal set => last.Value.moneyEarned = value;
    }

    /// <summary>
    /// The money for a ride: the income effect times distance times passengers, halves to even. A landing behind the
    /// ruler pays nothing rather than taking money.
    /// </summary>
    public static double Payout(double income, float distance, int passengers)
    {
        var d = MathF.Max(distance, 0) * passengers;
        return Math.Round(income * d, MidpointRounding.ToEven);
    }

    /// <summary>Seconds the camera takes from beyond the farthest passenger back to the nearest.</summary>
    public static float SweepTime(Vector3 nearest, Vector3 farthest) => (0.25f * Vector3.Distance(nearest, farthest)) + 0.5f;

    protected override void Awake()
    {
        var coaster = Rollercoaster.instance;
        if (coaster != null)
        {
            coaster.onCrash += OnCrash;
            subscribedCoaster = coaster;
        }

        if (!resetSubscribed)
        {
            GameEvents.onReset += OnReset;
            resetSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedCoaster != null)
        {
            subscribedCoaster.onCrash -= OnCrash;
        }

        subscribedCoaster = null;
        if (resetSubscribed)
        {
            GameEvents.onReset -= OnReset;
            resetSubscribed = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (targets.Count == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        var count = 0;
        foreach (var target in targets)
        {
            if (target != null)
            {
                sum += target.Position;
                count++;
            }
        }

        if (count > 0)
        {
            Transform.Position = new Vector3(sum.X / count, 0, sum.Z / count);
        }
    }

    protected override void Update()
    {
        if (!isCameraActive)
        {
            return;
        }

        // A stopped clock (time scale 0) says nothing about the bodies' speed.
        var dt = Time.DeltaTime;
        if (dt <= 0)
        {
            return;
        }

        var position = Transform.Position;
        var v = Vector3.Distance(lastPosition, position) / dt;
        lastPosition = position;
        smoothedVelocity += (v - smoothedVelocity) * Math.Clamp(dt * 5, 0, 1);
        if (smoothedVelocity < SettledSpeed)
        {
            Settle();
        }
    }

    internal void OnCrash()
    {
        targets.Clear();
        var coaster = Rollercoaster.instance;
        if (coaster != null)
        {
            // Cart by cart, seat by seat, as the coaster lists them, without an enumerator over both.
            foreach (var cart in coaster.carts)
            {
                var seated = cart.passengers;
                for (var i = 0; i < seated.Count; i++)
                {
                    var passenger = seated[i];
                    if (passenger.hips != null)
                    {
                        targets.Add(passenger.hips.Transform);
                    }
                }
            }
        }

        var camera = SimpleCameraFollow.instance;
        if (camera != null)
        {
            camera.target = Transform;
            camera.ApplyPreset(PassengersPreset);
        }

        isCameraActive = true;
        lastPosition = Transform.Position;
        smoothedVelocity = StartSpeed;
    }

    private void OnReset()
    {
        isCameraActive = false;
        targets.Clear();
        if (distanceFlag != null)
        {
            distanceFlag.SetActive(false);
        }

        FXManager.CleanGore();
    }

    private void Settle()
    {
        Debug.Log("Camera finished following", this);
        targets.Clear();
        var camera = SimpleCameraFollow.instance;
        if (camera != null)
        {
            camera.useFixedUpdate = false;
        }

        isCameraActive = false;

        // The nearest and the farthest landed passenger, as a stable sort by z would give them: the first of the
        // nearest, the last of the farthest.
        var coaster = Rollercoaster.instance;
        Transform? first = null;
        Transform? farthest = null;
        if (coaster != null)
        {
            foreach (var cart in coaster.carts)
            {
                var seated = cart.passengers;
                for (var i = 0; i < seated.Count; i++)
                {
                    var p = seated[i];
                    if (p.isDisabled || p.hips == null)
                    {
                        continue;
                    }

                    var hips = p.hips.Transform;
                    var z = hips.Position.Z;
                    if (first == null || z < first.Position.Z)
                    {
                        first = hips;
                    }

                    if (farthest == null || z >= farthest.Position.Z)
                    {
                        farthest = hips;
                    }
                }
            }
        }

        fatalities = coaster != null ? coaster.numPassengers : 0;
        if (first == null || farthest == null)
        {
            // Nobody is left to measure: the ride still ends, so the results lead back to the menu.
            farthestDistance = 0;
            moneyEarned = 0;
            Complete();
            return;
        }

        var sweep = SweepTime(first.Position, farthest.Position);
        if (sweep >= TimerCompletion)
        {
            SimpleTimer.Create(TimerCompletion, Complete);
        }

        var moves = NextSweep();
        moves.Begin(Transform.Position, first, farthest, sweep);
        SimpleAnimation.Animate(0.5f, 0, SimpleAnimation.TimeStep.SMOOTH, moves.ToFarthest);
        SimpleAnimation.Animate(sweep, 0.5f, SimpleAnimation.TimeStep.SMOOTH, moves.Back, moves.Ended);

        var ruler = Ruler.instance;
        farthestDistance = ruler != null ? ruler.MeasureDistance(farthest.Position) : 0;
        var manager = RollercoasterManager.instance;
        var income = manager != null && manager.incomeUpgrade != null ? manager.incomeUpgrade.GetAffect() : 0;
        moneyEarned = Payout(income, farthestDistance, fatalities);
        PlaceFlag(farthest.Position);
    }

    private static Vector3 Beyond(Transform farthest) => new(0, 0, farthest.Position.Z + 1);

    private static void Complete() => GameEvents.EnterLevelComplete(GameEvents.FinishState.WIN);

    private void PlaceFlag(Vector3 at)
    {
        if (distanceFlag == null)
        {
            return;
        }

        distanceFlag.SetActive(true);
        distanceFlag.Transform.Position = new Vector3(at.X, 0, at.Z);
        NumberText.Show(distanceFlag.GetComponentInChildren<TextMesh>(), "", farthestDistance, "m");
    }

    // A sweep still running (a long one runs on past the results) keeps its own; a finished one serves the next ride.
    private Sweep NextSweep()
    {
        foreach (var s in sweeps)
        {
            if (!s.running)
            {
                return s;
            }
        }

        var made = new Sweep(this);
        sweeps.Add(made);
        return made;
    }

    /// <summary>The camera's moves after the settle: out beyond the farthest passenger, then back to the nearest; its calls made once.</summary>
    private sealed class Sweep
    {
        public readonly Action<float> ToFarthest;
        public readonly Action<float> Back;
        public readonly Action Ended;
        public bool running;

        private Vector3 from;
        private Transform? first;
        private Transform? farthest;
        private float time;

        public Sweep(RideCrashManager owner)
        {
            ToFarthest = t =>
            {
                if (owner && farthest)
                {
                    owner.Transform.Position = Vector3.Lerp(from, Beyond(farthest!), Math.Clamp(t, 0, 1));
                }
            };
            Back = t =>
            {
                if (owner && farthest && first)
                {
                    owner.Transform.Position = Vector3.Lerp(Beyond(farthest!), new Vector3(0, 0, first!.Position.Z), t);
                }
            };
            Ended = () =>
            {
                running = false;
                if (time < TimerCompletion)
                {
                    Complete();
                }
            };
        }

        public void Begin(Vector3 start, Transform nearest, Transform farthestOne, float seconds)
        {
            running = true;
            from = start;
            first = nearest;
            farthest = farthestOne;
            time = seconds;
        }
    }

    private sealed class Results
    {
        public int fatalities;
        public float farthestDistance;
        public double moneyEarned;
    }
}

using System.Numerics;
using Engine;

/// <summary>
/// The train: carts made from templates, filled with passengers up to the passenger upgrade, placed behind one another
/// along the track spline and driven down it while the game is PLAYING. Past the track's end it crashes: the carts
/// are launched one after another on game-time timers, each throwing out its passengers a little later.
/// </summary>
/// <remarks>
/// Main thread only. The speed only grows during a ride; launches and ejections run from the timers' walk, so they
/// stand still while the game time does.
/// </remarks>
public sealed class Rollercoaster : SafeInstancedComponent<Rollercoaster>
{
    public const float CartLaunchInterval = 0.1f;
    public const float EjectDelay = 0.1f;

    public RollercoasterCart? frontCartTemplate;
    public RollercoasterCart? regularCartTemplate;
    public int maxCarts = 10;
    public float acceleration = 100;

    /// <summary>Raised once per ride, when the coaster passes the track's end.</summary>
    public event Action? onCrash;

    public Spline? trackSpline;

    /// <summary>Front cart first; carts are only ever added.</summary>
    public readonly List<RollercoasterCart> carts = [];

    private readonly List<(Action Launch, Action Eject)> cartCalls = [];

    // Where each cart goes along the track, kept so moving the train every frame allocates nothing.
    private float[] cartDistances = [];
    private Vector3[] cartPositions = [];
    private Vector3[] cartTangents = [];

    public float distanceAlongSpline;

    private RollercoasterTrackBuilder? subscribedBuilder;
    private bool resetSubscribed;

    public float speed { get; set; } = 1;

    public bool isCrashed { get; set; }

    public int numCarts => carts.Count;

    public RollercoasterCart lastCart => carts.Count > 0 ? carts[^1] : throw new InvalidOperationException("Rollercoaster: there is no cart yet.");

    public int numPassengers
    {
        get
        {
            // A loop: LINQ's sum would box the list's enumerator, and the crash's settle reads this.
            var sum = 0;
            foreach (var cart in carts)
            {
                sum += cart.numPassengers;
            }

            return sum;
        }
    }

    /// <summary>Every seated passenger, cart by cart from the front, seats in order.</summary>
    public IEnumerable<RollercoasterPassenger> passengers => carts.SelectMany(static c => c.passengers);

    /// <summary>Adds a cart without passengers, or answers false once <see cref="maxCarts"/> are there.</summary>
    public bool AddCart()
    {
        if (carts.Count >= maxCarts)
        {
            return false;
        }

        var template = carts.Count == 0 ? frontCartTemplate : regularCartTemplate;
        if (template == null)
        {
            Debug.LogError("Rollercoaster: a cart template is missing; no cart is added.", this);
            return false;
        }

        var cart = Instantiate(template);
        cart.GameObject.SetActive(true);
        cart.Transform.SetParent(Transform, worldPositionStays: false);
        carts.Add(cart);
        return true;
    }

    /// <summary>Seats one more passenger in the last cart, or adds a cart (seating nobody) when it is full.</summary>
    public bool AddPassenger()
    {
        if (carts.Count == 0)
        {
            return AddCart();
        }

        return lastCart.AddPassenger() || AddCart();
    }

    /// <summary>Fills the coaster up to the passenger upgrade's level + 1; never removes anyone.</summary>
    public void Refresh()
    {
        var wanted = PassengerLevel() + 1;
        var added = true;
        while (added && numPassengers < wanted)
        {
            added = AddPassenger();
        }

        SetMinimumDistance();
    }

    /// <summary>Puts the last cart at half its own gap from the track's start, the others ahead of it.</summary>
    public void SetMinimumDistance()
    {
        var distance = 0f;
        for (var i = 0; i < carts.Count - 1; i++)
        {
            distance += carts[i].distanceToNextCart;
        }

        if (carts.Count > 0)
        {
            distance += lastCart.distanceToNextCart * 0.5f;
        }

        distanceAlongSpline = distance;
        RefreshCartPositions();
    }

    public void RefreshCartPositions()
    {
        var spline = trackSpline;
        if (spline == null)
        {
            return;
        }

        if (cartDistances.Length < carts.Count)
        {
            cartDistances = new float[carts.Count];
            cartPositions = new Vector3[carts.Count];
            cartTangents = new Vector3[carts.Count];
        }

        var d = distanceAlongSpline;
        for (var i = 0; i < carts.Count; i++)
        {
            cartDistances[i] = d;
            d -= carts[i].distanceToNextCart;
        }

        spline.InterpolateAtDistances(cartDistances.AsSpan(0, carts.Count), cartPositions, cartTangents);
        for (var i = 0; i < carts.Count; i++)
        {
            carts[i].Transform.SetPositionAndRotation(cartPositions[i], Rotations.LookRotation(cartTangents[i], Vector3.UnitY));
        }
    }

    /// <summary>Back at the start of the current track, seated, with speed 2; the camera follows the front cart.</summary>
    public void ResetCoaster()
    {
        var builder = RollercoasterTrackBuilder.instance;
        trackSpline = builder != null ? builder.masterTrackSpline : null;
        foreach (var cart in carts)
        {
            cart.ResetCart();
        }

        SetMinimumDistance();
        speed = 2;
        isCrashed = false;
        var camera = SimpleCameraFollow.instance;
        if (camera != null && carts.Count > 0)
        {
            camera.target = carts[0].Transform;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        var builder = RollercoasterTrackBuilder.instance;
        if (builder != null)
        {
            builder.onTrackBuilt += ResetCoaster;
            subscribedBuilder = builder;
        }

        GameEvents.onReset += ResetCoaster;
        resetSubscribed = true;
        AddCart();
        AddPassenger();
    }

    protected override void OnDestroy()
    {
        if (subscribedBuilder != null)
        {
            subscribedBuilder.onTrackBuilt -= ResetCoaster;
        }

        subscribedBuilder = null;
        if (resetSubscribed)
        {
            GameEvents.onReset -= ResetCoaster;
            resetSubscribed = false;
        }
    }

    protected override void Update()
    {
        var spline = trackSpline;
        if (GameEvents.state != GameEvents.State.PLAYING || isCrashed || spline == null || carts.Count == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        speed += SlopeTerm() * acceleration * dt;
        distanceAlongSpline += speed * dt;
        if (distanceAlongSpline > spline.Length)
        {
            Crash();
        }

        RefreshCartPositions();
    }

    /// <summary>The carts' mean of s x (1 − h·F); a unit heading always gives s = +1, so the speed never falls.</summary>
    public float SlopeTerm()
    {
        if (carts.Count == 0)
        {
            return 0;
        }

        var sum = 0f;
        foreach (var cart in carts)
        {
            sum += SlopeTerm(cart.Transform.Forward);
        }

        return sum / carts.Count;
    }

    public static float SlopeTerm(Vector3 heading)
    {
        var sign = 1 - Vector3.Dot(heading, Vector3.UnitY) >= 0 ? 1f : -1f;
        return sign * (1 - Vector3.Dot(heading, Vector3.UnitZ));
    }

    private void Crash()
    {
        isCrashed = true;
        onCrash?.Invoke();
        for (var i = 0; i < carts.Count; i++)
        {
            SimpleTimer.Create(i * CartLaunchInterval, CallsOf(i).Launch);
        }
    }

    /// <summary>The timer calls of the cart at an index, made once: a crash then starts its timers without allocating.</summary>
    private (Action Launch, Action Eject) CallsOf(int index)
    {
        while (cartCalls.Count <= index)
        {
            var cart = carts[cartCalls.Count];
            var calls = new CartCalls();
            calls.Launch = () => Launch(cart, calls.Eject!);
            calls.Eject = () => Eject(cart);
            cartCalls.Add((calls.Launch, calls.Eject));
        }

        return cartCalls[index];
    }

    private void Launch(RollercoasterCart cart, Action eject)
    {
        if (cart == null)
        {
            return;
        }

        FXManager.MakeSparks(cart.Transform.Position);
        var r = GameRandom.Range(5f, 10f);
        var u = GameRandom.InsideUnitSphere;
        var force = (cart.Transform.Forward * speed * 0.02f) + (Vector3.UnitY * r);
        cart.EnablePhysics(force, (u * 2) + new Vector3(8, 0, 0));
        SimpleTimer.Create(EjectDelay, eject);
    }

    private void Eject(RollercoasterCart cart)
    {
        if (cart == null)
        {
            return;
        }

        var r = GameRandom.Range(5f, 7f);
        var u = GameRandom.InsideUnitSphere;
        var k = GameRandom.Range(5f, 15f);
        var force = (Vector3.UnitZ * speed * 0.5f) + (Vector3.UnitY * r);
        cart.EjectPassengers(force, u * k * 10);
    }

    private sealed class CartCalls
    {
        public Action? Launch;
        public Action? Eject;
    }

    private static int PassengerLevel() => RollercoasterManager.LevelOf(static m => m.numPassengersUpgrade);
}

public sealed partial class RollercoasterManager
{
    public const string MenuPreset = "menu";
    public const string RidingPreset = "riding";

    /// <summary>
    /// Each delegate is stored with the upgrade it was added to, because the public upgrade fields
    /// can be swapped later and UnwireScene must unsubscribe from the same object.
    /// </summary>
    private Action? wiredRefresh;
    private Upgrade? wiredTrackLength;
    private Action? wiredFill;
    private Upgrade? wiredPassengers;
    private bool presetsSubscribed;

    /// <summary>
    /// Wires the upgrades to the track and their buttons, builds the first track and enters the menu. The order fixes
    /// what the player sees at start.
    /// </summary>
    protected override void Start()
    {
        var builder = RollercoasterTrackBuilder.instance;
        if (trackLengthUpgrade != null && builder != null)
        {
            wiredRefresh = builder.Refresh;
            wiredTrackLength = trackLengthUpgrade;
            trackLengthUpgrade.onLevelChanged += wiredRefresh;
        }

        Bind(trackLengthButton, trackLengthUpgrade);
        if (builder != null)
        {
            // Loading the saved levels raises no onLevelChanged, so the subscription above has not
            // built anything yet; the first track needs this direct call.
            builder.BuildTrack();
        }

        var coaster = Rollercoaster.instance;
        if (numPassengersUpgrade != null && coaster != null)
        {
            wiredFill = coaster.Refresh;
            wiredPassengers = numPassengersUpgrade;
            numPassengersUpgrade.onLevelChanged += wiredFill;
        }

        Bind(numPassengersButton, numPassengersUpgrade);
        if (coaster != null)
        {
            // Called directly for the same reason. It seats up to the loaded level + 1 passengers:
            // level 3 asks for 4, as far as maxCarts allows.
            coaster.Refresh();
        }

        Bind(incomeButton, incomeUpgrade);
        // Comes last because ResetCoaster, an onReset handler, takes the built track's spline and
        // places the carts that exist by then.
        GameEvents.EnterReset();
    }

    private static void Bind(UIPurchaseableButton? button, Upgrade? upgrade)
    {
        if (button != null && upgrade != null)
        {
            button.SetPurchasableItem(upgrade);
        }
    }

    /// <summary>
    /// OnWake calls this, so the menu preset is already listening when Start enters the reset. The
    /// flag keeps a repeated call from subscribing twice.
    /// </summary>
    private void SubscribeCameraPresets()
    {
        if (!presetsSubscribed)
        {
            GameEvents.onReset += ApplyMenuPreset;
            GameEvents.onEnterGameplay += ApplyRidingPreset;
            presetsSubscribed = true;
        }
    }

    /// <summary>
    /// Called from OnDestroy. Clearing the flag and the fields makes a second call do nothing.
    /// </summary>
    private void UnwireScene()
    {
        if (presetsSubscribed)
        {
            GameEvents.onReset -= ApplyMenuPreset;
            GameEvents.onEnterGameplay -= ApplyRidingPreset;
            presetsSubscribed = false;
        }

        if (wiredTrackLength != null)
        {
            wiredTrackLength.onLevelChanged -= wiredRefresh;
        }

        if (wiredPassengers != null)
        {
            wiredPassengers.onLevelChanged -= wiredFill;
        }

        wiredRefresh = null;
        wiredTrackLength = null;
        wiredFill = null;
        wiredPassengers = null;
    }

    private static void ApplyMenuPreset() => ApplyPreset(MenuPreset);

    private static void ApplyRidingPreset() => ApplyPreset(RidingPreset);

    private static void ApplyPreset(string id)
    {
        // Looked up on each call, so the preset goes to the current camera, or nowhere if there is
        // none.
        var camera = SimpleCameraFollow.instance;
        if (camera != null)
        {
            camera.ApplyPreset(id);
        }
    }
}

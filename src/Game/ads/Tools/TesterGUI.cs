using System.Numerics;
using Engine;
using Maltrove.Firebase;

namespace Tavrin.HyperCasual;

/// <summary>
/// The hidden tester overlay: invisible until the screen's corners are tapped in turn (lower left, lower right,
/// upper right, upper left), then a column of test buttons that call the facade. Only made in a development build.
/// </summary>
/// <remarks>Main thread.</remarks>
public class TesterGUI : Behaviour, IOverlayDrawer
{
    /// <summary>How close to a corner, in pixels, a tap counts as that corner.</summary>
    public const float CornerSize = 96;

    private const float ButtonWidth = 260;
    private const float ButtonHeight = 56;
    private const float Gap = 10;

    private static readonly (string Label, Action Run)[] Buttons =
    [
        ("Show banner", Pellum.ShowBanner),
        ("Hide banner", Pellum.HideBanner),
        ("Show interstitial", () => Pellum.ShowInterstitial("tester")),
        ("Show rewarded video", () => Pellum.ShowRewarded("tester")),
        ("Fetch remote config", () => PellumServices.Get<IFirebaseRemoteConfigService>()?.FetchRemoteConfig()),
        ("Send test event", () => PellumServices.Get<IFirebaseService>()?.LogEvent("tester_event")),
        ("Test crash", static () => throw new InvalidOperationException("Tester crash")),
        ("Close", static () => { }),
    ];

    private int cornersTapped;

    /// <summary>The overlay may be made: a development build only, whatever the remote switch says.</summary>
    public static bool DevelopmentAllowed => GameEngine.RequireCurrent().Options.IsEditor;

    /// <summary>The buttons show.</summary>
    public bool IsOpen { get; private set; }

    public int OverlayOrder => int.MaxValue - 2;

    public void DrawOverlay(OverlayCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!IsOpen)
        {
            return;
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            var rect = ButtonRect(i, canvas.Height);
            canvas.FillRect(rect, new Color(0.1f, 0.1f, 0.1f, 0.85f));
            canvas.DrawText(Buttons[i].Label, new Vector2(rect.X + 14, rect.Y + 16), 22, Color.White);
        }
    }

    protected override void OnEnable() => GameEngine.RequireCurrent().Module<RenderModule>().AddOverlay(this);

    protected override void OnDisable() => GameEngine.RequireCurrent().Module<RenderModule>().RemoveOverlay(this);

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        var point = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        if (IsOpen)
        {
            Press(point);
            return;
        }

        cornersTapped = Corner(point) == cornersTapped ? cornersTapped + 1 : Corner(point) == 0 ? 1 : 0;
        if (cornersTapped == 4)
        {
            cornersTapped = 0;
            IsOpen = true;
        }
    }

    private static Rect ButtonRect(int index, int screenHeight) =>
        new(20, screenHeight - 40 - ((index + 1) * (ButtonHeight + Gap)), ButtonWidth, ButtonHeight);

    // 0 lower left, 1 lower right, 2 upper right, 3 upper left, -1 elsewhere.
    private static int Corner(Vector2 point)
    {
        var right = point.X >= Screen.Width - CornerSize;
        var left = point.X <= CornerSize;
        var top = point.Y >= Screen.Height - CornerSize;
        var bottom = point.Y <= CornerSize;
        return (left, right, top, bottom) switch
        {
            (true, _, _, true) => 0,
            (_, true, _, true) => 1,
            (_, true, true, _) => 2,
            (true, _, true, _) => 3,
            _ => -1,
        };
    }

    private void Press(Vector2 point)
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (ButtonRect(i, Screen.Height).Contains(point))
            {
                if (Buttons[i].Label == "Close")
                {
                    IsOpen = false;
                }

                Buttons[i].Run();
                return;
            }
        }
    }
}

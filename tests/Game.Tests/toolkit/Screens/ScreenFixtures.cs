using Engine;

namespace Game.Tests.Toolkit.Screens;

/// <summary>Screens under a canvas, with an animator whose "Show" and "Hide" clips last half a second and call back by name at their end.</summary>
internal static class ScreenFixtures
{
    public const float ClipLength = 0.5f;

    public static AnimatorController ScreenController()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", new AnimationClip { length = ClipLength, loop = true });
        layer.AddState("Show", Clip("OnShowAnimationFinished"));
        layer.AddState("Hide", Clip("OnHideAnimationFinished"));
        layer.defaultState = "Idle";
        return controller;
    }

    /// <summary>A screen of type <typeparamref name="T"/> on an inactive object, so its fields can be set before it wakes.</summary>
    public static T Screen<T>(bool animated = true, bool startHidden = true, Action<T>? setUp = null)
        where T : UIBaseScreen
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Screen");
        go.Transform.SetParent(canvas.Transform, false);
        go.SetActive(false);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(go.Transform, false);
        if (animated)
        {
            go.AddComponent<Animator>().Controller = ScreenController();
        }

        var screen = go.AddComponent<T>();
        screen.panel = panel;
        screen.startHidden = startHidden;
        setUp?.Invoke(screen);
        go.SetActive(true);
        return screen;
    }

    public static string StateOf(UIBaseScreen screen) => screen.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name;

    private static AnimationClip Clip(string eventName)
    {
        var clip = new AnimationClip { length = ClipLength };
        clip.AddEvent(ClipLength, eventName);
        return clip;
    }
}

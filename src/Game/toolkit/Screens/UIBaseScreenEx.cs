using Engine;

/// <summary>A screen that also switches scene objects: <see cref="sceneObjects"/> are on while it is shown, <see cref="inverseSceneObjects"/> off.</summary>
public class UIBaseScreenEx : UIBaseScreen
{
    public List<GameObject> sceneObjects = [];
    public List<GameObject> inverseSceneObjects = [];

    public override void Show()
    {
        SetAll(sceneObjects, true);
        SetAll(inverseSceneObjects, false);
        base.Show();
    }

    public override void OnHideAnimationFinished()
    {
        SetAll(sceneObjects, false);
        SetAll(inverseSceneObjects, true);
        base.OnHideAnimationFinished();
    }

    protected override void OnWake()
    {
        SetAll(sceneObjects, !startHidden);
        base.OnWake();
    }

    private static void SetAll(List<GameObject> list, bool active)
    {
        foreach (var go in list)
        {
            if (go != null)
            {
                go.SetActive(active);
            }
        }
    }
}

using Engine;

/// <summary>Targets of animation events by name that switch an object on or off or destroy it.</summary>
public sealed class AnimCallbacks : Behaviour
{
    /// <summary>The object the events act on; its own object when not set.</summary>
    public GameObject? referenceObject;

    public Animator? anim;

    public void DisableObject()
    {
        if (referenceObject != null)
        {
            referenceObject.SetActive(false);
        }
    }

    public void EnableObject()
    {
        if (referenceObject != null)
        {
            referenceObject.SetActive(true);
        }
    }

    public void DestroyObject() => Destroy(referenceObject);

    protected override void Awake()
    {
        if (referenceObject == null)
        {
            referenceObject = GameObject;
        }

        anim = GetComponent<Animator>();
    }
}

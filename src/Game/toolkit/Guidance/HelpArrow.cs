using System.Numerics;
using Engine;

/// <summary>
/// Guidance arrows: each points from this object at a world target until its completion test passes (then its
/// callback runs) or its target is gone. An arrow joins in the late step after its <see cref="Show"/>, and hides
/// while its target is within <see cref="disappearRadius"/>.
/// </summary>
/// <remarks>Main thread only; the instance is kept per engine.</remarks>
public partial class HelpArrow : Behaviour
{
    private const float ReachedDistance = 1f;

    private static readonly EngineLocal<HelpArrow?> _instance = new();

    /// <summary>The arrow template, hidden when this wakes.</summary>
    public GameObject? helperArrow;
    public float disappearRadius = 3f;

    [NonSerialized]
    public List<ArrowTarget> targets = [];

    [NonSerialized]
    public List<ArrowTarget> toAdd = [];

    [NonSerialized]
    private readonly List<ArrowTarget> finished = [];

    public static HelpArrow? instance
    {
        get
        {
            var current = _instance.Value;
            return current != null ? current : null;
        }
    }

    /// <summary>
    /// Points an arrow at <paramref name="target"/> until <paramref name="complete"/> answers true (by default: the
    /// local player is within 1 unit of it). Does nothing while an arrow with this id is shown.
    /// </summary>
    public static void Show(string id, Transform target, Func<bool>? complete = null, Color? color = null, Action? callback = null)
    {
        var self = instance;
        if (self == null)
        {
            Debug.LogWarning("HelpArrow: there is no help arrow in the scene to show \"" + id + "\"");
            return;
        }

        self.Add(id, target, complete, color, callback);
    }

    protected override void Awake()
    {
        _instance.Value = this;
        if (helperArrow != null)
        {
            helperArrow.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        targets.AddRange(toAdd);
        toAdd.Clear();

        finished.Clear();
        foreach (var record in targets)
        {
            if (Passed(record))
            {
                // Marked first, so a callback that throws cannot make the arrow complete a second time.
                finished.Add(record);
                Destroy(record.arrow);
                try
                {
                    record.onComplete?.Invoke();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, this);
                }
            }
        }

        targets.RemoveAll(r => finished.Contains(r) || DropIfTargetGone(r));
        finished.Clear();

        var here = Transform.Position;
        foreach (var record in targets)
        {
            if (record.arrow == null)
            {
                continue;
            }

            var to = record.target!.Position;
            if (Vector3.Distance(here, to) < disappearRadius)
            {
                record.arrow.SetActive(false);
            }
            else
            {
                record.arrow.SetActive(true);
                record.arrow.Transform.LookAt(to, Vector3.UnitY);
            }
        }
    }

    // A test that throws counts as not passed; the other arrows go on.
    private bool Passed(ArrowTarget record)
    {
        try
        {
            return record.isComplete();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
            return false;
        }
    }

    private static bool DropIfTargetGone(ArrowTarget record)
    {
        if (record.target != null)
        {
            return false;
        }

        Destroy(record.arrow);
        return true;
    }

    private static bool PlayerReached(Transform target)
    {
        var player = PlayerCharacter.localPlayer;
        return player != null && target != null && Vector3.Distance(player.Transform.Position, target.Position) < ReachedDistance;
    }

    private void Add(string id, Transform target, Func<bool>? complete, Color? color, Action? callback)
    {
        foreach (var record in targets)
        {
            if (record.id == id)
            {
                return;
            }
        }

        GameObject? arrow = null;
        if (helperArrow != null)
        {
            arrow = Instantiate(helperArrow, Transform, false);
            arrow.SetActive(true);
            var renderer = arrow.GetComponentInChildren<MeshRenderer>();
            if (color is { } c && renderer != null)
            {
                renderer.Material.Color = c;
            }
        }

        toAdd.Add(new ArrowTarget
        {
            id = id,
            target = target,
            isComplete = complete ?? (() => PlayerReached(target)),
            onComplete = callback,
            arrow = arrow,
        });
    }
}

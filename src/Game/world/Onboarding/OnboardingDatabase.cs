using Engine;
using Tolm.Core;

/// <summary>
/// The tutorial's steps. Their flags are one record (store "onboarding", key "steps"), written whenever a step begins
/// or completes and read when the database wakes; before the first frame it resumes the started steps and, when so
/// set, begins the first one.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class OnboardingDatabase : BaseComponentTypeDatabase<OnboardingStep>
{
    public const string Store = "onboarding";
    public const string StepsKey = "steps";

    public bool automaticallyBeginOnboarding;
    public OnboardingStepReference firstStep = new();

    public static bool isAllOnboardingCompleted
    {
        get
        {
            var database = instance;
            return database == null || database.list.TrueForAll(s => s == null || s.isCompleted);
        }
    }

    public void SaveOnStart(Transform? location) => Save();

    public override void Save() => Database.Write<JSONNode>(Store, StepsKey, SerializeJSON());

    public override void Load() => DeserializeJSON(Database.Read<JSONNode>(Store, StepsKey, "{}"));

    public override JSONNode SerializeJSON()
    {
        var array = new JSONArray();
        foreach (var step in list)
        {
            if (step != null)
            {
                array.Add(step.SerializeJSON());
            }
        }

        return array;
    }

    public override void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Count == 0)
        {
            return;
        }

        foreach (var element in data.Children)
        {
            if (!element.HasKey("type"))
            {
                continue;
            }

            var step = list.Find(s => s != null && string.Equals(s.type, element["type"].Value, StringComparison.Ordinal));
            if (step != null)
            {
                step.DeserializeJSON(element);
            }
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Load();
        foreach (var step in list)
        {
            if (step != null)
            {
                step.onStarted += SaveOnStart;
            }
        }

        foreach (var step in list)
        {
            if (step != null)
            {
                step.onCompleted += Save;
            }
        }
    }

    protected override void Start()
    {
        var resumed = new List<OnboardingStep>();
        foreach (var step in list)
        {
            if (step != null && step.isStarted && !step.isCompleted)
            {
                step.Begin(null);
                resumed.Add(step);
            }
        }

        if (!automaticallyBeginOnboarding)
        {
            return;
        }

        // A first step the resume has just begun is not begun a second time.
        var first = firstStep.data;
        if (first == null)
        {
            Debug.LogError("The onboarding's first step \"" + firstStep.type + "\" is not in its list", this);
            return;
        }

        if (!first.isCompleted && !resumed.Contains(first))
        {
            first.Begin(null);
        }
    }
}

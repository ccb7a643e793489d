using Engine;

namespace Tolm.Core;

/// <summary>A helper on a step's object: it decides when the step is done and shows its message and progress.</summary>
public class BaseOnboardingHelper : Behaviour
{
    [NonSerialized]
    public OnboardingStep? step;

    public virtual void OnStarted(Transform? location) => UpdateUI();

    public virtual void OnCompleted()
    {
    }

    /// <summary>The progress to show, 0 to 1; -1 for none.</summary>
    public virtual float GetPercentage() => -1;

    public void UpdateUI()
    {
        if (step != null)
        {
            UpdateUI(step.uiMessage);
        }
    }

    public void UpdateUI(string? msg)
    {
        if (step == null || step.isCompleted)
        {
            return;
        }

        step.SetMessage(msg);
        var screen = UIOnboardingMessage.instance;
        if (screen != null)
        {
            screen.SetProgress(GetPercentage());
        }
    }

    protected virtual void OnWake()
    {
        step = GameObject.GetComponent<OnboardingStep>();
        if (step == null)
        {
            Debug.LogError("An onboarding helper needs an OnboardingStep on its object", this);
            return;
        }

        step.onStarted += OnStarted;
        step.onCompleted += OnCompleted;
    }

    // Sealed so a derived wake step cannot skip finding the step; derived helpers extend OnWake.
    protected sealed override void Awake() => OnWake();

    protected override void OnDestroy()
    {
        if (step != null)
        {
            step.onStarted -= OnStarted;
            step.onCompleted -= OnCompleted;
        }
    }
}

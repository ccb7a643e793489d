using Tolm.Core;

/// <summary>A reference to an onboarding step by id; the step found first is kept.</summary>
public class OnboardingStepReference : BaseComponentTypeReference<OnboardingStep>
{
    public OnboardingStepReference()
    {
    }

    public OnboardingStepReference(string? type)
        : base(type)
    {
    }

    public override OnboardingStep? data
    {
        get
        {
            if (_instance == null)
            {
                _instance = OnboardingDatabase.Get(TypeOrNone());
            }

            return _instance;
        }
    }
}

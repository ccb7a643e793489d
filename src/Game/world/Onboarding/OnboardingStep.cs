using System.Globalization;
using Engine;
using Tolm.Core;

/// <summary>
/// One step of the tutorial: begun, it raises <see cref="onStarted"/> (its helpers start guiding) and shows its
/// message a second later; completed, it hides the message and can begin the next step. Its flags are saved by the
/// onboarding database.
/// </summary>
/// <remarks>Main thread only. Only completion is final: a completed step never begins again.</remarks>
public class OnboardingStep : BaseComponentType
{
    private const float MessageDelay = 1f;

    public string? uiMessage;
    public bool automaticNextStep;
    public OnboardingStepReference nextStep = new();
    public bool debug;
    public Action<Transform?>? onStarted;
    public Action? onCompleted;

    [NonSerialized]
    public bool isStarted;

    [NonSerialized]
    public bool isCompleted;

    public virtual void Begin(Transform? location)
    {
        if (debug)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnBoarding {0} BEGIN ({1})", type, isCompleted), this);
        }

        if (isCompleted)
        {
            return;
        }

        isStarted = true;
        onStarted?.Invoke(location);
        if (!string.IsNullOrEmpty(uiMessage))
        {
            CInvoker.InvokeDelayed(ShowMessage, MessageDelay, "");
        }
    }

    public virtual void Complete()
    {
        if (debug)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnBoarding {0} COMPLETE ({1}) ({2})", type, isStarted, isCompleted), this);
        }

        if (!isStarted || isCompleted)
        {
            return;
        }

        isCompleted = true;
        onCompleted?.Invoke();
        if (!string.IsNullOrEmpty(uiMessage))
        {
            var screen = UIOnboardingMessage.instance;
            if (screen != null)
            {
                screen.Hide();
            }
        }

        if (automaticNextStep)
        {
            var next = nextStep.data;
            if (next == null)
            {
                Debug.LogError("Onboarding step " + type + " has no next step \"" + nextStep.type + "\" to begin", this);
                return;
            }

            next.Begin(null);
        }
    }

    public void SetMessage(string? msg)
    {
        var screen = UIOnboardingMessage.instance;
        if (!string.IsNullOrEmpty(msg) && screen != null)
        {
            screen.Message = msg;
        }
    }

    public override JSONNode SerializeJSON() =>
        new JSONObject { ["type"] = type ?? "", ["isStarted"] = isStarted, ["isCompleted"] = isCompleted };

    public override void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.HasKey("isStarted"))
        {
            isStarted = data["isStarted"].AsBool;
        }

        if (data.HasKey("isCompleted"))
        {
            isCompleted = data["isCompleted"].AsBool;
        }
    }

    // A step completed within the second before its message is due must not bring the message back.
    private void ShowMessage()
    {
        var screen = UIOnboardingMessage.instance;
        if (this && isStarted && !isCompleted && screen != null)
        {
            screen.Show(uiMessage ?? "", false);
        }
    }
}

using Engine;

namespace Coaster.Content;

/// <summary>
/// The demo's screen: shows its panel through the animator's "Show" state, hides it with "Hide" when its button is
/// pressed or after a while, and comes back a second later; the slider drifts on its own until dragged and drives the
/// filled images and the value label.
/// </summary>
public sealed class UIDemoScreen : Behaviour
{
    public GameObject? panel;
    public Slider? slider;
    public Image? ring;
    public Image? bar;
    public Text? valueLabel;
    public UIParticleSystem? sparkle;
    public float shownSeconds = 3f;

    private Animator? animator;
    private float shownFor;
    private bool shown;
    private bool dragged;
    private float drift;

    /// <summary>The button's target, wired by the scene.</summary>
    public void OnClickHide()
    {
        if (sparkle != null)
        {
            sparkle.Play();
        }

        Hide();
    }

    /// <summary>Called by the "Show" clip at its last frame.</summary>
    public void OnShowAnimationFinished() => shown = true;

    /// <summary>Called by the "Hide" clip at its last frame.</summary>
    public void OnHideAnimationFinished()
    {
        if (panel != null)
        {
            panel.SetActive(false);
        }

        StartCoroutine(ShowAgain());
    }

    public void OnSliderChanged(float value)
    {
        if (ring != null)
        {
            ring.FillAmount = value;
        }

        if (bar != null)
        {
            bar.FillAmount = value;
        }

        if (valueLabel != null)
        {
            valueLabel.Value = "VALUE " + value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (slider != null)
        {
            OnSliderChanged(slider.Value);
        }

        Show();
    }

    protected override void Update()
    {
        if (slider != null)
        {
            dragged |= slider.IsPressed;
            if (!dragged)
            {
                drift += Time.DeltaTime;
                slider.Value = 0.5f + (0.4f * MathF.Sin(drift * 1.3f));
            }
        }

        if (shown)
        {
            shownFor += Time.DeltaTime;
            if (shownFor >= shownSeconds)
            {
                Hide();
            }
        }
    }

    private void Show()
    {
        if (panel != null)
        {
            panel.SetActive(true);
        }

        shownFor = 0;
        if (animator != null)
        {
            animator.Play("Show", -1, 0);
        }
    }

    private void Hide()
    {
        if (!shown)
        {
            return;
        }

        shown = false;
        if (animator != null)
        {
            animator.Play("Hide", -1, 0);
        }
    }

    private System.Collections.IEnumerator ShowAgain()
    {
        yield return new WaitForSeconds(1f);
        Show();
    }
}

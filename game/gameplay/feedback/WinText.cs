/*
 * Show sets the caption and plays a rate from 0 to 1, which OnRate, subscribed in OnSetup, passes
 * to the LivingText at each change.
 */
using Engine;
using Korvalet;

/// <summary>The win caption: shown with its characters revealed one after another over a second.</summary>
public sealed class WinText : Singleton<WinText>
{
    private readonly AnimatedFloat animRate = new(0f, CurveShape.Linear, 1f);
    private Text? text;
    private LivingText? anim;

    public AnimatedFloat Rate => animRate;

    public void Show(string caption)
    {
        if (text != null)
        {
            text.Value = caption;
            text.Enabled = true;
        }

        // Starting from 0 reveals a repeated caption anew.
        animRate.Play(0f, 1f);
    }

    public void Hide()
    {
        if (text != null)
        {
            // Only the text is switched off; a rate still playing is not stopped here.
            text.Enabled = false;
        }
    }

    private void OnSetup()
    {
        text = GetComponent<Text>();
        anim = GetComponent<LivingText>();
        animRate.onValueChanged += OnRate;
    }

    private void OnRate(float v)
    {
        if (anim != null)
        {
            anim.rate = v;
        }
    }
}

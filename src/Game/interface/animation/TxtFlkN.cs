using Engine;

namespace Game;

/// <summary>Flickers its text between its own colour and another for a while, on request.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class TxtFlkN : Behaviour
{
    public Text? text;
    public Color clrA = Color.White, clrB = Color.White, textColor = Color.White;
    public float delt = 0.5f;
    public float timer = 2f;
    public int lenghtN;
    public bool onEnableIt;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text) clrA = textColor = text!.Color;
    }

    /// <summary>Flickers to <paramref name="clr2"/> every <paramref name="dlt"/> seconds for <paramref name="t"/> seconds; ignored while flickering.</summary>
    public void StartFlick(Color clr2, float t, float dlt)
    {
        if (onEnableIt) return;
        clrB = clr2;
        delt = dlt;
        lenghtN = 0;
        onEnableIt = true;
        if (!text) return;
        timer = t;
        InvokeRepeating(nameof(Flick), 0f, delt);
    }

    public void Flick()
    {
        lenghtN++;
        if (timer < delt * lenghtN)
        {
            Show(clrA);
            CancelInvoke(nameof(Flick));
            onEnableIt = false;
            return;
        }
        Show(textColor == clrA ? clrB : clrA);
    }

    private void Show(Color c)
    {
        textColor = c;
        if (text) text!.Color = c;
    }
}

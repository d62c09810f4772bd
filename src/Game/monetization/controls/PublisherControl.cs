using Engine;

namespace Game;

/// <summary>
/// A control of the publisher's on a screen: each time it is shown it asks the host (its object's name, its answer
/// method, <see cref="TestValue"/>); the host's answer "-1" hides it. The host calls never fail the game.
/// </summary>
public abstract class PublisherControl : Behaviour
{
    public string TestValue = "-1";

    /// <summary>The click handler has been added (once for the control's life).</summary>
    public bool FirstEnable;

    protected abstract string HandshakeMethod { get; }
    protected abstract string AnswerMethod { get; }
    protected abstract string ReadyLog { get; }

    /// <summary>What a click does; null for a control whose button is switched off.</summary>
    protected abstract Action? Click { get; }

    protected override void OnEnable()
    {
        ShowAD(HandshakeMethod, SceneObject.Name, AnswerMethod, TestValue);
        var button = SceneObject.GetComponent<Button>();
        if (Click is null)
        {
            if (button.IsAlive()) button!.Interactable = false;
            return;
        }
        if (FirstEnable) return;
        FirstEnable = true;
        if (button.IsAlive()) button!.OnClick.AddListener(Click);
    }

    /// <summary>The host's answer: "-1" hides the control; any other value leaves it (the e-mail label shows it).</summary>
    protected void Answer(string? value)
    {
        if (value == "-1")
        {
            Log.Info(PublisherNames.HiddenLog + SceneObject.Name);
            SceneObject.SetActive(false);
            return;
        }
        Shown(value ?? "");
    }

    protected virtual void Shown(string value) { }

    /// <summary>Set-up of the control while the scene is authored.</summary>
    public virtual void Reset() => Log.Info(ReadyLog);

    /// <summary>A host method with the control's three text arguments.</summary>
    public void ShowAD(string method, string objectName, string answerMethod, string value)
    {
        try { ADSS.Host?.Call(method, [objectName, answerMethod, value]); }
        catch (Exception) { /* no host, or the host failed: the control stays as it is */ }
    }

    /// <summary>A host method without arguments.</summary>
    public void ShowAD(string method)
    {
        try { ADSS.Host?.Call(method); }
        catch (Exception) { }
    }
}

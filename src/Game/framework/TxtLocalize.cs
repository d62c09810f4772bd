using Engine;

namespace Game;

/// <summary>Puts the Russian or the English text on its object's text, then removes itself.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class TxtLocalize : Behaviour
{
    public string[]? RuEn;

    protected override void OnEnable()
    {
        if (RuEn is { Length: 2 })
        {
            var text = GetComponent<Text>();
            if (text.IsAlive()) text.Content = StaticData.RUL ? RuEn[0] : RuEn[1];
        }
        else Log.Warning("TextLocation error: RuEn is null");
        Destroy(this);
    }
}

using Engine;

namespace Game;

/// <summary>A hint picture's label in the player's language: its text by id, set when it wakes.</summary>
public sealed class HintText : Behaviour
{
    public string Id = "";

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Text>() is { } text) text.Content = GameText.Get(Id);
    }
}

using System.Collections.Immutable;
using Engine;

namespace Game;

/// <summary>A hint picture's label in the player's language: its text by id, set when it wakes.</summary>
public sealed class HintText : Behaviour
{
    /// <summary>The ids the hint pictures' templates name.</summary>
    public static readonly ImmutableArray<string> TemplateIds = ["tutorial.hint.look.gesture", "tutorial.hint.look.desk", "tutorial.hint.walk.gesture", "tutorial.hint.walk.desk", "tutorial.hint.walk2.gesture", "tutorial.hint.target.gesture", "tutorial.hint.target.desk", "tutorial.hint.shoot.gesture", "tutorial.hint.shoot.desk", "tutorial.hint.shoot3.gesture", "tutorial.hint.shoot3.desk", "tutorial.hint.move.gesture", "tutorial.hint.move.desk", "tutorial.hint.jump.gesture", "tutorial.hint.jump.desk"];

    public string Id = "";

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Text>() is { } text) text.Content = GameText.Get(Id);
    }
}

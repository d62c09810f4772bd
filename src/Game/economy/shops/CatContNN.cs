/*
 * Ties a button to a category id and listens for its clicks only while that id is 0 or more.
 */
using Engine;

namespace Game;

/// <summary>A category button of the older views.</summary>
[NotPlaced("the older shop views, replaced by the one shop window")]
public sealed class CatContNN : Behaviour
{
    public Button? CategoryButton;
    public SceneObject? LockObject;
    public Text? CategoryNameText;
    public RectTransform? selfRect;
    public int categoryID = -1;

    public void SetCategoryNumber(int id)
    {
        categoryID = id;
        if (!CategoryButton.IsAlive()) return;
        // Clearing first stops repeated calls from stacking listeners, and leaves the button with
        // none when the id is negative.
        CategoryButton.OnClick.RemoveAllListeners();
        if (id >= 0) CategoryButton.OnClick.AddListener(ButtonClick);
    }

    public void ButtonClick() { }
}

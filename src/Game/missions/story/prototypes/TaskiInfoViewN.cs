using Engine;

namespace Game;

/// <summary>One card of the task list: its description, greyed with a tick when the task is complete, and its icon.</summary>
public sealed class TaskiInfoViewN : Behaviour
{
    public static readonly Color CompleteColor = new(0.5f, 0.5f, 0.5f), OpenColor = Color.Black;

    public Text? DescriptionText;
    public Image? CompleteImage;
    public Image? TaskIcon;
    public RectTransform? rectTF;
    public TasksModel? model;

    protected override void Awake() => rectTF = SceneObject.Transform as RectTransform;

    public void SetModel(TasksModel task)
    {
        model = task;
        if (CompleteImage.IsAlive()) CompleteImage!.SceneObject.SetActive(task.isComplete);
        if (DescriptionText.IsAlive())
        {
            DescriptionText!.Content = task.Description;
            DescriptionText.Color = task.isComplete ? CompleteColor : OpenColor;
        }
    }
}

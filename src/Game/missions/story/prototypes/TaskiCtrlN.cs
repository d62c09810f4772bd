/*
 * Generates random tasks, makes a card for each and keeps the row filtered, sorted and packed.
 * Awake runs Generate and then ApplyMode; afterwards the mode button calls ChangeSortMode and the
 * order button ChangeOrderMode, and both end in Arrange. The order of taskViews is the order on
 * screen, and each card object's active flag says whether it is in the current mode.
 * ContentTransform and ViewTemplate must be assigned before the component wakes.
 */
using Engine;

namespace Game;

/// <summary>
/// The task list's prototype: a row of cards for a handful of generated placeholder tasks, shown by mode (active,
/// complete, all) and ordered by id either way with its two buttons.
/// </summary>
public sealed class TaskiCtrlN : Behaviour
{
    /// <summary>
    /// The values double as crntMod, which is cast to this type, and as the numbers ModeName
    /// switches on, so all three have to change together.
    /// </summary>
    public enum SortMode { ACTIVE = 0, COMPLETE = 1, ALL = 2 }
    public enum OrderMode { ASC = 0, DESC = 1 }
    public enum QuestType { KILLER, HIJACK, MADNESS, BOMBER }

    public const int MinTasks = 5, MaxTasks = 9;

    public Text? ChangeModeButtonText, TasksNumberText, TasksModeText, ButtonOrderText;
    public RectTransform? ButtonOrderTransform;
    public SortMode Mode = SortMode.ACTIVE;
    public int crntMod, modCount;
    public OrderMode Order = OrderMode.ASC;
    public List<TaskiInfoViewN> taskViews = [];
    public List<TasksModel> taskModels = [];
    public RectTransform? ContentTransform;
    public SceneObject? ViewTemplate;
    public Sprite?[] QuestIcons = [];
    public Sprite? DefaultQuestIcon;
    public SceneObject? CategoriesDropdown;
    /// <summary>
    /// The distance from one card's centre to the next, and so also the content's width per card.
    /// </summary>
    public float flSomeN = 320f;

    /// <summary>The mode names as the list shows them, in the language of the texts.</summary>
    public static string ModeName(int mode) => mode switch
    {
        0 => GameText.Get("tasks.mode.active"),
        1 => GameText.Get("tasks.mode.complete"),
        _ => GameText.Get("tasks.mode.all"),
    };

    public static string OrderName(OrderMode order) => order == OrderMode.ASC ? GameText.Get("tasks.order.asc") : GameText.Get("tasks.order.desc");

    protected override void Awake()
    {
        // Set before anything else, since the label below and ChangeSortMode take a remainder by
        // it and would divide by zero.
        modCount = 3;
        Generate();
        SetLabel(ChangeModeButtonText, ModeName((crntMod + 1) % modCount));
        ApplyMode();
    }

    protected override void OnEnable()
    {
        SetLabel(TasksModeText, ModeName(crntMod));
        SetLabel(ButtonOrderText, OrderName(Order));
    }

    private void Generate()
    {
        var random = Application.Random;
        // The upper bound of Next is exclusive, so the + 1 lets MaxTasks itself come up: 5 to 9
        // tasks.
        int n = random.Next(MinTasks, MaxTasks + 1);
        SetWidth(flSomeN * n);
        int complete = 0;
        for (int k = 1; k <= n; k++)
        {
            var model = new TasksModel
            {
                ID = k,
                Description = string.Format(System.Globalization.CultureInfo.InvariantCulture, GameText.Get("tasks.task"), k),
                Reward = random.Next(100, 500),
                Type = random.Next(0, 5),
            };
            // Drawn before the cap is looked at, so every task takes the same draws.
            bool even = random.Next(0, 100) % 2 == 0;
            // The count is compared before this task is added to it. With n = 5, n / 2 is 2, so
            // the test passes at counts 0, 1 and 2 and up to three tasks can be complete.
            model.isComplete = even && complete <= n / 2;
            if (model.isComplete) complete++;
            taskModels.Add(model);
            // Without a template the models are still made, but no card stands for them.
            if (!ViewTemplate.IsAlive()) continue;
            var card = EngineObject.Instantiate(ViewTemplate!);
            card.Name = "Task" + k;
            var view = card.GetComponent<TaskiInfoViewN>();
            if (!view.IsAlive()) { EditorDebugError.ComponentIsNull(typeof(TaskiCtrlN), typeof(TaskiInfoViewN), false); EngineObject.Destroy(card); continue; }
            if (ContentTransform.IsAlive()) card.Transform.SetParent(ContentTransform, false);
            // The copy of an inactive template wakes here, under its final parent, and its Awake
            // fills rectTF; the next line covers a card whose rectTF is still null.
            card.SetActive(true);
            view!.rectTF ??= card.Transform as RectTransform;
            view.SetModel(model);
            // Types run from 0 to 4; one beyond the end of QuestIcons gets the default icon, as
            // all do while that array is empty.
            if (view.TaskIcon.IsAlive()) view.TaskIcon!.Sprite = model.Type < QuestIcons.Length ? QuestIcons[model.Type] : DefaultQuestIcon;
            if (view.rectTF.IsAlive())
            {
                float height = ContentTransform.IsAlive() ? ContentTransform!.Size.Y : 0f;
                // Card 1 stands at x 170 and card 2 at 490; with a content height of 240, y is
                // 130. Arrange later rewrites x only, so the y set here lasts.
                view.rectTF!.AnchoredPosition = new System.Numerics.Vector2((k - 1 + 0.5f) * flSomeN + 10f, height * 0.5f + 10f);
                view.rectTF.LocalScale = System.Numerics.Vector3.One;
            }
            taskViews.Add(view);
        }
    }

    /// <summary>The next mode: its cards shown, the others hidden, the labels written.</summary>
    public void ChangeSortMode()
    {
        // Goes 0, 1, 2 and back to 0. The button names the mode after the current one, so in mode
        // 2 it shows the name of mode 0.
        crntMod = (crntMod + 1) % modCount;
        Mode = (SortMode)crntMod;
        ApplyMode();
        SetLabel(TasksModeText, ModeName(crntMod));
        SetLabel(ChangeModeButtonText, ModeName((crntMod + 1) % modCount));
    }

    /// <summary>The other order: the icon turned over and the cards ordered by id that way.</summary>
    public void ChangeOrderMode()
    {
        Order = Order == OrderMode.ASC ? OrderMode.DESC : OrderMode.ASC;
        if (ButtonOrderTransform.IsAlive()) ButtonOrderTransform!.LocalRotation *= MathX.Euler(0f, 0f, 180f);
        SetLabel(ButtonOrderText, OrderName(Order));
        // Sorts the whole list, hidden cards included, so the order still holds when another mode
        // brings them back.
        taskViews.Sort((a, b) => Order == OrderMode.ASC ? IdOf(a).CompareTo(IdOf(b)) : IdOf(b).CompareTo(IdOf(a)));
        Arrange();
    }

    /// <summary>The cards shown now, in list order.</summary>
    public IEnumerable<TaskiInfoViewN> Shown => taskViews.Where(v => v.IsAlive() && v.SceneObject.ActiveSelf);

    private void ApplyMode()
    {
        foreach (var v in taskViews)
        {
            bool done = v.model is { isComplete: true };
            // The flags have to be set before the count below, because Shown reads them each time
            // it is walked. With 7 tasks, 3 of them complete, ACTIVE leaves 4 cards and a width of
            // 1280.
            v.SceneObject.SetActive(Mode switch { SortMode.ACTIVE => !done, SortMode.COMPLETE => done, _ => true });
        }
        int shown = Shown.Count();
        SetWidth(flSomeN * shown);
        SetLabel(TasksNumberText, shown.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Arrange();
    }

    private void Arrange()
    {
        int i = 0;
        foreach (var v in Shown)
        {
            if (!v.rectTF.IsAlive()) continue;
            v.rectTF!.AnchoredPosition = new System.Numerics.Vector2((i + 0.5f) * flSomeN + 10f, v.rectTF.AnchoredPosition.Y);
            // Counts only the cards that were placed, so neither a hidden card nor one without a
            // transform leaves a gap in the row.
            i++;
        }
    }

    /// <summary>
    /// A card without a model counts as id 0 and sorts before the generated tasks, whose ids start
    /// at 1.
    /// </summary>
    private static int IdOf(TaskiInfoViewN v) => v.model?.ID ?? 0;

    private void SetWidth(float width)
    {
        if (ContentTransform.IsAlive()) ContentTransform!.SizeDelta = new System.Numerics.Vector2(width, ContentTransform.SizeDelta.Y);
    }

    private static void SetLabel(Text? label, string text)
    {
        if (label.IsAlive()) label!.Content = text;
    }
}

/*
 * Builds the loading panel, the scene camera and the game canvas as objects in code.
 * BuildInterface does the largest share: it makes the HUD, the pause screen and the fader in
 * drawing order, and hands the finished parts to GameMenu and UIGamePanel, which drive them later.
 * BuildCarControls adds the driving set, while Button and MenuButton make the single round and
 * flat buttons. Positions and sizes are in units of the 1280 by 720 reference canvas, given as
 * anchor, pivot, offset and size.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The interface and world pieces of the scenes, built in code as scene data.</summary>
public static class ScreensBuilder
{
    /// <summary>
    /// The canvas size the layout numbers are written for; BuildInterface gives it to the scaler,
    /// so changing it rescales the whole HUD.
    /// </summary>
    public static readonly Vector2 Reference = new(1280, 720);
    private static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.92f);
    private static readonly Color Accent = new(0.96f, 0.72f, 0.18f);

    /// <summary>The loading panel's look: a dark screen, the bar, the percentage, the funny line and the spinner.</summary>
    public static void DecorateLoading(SceneObject panel, UIPanelLoading logic, LoadPrgrsN spinner)
    {
        panel.RectTransform!.Stretch();
        var bg = panel.AddComponent<Image>();
        bg.Color = new Color(0.05f, 0.06f, 0.08f, 1f);
        var title = UiBuild.Text(UiBuild.Stretch("Title", panel.Transform), GameText.Get("loading.title"), 64, Accent, TextAnchor.MiddleCenter, outline: true);
        title.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 120), new(900, 90));

        var barBack = UiBuild.Image("LoadSlider", panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -40), new(720, 18), new Color(1, 1, 1, 0.12f));
        var fill = UiBuild.Image("Fill", barBack.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Accent);
        var slider = barBack.SceneObject.AddComponent<Slider>();
        // The slider only displays progress, so the user must not be able to drag it.
        slider.Interactable = false;
        // The fill is created with no size of its own; the slider gets its rect and sets its
        // extent from Value, which starts at 0 for an empty bar.
        slider.FillRect = fill.RectTransform;
        slider.Value = 0f;
        logic.LoadSlider = slider;

        var percent = UiBuild.Text(UiBuild.Stretch("LoadPercent", panel.Transform), "", 30, Color.White, TextAnchor.MiddleLeft, outline: true);
        // The pivot is on the left edge, so the text starts where the bar does: the 720-wide bar
        // is centred and begins at -360.
        percent.RectTransform.Place(new(0.5f, 0.5f), new(0f, 0.5f), new(-360, -90), new(300, 44));
        logic.LoadPercent = percent;
        var hint = UiBuild.Text(UiBuild.Stretch("LoadText", panel.Transform), "", 24, new Color(0.8f, 0.82f, 0.86f), TextAnchor.MiddleCenter, outline: true);
        hint.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -150), new(900, 40));
        hint.Enabled = false;
        logic.LoadText = hint;

        var sp = spinner.SceneObject.RectTransform!;
        // The pivot is the centre because LoadPrgrsN rotates this transform; any other pivot would
        // make the ring swing around instead of turning in place. Its centre is 80 from the
        // corner's edges, which leaves 44 free beside the 72-wide ring.
        sp.Place(new(1f, 0f), new(0.5f, 0.5f), new(-80, 80), new(72, 72));
        var ring = spinner.SceneObject.AddComponent<Image>();
        ring.Sprite = UiBuild.Ring;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // Three quarters of the ring are drawn, since a full, even ring would look still while it
        // turns.
        ring.FillAmount = 0.75f;
        ring.Color = Accent;
        TextGlyphs.RegisterAll(UIPanelLoading.AllLines);
        var hum = panel.AddComponent<AudioSource>();
        hum.Clip = GameSounds.Hum;
        hum.Loop = true;
        hum.Volume = 0.35f;
        // Keeps the hum sounding while the audio listener is paused.
        hum.IgnoreListenerPause = true;
        hum.PlayOnAwake = true;
    }

    /// <summary>The view of the game scene: a camera looking up the city from its southern edge, and the listener.</summary>
    public static void BuildWorld()
    {
        // When a free camera is requested, neither this camera nor its listener is made.
        if (FreeCamera.Requested) return;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FarClipPlane = 900f;
        // StartView positions the camera in its Start, so no position is set here.
        cam.SceneObject.AddComponent<StartView>();
        cam.SceneObject.AddComponent<AudioListener>();
    }

    /// <summary>The on-foot HUD, the pause screen and the fader on the game canvas.</summary>
    public static void BuildInterface(SceneObject canvasObject, GameMenu menu)
    {
        // The canvas object must already carry a Canvas. The scaler is reused if present and added
        // otherwise.
        var canvas = canvasObject.GetComponent<Canvas>()!;
        var scaler = canvasObject.GetComponent<CanvasScaler>() ?? canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        // Width and height weigh equally in the scale. At 1920 by 1080 both ratios are 1.5, so a
        // 96-unit button covers 144 pixels.
        scaler.MatchWidthOrHeight = 0.5f;
        menu.Canvas = canvas;
        var root = canvasObject.Transform;

        // The HUD.
        var hud = UiBuild.Stretch("GamePanel", root).SceneObject;
        // UIGamePanel subscribes to its button groups once, in Init or Start. The groups must be
        // assigned before that, or their presses reach no handler.
        var game = hud.AddComponent<UIGamePanel>();
        // The look pad lies under both control sets: its second area turns and tilts the view from the car.
        var padObj = UiBuild.Stretch("LookTouchPad", hud.Transform).SceneObject;
        var pad = padObj.AddComponent<TouchPad>();
        pad.ThisCanvas = scaler;
        pad.controlStyle = ControlStyle.Swipe;
        // A quarter of a degree per pixel of a 720-pixel-high window (180 degrees per window height), at any size.
        pad.Xsensitivity = pad.Ysensitivity = 1.875f;
        for (int i = 0; i < 2; i++)
        {
            // Both areas grow from the bottom right corner: at the reference size area 0 covers
            // the right half and area 1 the whole screen. Alpha 0 keeps them invisible.
            var area = UiBuild.Image("TouchArea" + i, padObj.Transform, new(1, 0), new(1, 0), Vector2.Zero, i == 0 ? new(640, 720) : new(1280, 720), new Color(1, 1, 1, 0));
            area.SceneObject.AddComponent<TouchArea>().ID = i;
        }
        game.LookTouchPad = pad;
        // The on-foot controls share this parent, so UIGamePanel.OnActivityCar can swap them for
        // the car set with one switch.
        var onFoot = UiBuild.Stretch("Char", hud.Transform).SceneObject;
        game.Char = onFoot;

        var joyObj = UiBuild.Stretch("MoveJoystick", onFoot.Transform).SceneObject;
        var zone = UiBuild.Rect("TouchArea", joyObj.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(560, 460));
        // The stick returns to local zero when released, so it sits under a home point.
        var home = UiBuild.Rect("StickHome", joyObj.Transform, Vector2.Zero, new(0.5f, 0.5f), new(190, 170), Vector2.Zero);
        var outer = UiBuild.Image("OuterStick", home, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(220, 220), new Color(1, 1, 1, 0.35f), UiBuild.Ring);
        var inner = UiBuild.Image("InnerStick", outer.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new Color(1, 1, 1, 0.55f), UiBuild.Circle);
        // The stick's pictures take no raycasts, so they do not cover the touch zone beneath them.
        outer.RaycastTarget = inner.RaycastTarget = false;
        var stickHint = UiBuild.Text(UiBuild.Stretch("Keys", zone.Transform), GameText.Get("hud.move_keys"), 18, new Color(1, 1, 1, 0.6f), TextAnchor.LowerCenter, outline: true);
        // The left edge at 90 plus half the width of 200 puts the text's middle at 190, directly
        // under the stick's home.
        stickHint.RectTransform.Place(new(0, 0), new(0, 0), new(90, 24), new(200, 30));
        var joy = joyObj.AddComponent<MobileJoystick>();
        joy.CurrentCanvas = scaler; joy.TJ = TypeJoystick.Static; joy.TouchArea = zone;
        joy.RectOuterStick = outer.RectTransform; joy.rectInnerStick = inner.RectTransform;
        game.MoveJoystick = joy;

        var groupObj = UiBuild.Stretch("ButtonsCharControl", onFoot.Transform).SceneObject;
        var group = groupObj.AddComponent<UIPointerDownUpElements>();
        // Keep this order: UIGamePanel.CharControl reads ids 0, 1 and 2 as aim, crouch and jump.
        var specs = new[]
        {
            (GameText.Get("hud.aim"), KeyCode.Q, new Vector2(-350, 130)),
            (GameText.Get("hud.crouch"), KeyCode.C, new Vector2(-240, 66)),
            (GameText.Get("hud.jump"), KeyCode.Space, new Vector2(-110, 200)),
        };
        group.Elements = specs.Select((s, i) => Button(groupObj.Transform, s.Item1, s.Item2, s.Item3, 96)).ToArray();
        // Wiring works on the elements, so it comes after they are assigned; the other groups
        // follow the same order.
        group.WireTriggers();
        game.ButtonsCharControl = group;

        var attackObj = UiBuild.Stretch("AttackButton", onFoot.Transform).SceneObject;
        var attackGroup = attackObj.AddComponent<UIPointerDownUpElements>();
        attackGroup.Elements = [Button(attackObj.Transform, GameText.Get("hud.attack"), KeyCode.F, new Vector2(-110, 80), 120)];
        attackGroup.WireTriggers();
        var attack = attackObj.AddComponent<ButtonAttack>();
        // UIGamePanel reaches the group through this field and passes both its press and its
        // release on to ClickButtonAttack.
        attack.Button = attackGroup;
        game.AttackButton = attack;
        BuildCarControls(hud.Transform, game, scaler);
        menu.GamePanel = game;

        // The money view hangs on the canvas root, not on the HUD, so it is not hidden when
        // UIGamePanel switches its own object off.
        var money = UiBuild.Rect("ParentTakenMoneyView", root, new(1, 1), new(1, 1), new(-20, -20), new(300, 200));
        menu.ParentTakenMoneyView = money;

        // The pause screen with its one element, the pause menu.
        var pauseObj = UiBuild.Stretch("PausePanel", root).SceneObject;
        var pause = pauseObj.AddComponent<UIPausePanel>();
        var shade = pauseObj.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.55f);
        var element = UiBuild.Image("PauseMenu", pauseObj.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(520, 400), Panel).SceneObject;
        // The element's ID stays at 0, the number that the continue button and PauseKey pass to
        // ActivePanelByID.
        element.AddComponent<IPanelElementUI>();
        var t = UiBuild.Text(UiBuild.Stretch("Title", element.Transform), GameText.Get("pause.title"), 44, Accent, TextAnchor.MiddleCenter, outline: true);
        t.RectTransform.Place(new(0.5f, 1), new(0.5f, 1), new(0, -24), new(480, 70));
        // Both menu actions look up their target at the click and do nothing if it is gone.
        MenuButton(element.Transform, GameText.Get("pause.continue") + "  [Esc]", new(0, 30), () => { if (UIPausePanel.I.IsAlive()) UIPausePanel.I.ActivePanelByID(0, false); });
        MenuButton(element.Transform, GameText.Get("pause.menu"), new(0, -70), () => { if (GameMenu.Instance.IsAlive()) GameMenu.Instance.OnMenu(); });
        var weaponPanel = WeaponUiBuilder.BuildPausePanel(pauseObj.Transform, Panel, Accent);
        // Switched off only after its children are built, so the whole pause screen starts hidden.
        pauseObj.SetActive(false);
        menu.PausePanel = pause;
        // Comes after the pause part because it needs the weapon panel made there, as well as the
        // attack button.
        WeaponUiBuilder.BuildHud(onFoot.Transform, attack, weaponPanel);

        // The fader over everything.
        var faderObj = UiBuild.Stretch("BlackScreen", root).SceneObject;
        var fimg = faderObj.AddComponent<Image>();
        fimg.Color = Color.Black;
        // The fader covers the full canvas, so it must take no raycasts, or it would swallow the
        // touches meant for the controls.
        fimg.RaycastTarget = false;
        faderObj.AddComponent<BlackColScr>().Image = fimg;

        // Gives the centre of the look pad's current area, or null when there is no living, shown
        // area. It is worked out at each call, so it follows a change of area or window size.
        Input.RightDragAnchor = () =>
        {
            var pad = TouchPad.I;
            var area = pad.IsAlive() ? pad.currentArea : null;
            if (!area.IsAlive() || !area.SceneObject.ActiveInHierarchy) return null;
            var c = area.SceneObject.RectTransform!.WorldRect.Center;
            return c;
        };
        // The pause key sits on an object that stays active while the screen is hidden.
        new SceneObject("PauseKey").AddComponent<PauseKey>();
        new SceneObject("KeyboardStick").AddComponent<KeyboardStick>();
    }

    /// <summary>
    /// Makes a round button anchored to the bottom right corner, so a negative x moves it inwards.
    /// The disc is the press target, the rim is the picture handed over as Image, and the caller
    /// must put the result into a group's Elements.
    /// </summary>
    private static UIPointerDownUpElements.UIElementInfo Button(Transform parent, string label, KeyCode key, Vector2 pos, float size)
    {
        var img = UiBuild.Image(label, parent, new(1, 0), new(0.5f, 0.5f), pos, new(size, size), new Color(0.08f, 0.09f, 0.12f, 0.55f), UiBuild.Circle);
        var ring = UiBuild.Image("Rim", img.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(size, size), new Color(1, 1, 1, 0.5f), UiBuild.Ring);
        // The rim lies over the disc and would otherwise catch the presses meant for it.
        ring.RaycastTarget = false;
        // The label stays inside its ring: long words get a smaller type.
        var text = UiBuild.Text(UiBuild.Stretch("Label", img.Transform), label, label.Length > 6 ? 14 : 17, Color.White, TextAnchor.MiddleCenter, outline: true);
        // The label is 16 narrower than the button, 80 on one of 96, and sits above the centre to
        // leave room for the key name below.
        text.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, 8), new(size - 16, 30));
        var keyText = UiBuild.Text(UiBuild.Stretch("Key", img.Transform), "[" + KeyName(key) + "]", 14, new Color(1, 0.85f, 0.4f), TextAnchor.MiddleCenter, outline: true);
        keyText.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, -16), new(size, 24));
        return new UIPointerDownUpElements.UIElementInfo { TriggerTarget = img, Image = ring, Key = key };
    }

    /// <summary>The in-car set (pedals, steering buttons and wheel) and the get-in-or-out button.</summary>
    private static void BuildCarControls(Transform hud, UIGamePanel game, CanvasScaler scaler)
    {
        var inCar = UiBuild.Stretch("Car", hud).SceneObject;
        game.Car = inCar;
        var groupObj = UiBuild.Stretch("ButtonsCarControl", inCar.Transform).SceneObject;
        var group = groupObj.AddComponent<UIPointerDownUpElements>();
        // Pedals go in first and steering after them, so the group's elements run gas, brake,
        // left, right.
        var pedals = new[]
        {
            (GameText.Get("hud.gas"), KeyCode.W, new Vector2(-120, 190), 130f),
            (GameText.Get("hud.brake"), KeyCode.S, new Vector2(-270, 110), 110f),
        };
        var steer = new[]
        {
            (GameText.Get("hud.left"), KeyCode.A, new Vector2(110, 90)),
            (GameText.Get("hud.right"), KeyCode.D, new Vector2(240, 90)),
        };
        var elements = pedals.Select(p => Button(groupObj.Transform, p.Item1, p.Item2, p.Item3, p.Item4)).ToList();
        foreach (var (label, key, pos) in steer)
        {
            // The zero position is only temporary: Button anchors to the bottom right, and the
            // Place call below moves the anchor to the bottom left.
            var e = Button(groupObj.Transform, label, key, Vector2.Zero, 96);
            // The steering buttons sit at the bottom left, under the wheel.
            e.TriggerTarget!.RectTransform!.Place(Vector2.Zero, new(0.5f, 0.5f), pos, new(96, 96));
            elements.Add(e);
        }
        group.Elements = elements.ToArray();
        group.WireTriggers();
        game.ButtonsCarControl = group;

        var wheelPicture = GameSprites.Get("steering_wheel", () => UiBuild.Ring);
        // The wheel is centred at 175, midway between the steering buttons at 110 and 240. Its
        // lower edge at 190 clears their tops at 138.
        var wheelImg = UiBuild.Image("SteeringWheel", inCar.Transform, Vector2.Zero, new(0.5f, 0.5f), new(175, 290), new(200, 200), new Color(1, 1, 1, 0.3f), wheelPicture);
        // The ring it falls back to needs a spoke to show the wheel turning; the wheel's picture has its own.
        if (wheelPicture == UiBuild.Ring)
        {
            var spoke = UiBuild.Image("Spoke", wheelImg.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(180, 18), new Color(1, 1, 1, 0.45f));
            spoke.RaycastTarget = false;
        }
        var wheel = wheelImg.SceneObject.AddComponent<SteeringWheel>();
        wheel.Picture = wheelImg.RectTransform;
        wheel.Scaler = scaler;
        // The mediator gets an object of its own, so it stays active while the in-car set is
        // hidden.
        var mediator = new SceneObject("VechCtrlMediator").AddComponent<VechCtrlMediator>();
        mediator.steeringWheel = wheel;
        // The game starts on foot; UIGamePanel.OnActivityCar shows this set when driving begins.
        inCar.SetActive(false);

        // Placed beside the two control sets rather than inside one, so the button remains when
        // they are swapped and serves for getting out as well as in.
        var carObj = UiBuild.Stretch("ButtonCar", hud).SceneObject;
        var carGroup = carObj.AddComponent<UIPointerDownUpElements>();
        var carButton = Button(carObj.Transform, GameText.Get("hud.car_in"), KeyCode.E, new Vector2(-110, 330), 96);
        carGroup.Elements = [carButton];
        carGroup.WireTriggers();
        game.ButtonCar = carGroup;
        var ceb = carButton.TriggerTarget!.SceneObject.AddComponent<CarEnterButton>();
        // Looks up the text by the child name that Button gives it. If that name changes there,
        // Label becomes null here.
        var labelT = carButton.TriggerTarget.Transform.Find("Label");
        ceb.Label = labelT.IsAlive() ? labelT.SceneObject.GetComponent<Text>() : null;
        ceb.InCarText = GameText.Get("hud.car_in");
        ceb.OutCarText = GameText.Get("hud.car_out");
        game.CEB = ceb;
    }

    private static string KeyName(KeyCode k) => k == KeyCode.Space ? "Space" : k.ToString();

    /// <summary>
    /// Makes a flat, centred menu button with its own click sound.
    /// </summary>
    private static void MenuButton(Transform parent, string label, Vector2 pos, Action click)
    {
        var img = UiBuild.Image(label, parent, UiBuild.Centre, UiBuild.Centre, pos, new(380, 70), new Color(1, 1, 1, 0.1f));
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // The sound listener is added before the action, so the sound is requested before the
        // action can hide the menu or leave the scene.
        b.OnClick.AddListener(() => AudioController.PlaySoundAtPosition(GameSounds.Click, Vector3.Zero, AudioController.AS_Unscale));
        b.OnClick.AddListener(click);
        UiBuild.Text(UiBuild.Stretch("Label", img.Transform), label, 28, Color.White, TextAnchor.MiddleCenter, outline: true);
    }
}

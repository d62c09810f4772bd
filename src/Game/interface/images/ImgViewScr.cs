/*
 * Keeps a single slot for a hint image, with isElem telling whether it is taken. The ShowImage
 * overloads end in Time, which sets the countdown, and Place, which anchors the image and fills
 * the slot. Update counts down and calls DestroyImage, which empties the slot and can also be
 * called directly.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Shows one hint image at a time under one of three anchors, for some seconds of game time or until it is removed.
/// A request while an image shows is ignored. Its step runs only while a timed image shows.
/// </summary>
public sealed class ImgViewScr : Behaviour
{
    public static ImgViewScr? I { get => WorldSingleton<ImgViewScr>.Value; set => WorldSingleton<ImgViewScr>.Value = value; }

    public RectTransform?[] Places = [];
    private RectTransform? image;
    private float tmpTimer;
    private bool isElem;

    public event Action? OnBeginImageShow, OnImageWasShown;

    public bool IsShowing => isElem;

    public SceneObject? GetImage() => isElem && image.IsAlive() ? image!.SceneObject : null;

    protected override void Awake()
    {
        if (!EditorDebugError.KeepFirst(this, I)) return;
        I = this;
        Enabled = false;
    }

    public void ShowImage(string nameImage, float time, ImageViewerPlace place) => ShowImage(nameImage, 0f, 0f, time, Vector3.One, place);

    public void ShowImage(string nameImage, float x, float y, float time, ImageViewerPlace place) => ShowImage(nameImage, x, y, time, Vector3.One, place);

    public void ShowImage(string nameImage, float x, float y, float time, Vector3 scale, ImageViewerPlace place)
    {
        if (isElem) return;
        var template = ObjectTemplatesData.Get(nameImage);
        if (!template.IsAlive()) return;
        Time(time);
        var made = EngineObject.Instantiate(template!);
        // A copy without a RectTransform cannot be anchored, so it is destroyed, and the stepping
        // that Time may have switched on goes off again.
        if (made.RectTransform is not { } rt)
        {
            EngineObject.Destroy(made);
            Enabled = false;
            OnBeginImageShow?.Invoke();
            return;
        }
        Place(rt, x, y, scale, place);
    }

    /// <summary>
    /// The viewer takes over the image passed in: DestroyImage destroys its object just like one
    /// made from a template.
    /// </summary>
    public void ShowImage(RectTransform? img, float x, float y, float time, Vector3 scale, ImageViewerPlace place)
    {
        if (isElem || !img.IsAlive()) return;
        Time(time);
        Place(img!, x, y, scale, place);
    }

    private void Time(float time)
    {
        // A negative time leaves Update off, so the image stays until DestroyImage is called; zero
        // removes it at the next step.
        Enabled = time >= 0f;
        tmpTimer = time;
    }

    private void Place(RectTransform rt, float x, float y, Vector3 scale, ImageViewerPlace place)
    {
        int i = (int)place;
        // A place outside the array or with a dead anchor logs an error, and the image is still
        // shown under the parent it has.
        var anchor = i >= 0 && i < Places.Length ? Places[i] : null;
        if (anchor.IsAlive()) rt.SetParent(anchor, false);
        else EditorDebugError.AnyError(typeof(ImgViewScr), "no anchor for the place " + place, false);
        rt.LocalScale = scale;
        rt.LocalPosition = new Vector3(x, y, 0f);
        rt.SceneObject.SetActive(true);
        image = rt;
        isElem = true;
        OnBeginImageShow?.Invoke();
    }

    public void DestroyImage()
    {
        if (!isElem) return;
        Enabled = false;
        // The slot is marked empty before the event, so during it GetImage returns null although
        // the object still exists.
        isElem = false;
        OnImageWasShown?.Invoke();
        if (image.IsAlive()) EngineObject.Destroy(image!.SceneObject);
        image = null;
    }

    public void SetImagePosition(float x, float y)
    {
        if (isElem && image.IsAlive()) image!.LocalPosition = new Vector3(x, y, 0f);
    }

    protected override void Update()
    {
        if (!isElem) { Enabled = false; return; }
        // The step that takes the timer to zero or below still returns, so the image goes one step
        // later.
        if (tmpTimer > 0f) { tmpTimer -= TmngrScr.TimeDeltaTime; return; }
        DestroyImage();
    }
}

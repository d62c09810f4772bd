namespace Engine;

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 starts at the left / bottom / top for radial; 1 at the right / top.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    private float fill = 1f;
    public float FillAmount { get => fill; set => fill = MathX.Clamp01(value); }
    public bool PreserveAspect { get; set; }
}

namespace Game;

/// <summary>A shop or house category of item models.</summary>
public abstract class TemplateCategory<T> : IdentifierClass
{
    public int Available;
    public int Visible;
    public List<T> Models = [];

    public abstract void Init();
}

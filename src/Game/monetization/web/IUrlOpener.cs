namespace Game;

/// <summary>Opens a checked web address for the player (the system's browser on a desktop).</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

namespace Game;

/// <summary>The host application that owns the adverts; the game only calls its methods by name.</summary>
public interface IAdHost
{
    void Call(string method);

    /// <summary>A method with text arguments (the publisher controls' handshakes).</summary>
    void Call(string method, string[] args) => Call(method);

    /// <summary>Whether an advert covers the game now (the game is paused under it and takes no input).</summary>
    bool Covering => false;
}

using Engine;
namespace Game;

public delegate void EmptyEvent();

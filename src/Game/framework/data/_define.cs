namespace Game;

#pragma warning disable IDE1006
public sealed class _define;

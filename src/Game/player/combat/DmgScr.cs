using Engine;

namespace Game;

public class DmgScr : Behaviour
{
    public int PunchRequests;
    public void FightOn(bool pressed) { if (pressed) PunchRequests++; }
}

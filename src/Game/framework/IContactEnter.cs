/*
 * A contract for a contact event and a switch taking a state.
 */
namespace Game;

public interface IContactEnter
{
    event Action? Enter;
    void Active(bool state);
}

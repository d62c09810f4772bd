namespace Game;

/// <summary>The kinds of story condition the condition service hands out predicates for.</summary>
public enum ConditionType
{
    MONEY = 0,
    VALUE = 1,
    MISSION_COMPLETE = 2,
    GUN_AVAILABLE = 3,
    HAS_GUN_AND_AMMO = 4,
    CURRENT_NUMBER_MISSION_COMPLETE = 5,
    ALL_MISSIONS_COMPLETE = 6,
    ZERO_MISSIONS_COMPLETE = 7,
}

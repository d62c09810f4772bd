/*
 * Lists the tests a condition can ask for; If and IfNot are built without a threshold.
 */
namespace Engine;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

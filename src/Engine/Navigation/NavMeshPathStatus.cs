/*
 * Grades a NavMeshPath, which sets PathInvalid itself because the enum's default is PathComplete.
 */
namespace Engine;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

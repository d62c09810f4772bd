namespace Engine;

/// <summary>Marks a method that <see cref="SceneObject.SendMessage"/> may call by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MessageReceiverAttribute : Attribute;

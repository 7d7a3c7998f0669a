namespace Orrery.Engine.Core;

/// <summary>Marks a non-public field as configuration that scene data may set and copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

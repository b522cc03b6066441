namespace Engine.Core;

/// <summary>A field that copies of a component do not take over (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }

namespace Tovra.Engine;

/// <summary>Marks a non-public field that scene and prefab documents set and that copies carry.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}

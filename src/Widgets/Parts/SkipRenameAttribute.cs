namespace Tovra.Widgets;

/// <summary>Marks a type whose name obfuscation must leave alone.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface)]
public sealed class SkipRenameAttribute : Attribute
{
}

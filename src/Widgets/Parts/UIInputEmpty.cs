namespace Tovra.Widgets;

/// <summary>An input component that does nothing; scenes refer to it by type.</summary>
public sealed class UIInputEmpty : Tovra.Engine.Script
{
}

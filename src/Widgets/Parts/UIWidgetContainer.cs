namespace Tovra.Widgets;

/// <summary>Marks an object as a container of widgets; scenes and components refer to it by type.</summary>
public class UIWidgetContainer : Tovra.Engine.Script
{
}

namespace Tovra.Engine;

/// <summary>Something a canvas draws: a coloured rectangle, an image or text. It brings its rectangle with it.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Takes part in pointer hit testing.</summary>
    public bool raycastTarget = true;

    /// <summary>Colour state laid over <see cref="color"/> by a button; white when none.</summary>
    internal Color stateTint = Color.white;

    public RectTransform rectTransform => sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: own colour times the button state tint.</summary>
    public Color drawColor => color * stateTint;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => owner?.GetComponentInParent<Canvas>();

    internal override void OnAttached()
    {
        if (sceneObject.GetComponent<RectTransform>() is null)
        {
            sceneObject.AddComponent<RectTransform>();
        }
    }
}

namespace Tovra.Engine;

/// <summary>A pressable rectangle: tints its graphic by state and raises <see cref="onClick"/> on a click while interactable.</summary>
public sealed class Button : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that shows the state; the graphic on this object when not set.</summary>
    public Graphic? targetGraphic;

    public UiEvent onClick = new();

    [Serialized]
    private bool m_Interactable = true;

    private bool hovered;
    private bool pressed;

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The pointer is held down on the button.</summary>
    public bool isPressed => pressed;

    public bool isHighlighted => hovered;

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && interactable)
        {
            onClick.Invoke();
        }
    }

    private void ApplyTint()
    {
        var graphic = targetGraphic ?? owner?.GetComponent<Graphic>();
        if (graphic is null)
        {
            return;
        }
        var tint = !interactable ? colors.disabledColor
            : pressed ? colors.pressedColor
            : hovered ? colors.highlightedColor
            : colors.normalColor;
        graphic.stateTint = tint * colors.colorMultiplier;
    }
}

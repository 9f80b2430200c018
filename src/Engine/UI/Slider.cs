namespace Tovra.Engine;

/// <summary>A left-to-right bar with a value from 0 to 1: the fill's right anchor follows the value, and a press or drag sets it.</summary>
public sealed class Slider : Script, IPointerDownHandler, IDragHandler
{
    /// <summary>Stretched from its parent's left edge to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value along its parent, when set.</summary>
    public RectTransform? handleRect;

    public bool interactable = true;

    public UiEvent<float> onValueChanged = new();

    [Serialized]
    private float m_Value;

    public float value
    {
        get => m_Value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected override void OnEnable() => UpdateVisuals();

    private void Set(float newValue, bool notify)
    {
        var clamped = float.IsNaN(newValue) ? 0f : Mathf.Clamp01(newValue);
        if (clamped == m_Value)
        {
            UpdateVisuals();
            return;
        }
        m_Value = clamped;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(clamped);
        }
    }

    private void FollowPointer(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return;
        }
        // The track is the fill's parent, so the value matches where the fill ends under the pointer.
        var track = fillRect?.transform.parent?.sceneObject.GetComponent<RectTransform>() ?? sceneObject.GetComponent<RectTransform>();
        if (track is null)
        {
            return;
        }
        var local = track.localToScreenMatrix.inverse.MultiplyPoint3x4(new Vector3(eventData.position.x, eventData.position.y, 0f));
        var r = track.rect;
        value = r.width > 0f ? (local.x - r.xMin) / r.width : 0f;
    }

    private void UpdateVisuals()
    {
        if (fillRect)
        {
            fillRect!.anchorMin = new Vector2(0f, fillRect.anchorMin.y);
            fillRect.anchorMax = new Vector2(m_Value, fillRect.anchorMax.y);
        }
        if (handleRect)
        {
            handleRect!.anchorMin = new Vector2(m_Value, handleRect.anchorMin.y);
            handleRect.anchorMax = new Vector2(m_Value, handleRect.anchorMax.y);
        }
    }
}

using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// A horizontal slider on a background widget: pressing or dragging on it sets the value from the pointer, the
/// foreground shows the value (a filled sprite by its fill amount, any other widget by its width) and the thumb
/// sits at the value.
/// </summary>
public sealed class UISlider : Script
{
    public UIWidget? foregroundWidget;
    public Transform? thumb;

    [Serialized]
    private float mValue = 1f;

    private int fullWidth = -1;

    /// <summary>Called with the new value whenever it changes.</summary>
    public event Action<float>? onChange;

    public float value
    {
        get => mValue;
        set
        {
            var v = Mathf.Clamp01(value);
            if (mValue != v)
            {
                mValue = v;
                Show();
                onChange?.Invoke(v);
            }
        }
    }

    protected override void Awake()
    {
        if (GetComponent<UIWidget>() is { } w)
        {
            w.raycastTarget = true;
        }
    }

    protected override void Start() => Show();

    private void OnPress(bool isPressed)
    {
        if (isPressed)
        {
            FromPointer();
        }
    }

    private void OnDrag(Vector2 delta) => FromPointer();

    private void FromPointer()
    {
        if (GetComponent<UIWidget>() is not { } background)
        {
            return;
        }
        var p = UICamera.lastEventPosition;
        var local = transform.InverseTransformPoint(new Vector3(p.x, p.y, 0f));
        var d = background.drawingDimensions;
        value = d.z > d.x ? (local.x - d.x) / (d.z - d.x) : 0f;
    }

    private void Show()
    {
        if (foregroundWidget is UIBasicSprite { type: UIBasicSprite.Type.Filled } filled)
        {
            filled.fillAmount = mValue;
        }
        else if (foregroundWidget is not null)
        {
            if (fullWidth < 0)
            {
                fullWidth = foregroundWidget.width;
            }
            foregroundWidget.width = Math.Max(2, Mathf.RoundToInt(fullWidth * mValue));
        }
        if (thumb is not null && GetComponent<UIWidget>() is { } background)
        {
            var d = background.drawingDimensions;
            var lp = thumb.localPosition;
            thumb.localPosition = new Vector3(Mathf.Lerp(d.x, d.z, mValue), lp.y, lp.z);
        }
    }
}

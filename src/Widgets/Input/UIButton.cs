/*
 * Tints a target widget as UICamera's hover and press messages arrive, and raises onClick for
 * clicks received while enabled. Each path that changes the tint runs Setup first, which captures
 * the widget's own colour once, and then Apply, which writes the new colour. The hover state is
 * tracked separately from the enabled state, so both feed the choice of colour.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>A clickable widget that tints its target with a colour for each state (normal, hover, pressed, disabled).</summary>
public sealed class UIButton : Script
{
    public UIWidget? tweenTarget;
    public Color hover = new(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    [Serialized]
    private bool mIsEnabled = true;

    private Color mDefaultColor = Color.white;
    private bool mStarted;
    private bool mHovered;

    /// <summary>Called on every click while the button is enabled.</summary>
    public event Action? onClick;

    public Color defaultColor
    {
        get
        {
            Setup();
            return mDefaultColor;
        }
        set
        {
            Setup();
            mDefaultColor = value;
            Apply(mHovered ? hover : value);
        }
    }

    public bool isEnabled
    {
        get => mIsEnabled;
        set
        {
            mIsEnabled = value;
            Setup();
            Apply(value ? (mHovered ? hover : mDefaultColor) : disabledColor);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<UIWidget>() is { } own)
        {
            own.raycastTarget = true;
        }
    }

    protected override void Start() => Setup();

    private void OnHover(bool isOver)
    {
        // Recorded before the enabled check, so a button re-enabled under the pointer takes the
        // hover colour instead of the default.
        mHovered = isOver;
        if (mIsEnabled)
        {
            Setup();
            Apply(isOver ? hover : mDefaultColor);
        }
    }

    private void OnPress(bool isPressed)
    {
        if (mIsEnabled)
        {
            Setup();
            // On release UICamera sends this message before OnClick, so the pressed tint is
            // already gone when onClick handlers run.
            Apply(isPressed ? pressed : mHovered ? hover : mDefaultColor);
        }
    }

    private void OnClick()
    {
        if (mIsEnabled)
        {
            onClick?.Invoke();
        }
    }

    private void Setup()
    {
        if (mStarted)
        {
            return;
        }
        // Limits the capture below to one run; a later one could read a tint, such as the pressed
        // colour, as the default.
        mStarted = true;
        tweenTarget ??= GetComponent<UIWidget>();
        if (tweenTarget is not null)
        {
            mDefaultColor = tweenTarget.color;
            tweenTarget.raycastTarget = true;
        }
    }

    private void Apply(Color c)
    {
        if (tweenTarget is not null && tweenTarget)
        {
            tweenTarget.color = c;
        }
    }
}

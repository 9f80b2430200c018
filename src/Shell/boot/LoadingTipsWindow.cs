using Tovra.Engine;

/// <summary>The boot message box with one button. It never hides itself: callers that want it hidden wrap their action.</summary>
public sealed class LoadingTipsWindow : Script
{
    public Text? tipsContent;

    public Text? buttonName;

    /// <summary>What a press of the button does; may be absent.</summary>
    public Action? mOnClickBtn;

    /// <summary>Shows the box with the message and caption, replacing any earlier action.</summary>
    public void ShowTipWindow(string tips, string btnName, Action? onClickBtn)
    {
        if (tipsContent)
        {
            tipsContent!.text = tips;
        }
        if (buttonName)
        {
            buttonName!.text = btnName;
        }
        mOnClickBtn = onClickBtn;
        sceneObject.SetActive(true);
    }

    /// <summary>Hides the box; the stored action stays.</summary>
    public void HideTipWindow() => sceneObject.SetActive(false);

    /// <summary>The button's press handler.</summary>
    public void OnClickButton() => mOnClickBtn?.Invoke();
}

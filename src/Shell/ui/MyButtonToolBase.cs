using Tovra.Engine;

namespace Main;

/// <summary>
/// Base of the press effects for engine UI buttons: finds the button and the target, remembers the rest
/// state, and hooks pointer down and up to <see cref="OnPress"/>.
/// </summary>
public abstract class MyButtonToolBase : Script
{
    public Button? monitoringButton;
    public Transform? tweenTarget;

    [Serialized]
    protected bool mStarted;

    public EventTrigger? eventTrigger;

    /// <summary>Remembers the target's rest state.</summary>
    public abstract void DoStart();

    /// <summary>Reacts to the button going down (true) or up (false).</summary>
    public abstract void OnPress(bool isPressed);

    protected override void Start() => Setup();

    /// <summary>Runs once, on the first run or the first press, whichever comes first.</summary>
    protected void Setup()
    {
        if (mStarted)
        {
            return;
        }
        mStarted = true;
        if (!monitoringButton)
        {
            monitoringButton = GetComponent<Button>();
        }
        // Without a button the effect works on its own object rather than failing.
        var buttonObject = monitoringButton ? monitoringButton!.sceneObject : sceneObject;
        if (!tweenTarget)
        {
            tweenTarget = buttonObject.transform;
        }
        DoStart();
        if (!eventTrigger)
        {
            eventTrigger = buttonObject.AddComponent<EventTrigger>();
            eventTrigger.triggers.Add(Entry(EventTriggerType.PointerDown, () => OnPress(true)));
            eventTrigger.triggers.Add(Entry(EventTriggerType.PointerUp, () => OnPress(false)));
        }
    }

    /// <summary>The button can be pressed: it exists and is interactable.</summary>
    protected bool isInteractable => monitoringButton && monitoringButton!.interactable;

    private static EventTrigger.Entry Entry(EventTriggerType type, Action action)
    {
        var entry = new EventTrigger.Entry { eventID = type };
        entry.callback.AddListener(_ => action());
        return entry;
    }
}

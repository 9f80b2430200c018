/*
 * Keeps held, pressed and released flags for keys and mouse buttons, plus pointer and wheel
 * values. SetKey and SetMouseButton both go through Feed, which turns a change of the held state
 * into a one-frame edge, and the queries go through Read. BeginFrame has to run before a frame's
 * events are fed, since it wipes the edges but leaves held state and pointer position alone.
 */
namespace Tovra.Engine;

/// <summary>
/// Keyboard and mouse state for the current frame. The backend feeds it through <see cref="Hosting.InputHost"/>;
/// headless runs feed nothing, so every query reports "not pressed".
/// </summary>
public static class Input
{
    /// <summary>
    /// Key codes index the arrays directly, so a code outside 0 to 511 is ignored when fed and
    /// reads as false.
    /// </summary>
    private const int KeySlots = 512;
    private const int MouseButtons = 7;

    private static readonly bool[] KeyHeld = new bool[KeySlots];
    private static readonly bool[] KeyPressed = new bool[KeySlots];
    private static readonly bool[] KeyReleased = new bool[KeySlots];
    private static readonly bool[] ButtonHeld = new bool[MouseButtons];
    private static readonly bool[] ButtonPressed = new bool[MouseButtons];
    private static readonly bool[] ButtonReleased = new bool[MouseButtons];
    /// <summary>
    /// Shared by keys and buttons; it equals the number of true entries in both held arrays, which
    /// spares anyKey a scan.
    /// </summary>
    private static int heldCount;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static float mouseX { get; private set; }

    public static float mouseY { get; private set; }

    public static Vector3 mousePosition => new(mouseX, mouseY, 0f);

    /// <summary>Wheel movement during this frame.</summary>
    public static float mouseScrollDelta { get; private set; }

    public static int touchCount => 0;

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey => heldCount > 0;

    public static bool GetKey(KeyCode key) => Read(KeyHeld, (int)key);

    /// <summary>True during the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Read(KeyPressed, (int)key);

    public static bool GetKeyUp(KeyCode key) => Read(KeyReleased, (int)key);

    public static bool GetMouseButton(int button) => Read(ButtonHeld, button);

    public static bool GetMouseButtonDown(int button) => Read(ButtonPressed, button);

    public static bool GetMouseButtonUp(int button) => Read(ButtonReleased, button);

    internal static void BeginFrame()
    {
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        mouseScrollDelta = 0f;
    }

    internal static void SetKey(KeyCode key, bool down) => Feed(KeyHeld, KeyPressed, KeyReleased, (int)key, down);

    internal static void SetMouseButton(int button, bool down) => Feed(ButtonHeld, ButtonPressed, ButtonReleased, button, down);

    internal static void SetMousePosition(float x, float y)
    {
        mouseX = x;
        mouseY = y;
    }

    /// <summary>
    /// Replaces the value instead of adding to it, so the last call in a frame wins.
    /// </summary>
    internal static void SetMouseScrollDelta(float delta) => mouseScrollDelta = delta;

    /// <summary>
    /// Releases everything without raising released edges. heldCount must be zeroed together with
    /// the held arrays, or anyKey would stay true.
    /// </summary>
    internal static void ResetState()
    {
        BeginFrame();
        Array.Clear(KeyHeld);
        Array.Clear(ButtonHeld);
        heldCount = 0;
        mouseX = 0f;
        mouseY = 0f;
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range.
    /// </summary>
    private static bool Read(bool[] state, int index) => (uint)index < (uint)state.Length && state[index];

    private static void Feed(bool[] held, bool[] pressed, bool[] released, int index, bool down)
    {
        // Repeated reports of the same state are dropped, so down, down, up moves heldCount 0, 1,
        // 1, 0 and gives one pressed edge.
        if ((uint)index >= (uint)held.Length || held[index] == down)
        {
            return;
        }
        held[index] = down;
        if (down)
        {
            pressed[index] = true;
            heldCount++;
        }
        else
        {
            // The pressed flag is left set: a key that goes down and up within one frame reports
            // both edges although it no longer reads as held.
            released[index] = true;
            heldCount--;
        }
    }
}

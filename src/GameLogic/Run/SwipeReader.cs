using Tovra.Engine;

/// <summary>Turns a mouse drag into a swipe, as a finger on a phone: left, right, up (jump), down (slide); a tap strikes.</summary>
public sealed class SwipeReader
{
    /// <summary>Pixels a drag must cover to count as a swipe.</summary>
    public const float Threshold = 40f;

    private Vector2? pressedAt;
    private bool used;

    /// <summary>Reads this frame's mouse; the command of a swipe the moment it passes the threshold.</summary>
    public RunCommand Read()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressedAt = new Vector2(Input.mouseX, Input.mouseY);
            used = false;
        }
        if (pressedAt is not { } start)
        {
            return RunCommand.None;
        }
        var command = RunCommand.None;
        var moved = new Vector2(Input.mouseX, Input.mouseY) - start;
        if (!used && moved.magnitude >= Threshold)
        {
            used = true;
            command = Math.Abs(moved.x) > Math.Abs(moved.y)
                ? (moved.x < 0f ? RunCommand.Left : RunCommand.Right)
                : (moved.y > 0f ? RunCommand.Jump : RunCommand.Slide);
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (!used)
            {
                command = RunCommand.Strike;
            }
            pressedAt = null;
        }
        return command;
    }
}

using Tovra.Engine;

namespace HotFixture;

/// <summary>A game-logic style component with class-wide members the shell reaches by name.</summary>
public sealed class HotEntry : Script
{
    public static bool Started;

    public static int Calls;

    public static Color Tint = new(0.25f, 0.5f, 0.75f, 1f);

    public int level;

    public static void Touch() => Calls++;

    public static string Describe(int value) => "value " + value;

    protected override void Awake() => Started = true;
}

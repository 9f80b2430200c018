using Tovra.Engine;

namespace Tovra.Shell.Tests.Boot;

/// <summary>Class-wide members shaped like the game logic's, for by-name access from the registry.</summary>
public static class FakePlayer
{
    public static bool IS_IN_RESULT = true;

    public static Color FeverColor = new(1f, 0.5f, 0.25f, 1f);

    public static string? NoName;

    public static readonly List<string> Calls = [];

    public static void Record(string what) => Calls.Add(what);

    public static void Overloaded() => Calls.Add("none");

    public static void Overloaded(int value) => Calls.Add("int " + value);

    public static int Twice(int value) => value * 2;

    public static string Text() => "text";

    public static object? Nothing() => null;

    public static void NoArguments() => Calls.Add("no arguments");
}

public enum FakeMood
{
    Calm,
    Angry,
}

/// <summary>A game-logic component whose fields the component runner fills from text.</summary>
public sealed class FakeComponent : Script
{
    public int count;
    public long big;
    public float speed;
    public string label = "";
    public bool on;
    public FakeMood mood;
    public EngineObject? target;
    private int hidden;

    public int Hidden => hidden;
}

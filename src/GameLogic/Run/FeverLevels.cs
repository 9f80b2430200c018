using Tovra.Engine;

/// <summary>The fever levels of a run: each level has its colour, which the fever painter reads from <see cref="PostEffectFever.FeverColor"/>.</summary>
public static class FeverLevels
{
    private static readonly Color[] Colors =
    [
        new(1f, 0.55f, 0.1f, 1f),
        new(0.95f, 0.2f, 0.75f, 1f),
        new(0.2f, 0.85f, 1f, 1f),
        new(0.45f, 1f, 0.3f, 1f),
    ];

    /// <summary>The number of levels before the colours repeat.</summary>
    public static int Count => Colors.Length;

    /// <summary>The colour of a level; levels past the last start again from the first.</summary>
    public static Color ColorOf(int level) => Colors[((level % Colors.Length) + Colors.Length) % Colors.Length];

    /// <summary>Enters a fever level: its colour becomes the fever colour.</summary>
    public static void SetFeverLevel(int level) => PostEffectFever.FeverColor = ColorOf(level);
}

using System.Runtime.CompilerServices;

namespace Tovra.Desktop.Tests;

/// <summary>
/// The host's tests play the game as a returning player does: no tutorial on the first run and no daily reward over
/// the home screen (both are tested in the game logic's own tests). Hosts these tests start inherit the settings.
/// </summary>
internal static class FirstMinuteOff
{
    [ModuleInitializer]
    internal static void TurnOff()
    {
        Environment.SetEnvironmentVariable("TOVRA__game__tutorial", "off");
        Environment.SetEnvironmentVariable("TOVRA__game__dailyReward", "off");
    }
}

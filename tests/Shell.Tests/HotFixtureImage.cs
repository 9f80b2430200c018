namespace Tovra.Shell.Tests;

/// <summary>The stand-in game-logic image, copied beside the tests as bytes by the build.</summary>
internal static class HotFixtureImage
{
    public static byte[] Read() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "hotfixture", "Tovra.Shell.HotFixture.dll.bytes"));
}

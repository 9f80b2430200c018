/*
 * Touches one engine type so that a failed assembly load shows here.
 */
namespace Tovra.Shell.Tests;

public class SmokeTests
{
    [Fact]
    public void Shell_assembly_loads() => Assert.NotNull(typeof(Tovra.Engine.Log).Assembly);
}

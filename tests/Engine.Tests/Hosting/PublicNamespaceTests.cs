/*
 * Pins the engine assembly's exported types to exactly two namespaces, so a public type placed
 * anywhere else fails the test.
 */
namespace Tovra.Engine.Tests.Hosting;

public class PublicNamespaceTests
{
    [Fact]
    public void Game_code_sees_one_script_namespace_and_the_host_controls_apart()
    {
        var namespaces = typeof(EngineLoop).Assembly.GetExportedTypes().Select(t => t.Namespace).Distinct().Order(StringComparer.Ordinal);

        Assert.Equal(["Tovra.Engine", "Tovra.Engine.Hosting"], namespaces);
    }
}

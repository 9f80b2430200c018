/*
 * Checks that a mesh renderer keeps its own copy of an assigned material array, so later writes to
 * the caller's array do not reach it.
 */
namespace Tovra.Engine.Tests.Rendering;

[Collection("Engine")]
public class RendererMaterialArrayTests
{
    [Fact]
    public void Setting_as_many_materials_again_keeps_the_renderers_own_copy_of_the_array()
    {
        using var engine = TestEngine.Start();
        var renderer = new SceneObject("Box").AddComponent<MeshRenderer>();
        var (a, b) = (new Material(Shader.Find("Unlit/Texture")!), new Material(Shader.Find("Unlit/Texture")!));
        Material?[] given = [a, b];
        renderer.materials = given;
        given[0] = b;
        Assert.Same(a, renderer.sharedMaterial);

        // The array now holds [b, b] at an unchanged length, and its contents must still be copied
        // afresh.
        renderer.materials = given;
        given[0] = a;

        Assert.Same(b, renderer.sharedMaterial);
        renderer.materials = [a];
        Assert.Equal(1, renderer.sharedMaterialCount);
    }
}

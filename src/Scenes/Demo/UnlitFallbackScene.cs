using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>
/// A green cube on black whose shader is one the renderer has no program for (a game shader such as the
/// liquid volume): the renderer names it once in the log and draws it unlit.
/// </summary>
public static class UnlitFallbackScene
{
    public const string Name = "unlit-fallback";

    public const string DefaultShaderName = "Game/Liquid Volume";

    public static readonly Color CubeColor = new(0f, 1f, 0f, 1f);

    /// <summary>Builds the camera and the cube; the shader is declared under <paramref name="shaderName"/> when no shader has that name yet.</summary>
    public static MeshRenderer Build(string shaderName = DefaultShaderName)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.transform.position = new Vector3(0f, 0f, -3f);
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = MeshShapes.Cube(1f);
        var shader = Shader.Find(shaderName) ?? Shader.Register(shaderName, 2000, [], []);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(shader) { color = CubeColor };
        return renderer;
    }
}

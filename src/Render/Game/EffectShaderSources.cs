namespace Tovra.Render.Game;

/// <summary>Fragment programs of the scene effects' shaders; they take the mesh inputs of <see cref="Gpu.ShaderSources"/>.</summary>
internal static class EffectShaderSources
{
    /// <summary>Added onto the picture: the stroke's vertex colours fade its inner edge to nothing.</summary>
    public const string AdditiveStrokeFragment = """
        MESH_INPUTS
        uniform vec4 _TintColor;
        void main()
        {
            // The blend adds colour × alpha: the fade of the inner edge comes from the vertex alpha.
            finalColor = 2.0 * fragColor * _TintColor * texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>An unlit road whose texture scrolls through "_MainTex_ST" and whose colour switches through "_Color" and "_TintColor".</summary>
    public const string RoadScrollFragment = """
        MESH_INPUTS
        uniform vec4 _TintColor;
        FOG
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            finalColor = vec4(fogged(base.rgb * _TintColor.rgb), base.a);
        }
        """;
}

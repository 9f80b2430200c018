/*
 * Holds one shader and the values that override its defaults, in tables keyed by the integer ids
 * that Shader.PropertyToID gives. The string overloads only turn the name into an id and join the
 * same path. Float and vector reads go in layers: the material's own table first, then the
 * shader's declared default, then zero. Integers live in the float table, and colours as well as
 * texture scale and offset in the vector table, so a scale and offset is one vector stored under
 * the texture's name plus "_ST".
 */
namespace Tovra.Engine;

/// <summary>
/// A shader with values for its properties, keywords and a render queue. Reads of a property that was never
/// set give the shader's default; values may be set for properties the shader does not declare.
/// </summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int MainTexScaleOffsetId = Shader.PropertyToID("_MainTex_ST");
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    private readonly PropertyTable values = new();
    private readonly List<string> keywords = [];
    private Shader shaderValue;
    /// <summary>
    /// Negative means that no queue was set here, and renderQueue then asks the shader on each
    /// read.
    /// </summary>
    private int customRenderQueue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderValue = shader;
        name = "";
    }

    /// <summary>A copy of <paramref name="source"/>: shader, values, keywords and render queue.</summary>
    public Material(Material source)
    {
        // Checked first because the next line already reads from the source.
        ArgumentNullException.ThrowIfNull(source);
        shaderValue = source.shaderValue;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Only the shader changes. Values, keywords and a custom queue stay, while unset
            // properties now read the new shader's defaults.
            shaderValue = value;
        }
    }

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    /// <summary>The queue set on the material, or the shader's when none was set (setting -1 goes back to it).</summary>
    public int renderQueue
    {
        get => customRenderQueue >= 0 ? customRenderQueue : shaderValue.renderQueue;
        // Any negative number is stored as -1: after setting -5, reads give the shader's queue.
        // Zero counts as a real queue.
        set => customRenderQueue = value < 0 ? -1 : value;
    }

    public string[] shaderKeywords
    {
        get => [.. keywords];
        set
        {
            // Null works like an empty array and clears the list. Adding through EnableKeyword
            // drops null, empty and repeated entries, so ["A", "", "A"] ends as ["A"].
            keywords.Clear();
            foreach (var keyword in value ?? [])
            {
                EnableKeyword(keyword);
            }
        }
    }

    /// <summary>
    /// The live list, not a copy as in shaderKeywords. Callers should only read it, since adding
    /// here goes round the duplicate check.
    /// </summary>
    internal List<string> enabledKeywords => keywords;

    /// <summary>
    /// Asks the shader alone, so a value set for an undeclared property can be read back and still
    /// give false here.
    /// </summary>
    public bool HasProperty(string propertyName) => shaderValue.HasProperty(propertyName);

    public bool HasProperty(int nameId) => shaderValue.HasProperty(nameId);

    public void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && !keywords.Contains(keyword))
        {
            keywords.Add(keyword);
        }
    }

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetFloat(string propertyName, float value) => SetFloat(Shader.PropertyToID(propertyName), value);

    public void SetFloat(int nameId, float value) => values.Floats[nameId] = value;

    /// <summary>
    /// Shares the float table, so SetInt and SetFloat on one name overwrite each other. A float
    /// holds whole numbers exactly only up to 16,777,216.
    /// </summary>
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public float GetFloat(string propertyName) => GetFloat(Shader.PropertyToID(propertyName));

    public float GetFloat(int nameId) => TryGetFloat(nameId, out var value) ? value : 0f;

    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetColor(string propertyName, Color value) => SetVector(Shader.PropertyToID(propertyName), value);

    public void SetColor(int nameId, Color value) => SetVector(nameId, value);

    public Color GetColor(string propertyName) => GetVector(Shader.PropertyToID(propertyName));

    public Color GetColor(int nameId) => GetVector(nameId);

    public void SetVector(string propertyName, Vector4 value) => SetVector(Shader.PropertyToID(propertyName), value);

    public void SetVector(int nameId, Vector4 value) => values.Vectors[nameId] = value;

    public Vector4 GetVector(string propertyName) => GetVector(Shader.PropertyToID(propertyName));

    public Vector4 GetVector(int nameId) => TryGetVector(nameId, out var value) ? value : Vector4.zero;

    public void SetTexture(string propertyName, Texture? value) => SetTexture(Shader.PropertyToID(propertyName), value);

    public void SetTexture(int nameId, Texture? value) => values.Textures[nameId] = value;

    public Texture? GetTexture(string propertyName) => GetTexture(Shader.PropertyToID(propertyName));

    /// <summary>
    /// Unlike floats and vectors, there is no fall back to the shader's declaration here.
    /// </summary>
    public Texture? GetTexture(int nameId) => values.LiveTexture(nameId);

    public Vector2 GetTextureScale(string propertyName) => GetTextureScale(Shader.PropertyToID(propertyName));

    public Vector2 GetTextureScale(int nameId)
    {
        var st = GetTextureScaleOffset(nameId);
        return new Vector2(st.x, st.y);
    }

    public Vector2 GetTextureOffset(string propertyName) => GetTextureOffset(Shader.PropertyToID(propertyName));

    public Vector2 GetTextureOffset(int nameId)
    {
        var st = GetTextureScaleOffset(nameId);
        return new Vector2(st.z, st.w);
    }

    public void SetTextureScale(string propertyName, Vector2 scale) => SetTextureScale(Shader.PropertyToID(propertyName), scale);

    public void SetTextureScale(int nameId, Vector2 scale)
    {
        // Scale and offset share one vector, so the old one is read first to carry its offset
        // over. From (1, 1, 0, 0), a scale of (2, 3) stores (2, 3, 0, 0), and a later offset of
        // (0.5, 0) stores (2, 3, 0.5, 0).
        var st = GetTextureScaleOffset(nameId);
        SetVector(ScaleOffsetId(nameId), new Vector4(scale.x, scale.y, st.z, st.w));
    }

    public void SetTextureOffset(string propertyName, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(propertyName), offset);

    public void SetTextureOffset(int nameId, Vector2 offset)
    {
        var st = GetTextureScaleOffset(nameId);
        SetVector(ScaleOffsetId(nameId), new Vector4(st.x, st.y, offset.x, offset.y));
    }

    /// <summary>Takes over every value, keyword and the render queue of <paramref name="source"/>; the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        values.CopyFrom(source.values);
        keywords.Clear();
        keywords.AddRange(source.keywords);
        customRenderQueue = source.customRenderQueue;
    }

    /// <summary>
    /// The copy constructor takes the source's name, then the initializer replaces it: "Lava" gives
    /// "Lava(Clone)".
    /// </summary>
    EngineObject ICloneableAsset.CloneAsset() => new Material(this) { name = name + "(Clone)" };

    internal bool TryGetFloat(int nameId, out float value)
    {
        if (values.Floats.TryGetValue(nameId, out value))
        {
            return true;
        }
        // FindProperty can also answer for a property's scale-and-offset id, as TryGetVector
        // relies on, so the id is compared to accept only the property itself.
        if (shaderValue.FindProperty(nameId) is { type: ShaderPropertyType.Float } declared && declared.id == nameId)
        {
            value = declared.defaultValue.x;
            return true;
        }
        value = 0f;
        return false;
    }

    internal bool TryGetVector(int nameId, out Vector4 value)
    {
        if (values.Vectors.TryGetValue(nameId, out value))
        {
            return true;
        }
        if (shaderValue.FindProperty(nameId) is { } declared)
        {
            // The id names a texture's scale and offset, not a declared vector, so the default is
            // scale 1 and offset 0, which leaves texture coordinates unchanged. It has to agree
            // with the default in GetTextureScaleOffset.
            if (declared.scaleOffsetId == nameId)
            {
                value = new Vector4(1f, 1f, 0f, 0f);
                return true;
            }
            if (declared.type is ShaderPropertyType.Color or ShaderPropertyType.Vector)
            {
                value = declared.defaultValue;
                return true;
            }
        }
        value = Vector4.zero;
        return false;
    }

    /// <summary>Scale (xy) and offset (zw) of a texture property; (1, 1, 0, 0) when never set.</summary>
    internal Vector4 GetTextureScaleOffset(int textureId)
    {
        var id = ScaleOffsetId(textureId);
        return values.Vectors.TryGetValue(id, out var st) ? st : new Vector4(1f, 1f, 0f, 0f);
    }

    /// <summary>
    /// Maps a texture id to the id its scale and offset are stored under. "_MainTex" is answered
    /// without asking the shader, other declared textures use the id in their declaration, and the
    /// rest build it from the name: "_Detail" becomes "_Detail_ST". Reads and writes both come
    /// through here, so they meet at the same key.
    /// </summary>
    private int ScaleOffsetId(int textureId)
    {
        if (textureId == MainTexId)
        {
            return MainTexScaleOffsetId;
        }
        return shaderValue.FindProperty(textureId) is { type: ShaderPropertyType.Texture } declared && declared.id == textureId
            ? declared.scaleOffsetId
            : Shader.PropertyToID(PropertyName(textureId) + "_ST");
    }

    private static string PropertyName(int id) => Shader.NameOfID(id);
}

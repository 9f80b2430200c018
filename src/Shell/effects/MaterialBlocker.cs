using Tovra.Engine;

/// <summary>Writes vectors and colours into one material slot of a renderer through a property block, without copying the material.</summary>
public sealed class MaterialBlocker : Script
{
    public Renderer? curRenderer;
    public int MaterialsIndex;

    private MaterialPropertyBlock? mpropertyBlock;

    public void InitMaterialBlocker(Renderer renderer, int index)
    {
        curRenderer = renderer;
        MaterialsIndex = index;
        MakeBlock();
    }

    public void SetVector(string name, Vector4 vector) => Write(Shader.PropertyToID(name), vector);

    /// <summary>The colour's r, g, b, a as they are, with no colour-space conversion.</summary>
    public void SetColor(string name, Color color) => Write(Shader.PropertyToID(name), color);

    public void SetColor(int id, Color color) => Write(id, color);

    protected override void Awake() => MakeBlock();

    private bool HasSlot => curRenderer is not null && curRenderer && MaterialsIndex >= 0 && MaterialsIndex < curRenderer.sharedMaterialCount;

    private void MakeBlock()
    {
        if (!HasSlot)
        {
            return;
        }
        mpropertyBlock = new MaterialPropertyBlock();
        curRenderer!.GetPropertyBlock(mpropertyBlock, MaterialsIndex);
    }

    private void Write(int id, Vector4 value)
    {
        if (!HasSlot)
        {
            return;
        }
        if (mpropertyBlock is null)
        {
            MakeBlock();
        }
        mpropertyBlock!.SetVector(id, value);
        curRenderer!.SetPropertyBlock(mpropertyBlock, MaterialsIndex);
    }
}

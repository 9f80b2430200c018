using Tovra.Engine;

/// <summary>Registers the material of a customisable part under its part id when the component is created.</summary>
public sealed class RuvoRodPartUploadImageObj : Script
{
    public Material? targetMat;
    public string BindId = "";
    public Texture2D? originalTex2D;

    protected override void Awake() => UploadImageObjControl.AddToCachePartUploadImageState(BindId, targetMat, originalTex2D);
}

using Tovra.Engine;

/// <summary>One registered part: its material, the default texture and the player's own image.</summary>
public sealed class PartUploadImageState
{
    public Material? TargetMat;
    public Texture? OriginalTexture2D;
    public Texture2D? LocalTexture2D;
    public ViewState ViewState = ViewState.Local;

    public void ChangeViewState()
    {
    }
}

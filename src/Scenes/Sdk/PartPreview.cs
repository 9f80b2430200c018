using Tovra.Engine;

namespace Tovra.Scenes.Sdk;

/// <summary>Shows a part material's texture in a UI image, as the part would on the character.</summary>
public sealed class PartPreview : Script
{
    public Material? material;
    public RawImage? image;

    protected override void LateUpdate()
    {
        if (material is not null && image is not null)
        {
            image.texture = material.GetTexture(UploadImageObjControl.MainTex);
        }
    }
}

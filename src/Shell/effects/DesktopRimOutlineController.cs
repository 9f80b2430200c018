using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tovra.Engine;

/// <summary>
/// Switches the toon outline's depth-smoothing correction of the renderer on this object on with given values,
/// and back off to the values from before the first opening, through a property block and a shader keyword.
/// </summary>
public sealed class DesktopRimOutlineController : Script, IOutlineDepthCorrection
{
    public const string ZSmoothKeyword = "TCP2_ZSMOOTH_ON";

    private static readonly int _ZSmooth = Shader.PropertyToID("_ZSmooth");
    private static readonly int _Offset1 = Shader.PropertyToID("_Offset1");
    private static readonly int _Offset2 = Shader.PropertyToID("_Offset2");

    private Renderer? curRenderer;
    private CorrectionValue? beforeValue;
    private CorrectionValue? curValue;
    private MaterialPropertyBlock? mpropertyBlock;

    private Renderer? CurRenderer => curRenderer ? curRenderer : curRenderer = GetComponent<Renderer>();

    private MaterialPropertyBlock Block
    {
        get
        {
            if (mpropertyBlock is null)
            {
                mpropertyBlock = new MaterialPropertyBlock();
                CurRenderer?.GetPropertyBlock(mpropertyBlock);
            }
            return mpropertyBlock;
        }
    }

    /// <summary>Switches the correction on; the correction is clamped to [-3, 3].</summary>
    public void OpenZCorrection(float _Correction, float Offset1, float Offset2)
    {
        SetKeyword(on: true);
        beforeValue ??= new CorrectionValue(Block.GetFloat(_ZSmooth), Block.GetFloat(_Offset1), Block.GetFloat(_Offset2));
        curValue = new CorrectionValue(Mathf.Clamp(_Correction, -3f, 3f), Offset1, Offset2);
        Apply(curValue);
    }

    /// <summary>Switches the correction off and puts back the values from before the first opening.</summary>
    public void ResetZCorrection()
    {
        if (beforeValue is null)
        {
            return;
        }
        Apply(beforeValue);
        SetKeyword(on: false);
        beforeValue = null;
        curValue = null;
    }

    /// <summary>Applies the last opened values again (after something else reset the materials); none while off.</summary>
    public CorrectionValue? ResetZCorrectionToCurValue()
    {
        if (curValue is null)
        {
            return null;
        }
        SetKeyword(on: true);
        Apply(curValue);
        return curValue;
    }

    private void Apply(CorrectionValue value)
    {
        var block = Block;
        block.SetFloat(_ZSmooth, value.Correction);
        block.SetFloat(_Offset1, value.Offset1);
        block.SetFloat(_Offset2, value.Offset2);
        var renderer = CurRenderer;
        if (renderer is null)
        {
            return;
        }
        for (var slot = 0; slot < renderer.sharedMaterialCount; slot++)
        {
            renderer.SetPropertyBlock(block, slot);
        }
    }

    private void SetKeyword(bool on)
    {
        var renderer = CurRenderer;
        if (renderer is null)
        {
            return;
        }
        foreach (var material in renderer.materials)
        {
            if (!material)
            {
                continue;
            }
            var keywords = new List<string>(material!.shaderKeywords);
            var has = keywords.Contains(ZSmoothKeyword);
            if (on && !has)
            {
                keywords.Add(ZSmoothKeyword);
                material.shaderKeywords = [.. keywords];
            }
            else if (!on && has)
            {
                keywords.Remove(ZSmoothKeyword);
                material.shaderKeywords = [.. keywords];
            }
        }
    }

    /// <summary>The three correction values.</summary>
    [SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The game logic names this type inside its controller.")]
    public sealed record CorrectionValue(float Correction, float Offset1, float Offset2)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}", Correction, Offset1, Offset2);
    }
}

/// <summary>What a special object asks of the outline controller on one of its renderers.</summary>
internal interface IOutlineDepthCorrection
{
    void OpenZCorrection(float _Correction, float Offset1, float Offset2);

    void ResetZCorrection();
}

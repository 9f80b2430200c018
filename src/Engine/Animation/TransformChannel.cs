namespace Tovra.Engine;

/// <summary>The transform value a clip curve drives.</summary>
internal enum TransformChannel
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    RotationW,
    EulerX,
    EulerY,
    EulerZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}

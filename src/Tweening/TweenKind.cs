namespace Tovra.Tweening;

/// <summary>Which value a tween's slot holds, so the walk interpolates and writes it without a virtual call.</summary>
internal enum TweenKind : byte
{
    /// <summary>A tween of another kind; its handle interpolates and writes the value.</summary>
    Custom,
    Float,
    Vector3,
    Color,
    Quaternion,
}

using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>What the motion stage built that a test looks at.</summary>
public sealed record MotionStageObjects(
    Camera? Camera,
    GameobjectRotationControl Turntable,
    LineRenderer ScaledLine,
    LineRenderer PlainLine,
    LiquidVolumeAnimator SwayingBottle,
    LiquidVolumeAnimator RockingBottle,
    LiquidVolumeAnimator FillingBottle);

/*
 * Re-rolls the local transform on each enable, so switching the object off and on gives it a new
 * pose. OnEnable assigns what Draw returns outright, replacing the earlier values instead of
 * adding to them. SetRanges only stores the limits, which take effect at the next enable.
 */
using Tovra.Engine;

namespace TovraGame;

/// <summary>Gives the object a random local rotation, position and scale, each axis between its minimum and maximum, when enabled.</summary>
public class RandomRotation : Script
{
    [Serialized] private bool WorkOnEnable = true;
    [Serialized] private bool NeedRo = true;
    /// <summary>
    /// Left at zero with NeedRo on, this range resets the local rotation to none; the position
    /// range likewise moves the object to its parent's origin.
    /// </summary>
    [Serialized] private Vector3 Rotate_RandomMin;
    [Serialized] private Vector3 Rotate_RandomMax;
    [Serialized] private bool NeedPo = true;
    [Serialized] private Vector3 Pos_RandomMin;
    [Serialized] private Vector3 Pos_RandomMax;
    [Serialized] private bool NeedSca = true;
    /// <summary>
    /// Starts at one because a zero range would collapse the object.
    /// </summary>
    [Serialized] private Vector3 Scale_RandomMin = Vector3.one;
    [Serialized] private Vector3 Scale_RandomMax = Vector3.one;

    /// <summary>Sets the three ranges (rotation in Euler degrees).</summary>
    public void SetRanges(Vector3 rotateMin, Vector3 rotateMax, Vector3 positionMin, Vector3 positionMax, Vector3 scaleMin, Vector3 scaleMax)
    {
        (Rotate_RandomMin, Rotate_RandomMax) = (rotateMin, rotateMax);
        (Pos_RandomMin, Pos_RandomMax) = (positionMin, positionMax);
        (Scale_RandomMin, Scale_RandomMax) = (scaleMin, scaleMax);
    }

    protected override void OnEnable()
    {
        if (!WorkOnEnable)
        {
            return;
        }
        if (NeedRo)
        {
            transform.localRotation = Quaternion.Euler(Draw(Rotate_RandomMin, Rotate_RandomMax));
        }
        if (NeedPo)
        {
            transform.localPosition = Draw(Pos_RandomMin, Pos_RandomMax);
        }
        if (NeedSca)
        {
            transform.localScale = Draw(Scale_RandomMin, Scale_RandomMax);
        }
    }

    // x, then y, then z.
    private static Vector3 Draw(Vector3 min, Vector3 max)
    {
        // Each axis is drawn independently, so a scale range of (1, 1, 1) to (2, 2, 2) can give
        // (1.2, 1.9, 1.5), which stretches the object.
        var x = EngineRandom.Range(min.x, max.x);
        var y = EngineRandom.Range(min.y, max.y);
        var z = EngineRandom.Range(min.z, max.z);
        return new Vector3(x, y, z);
    }
}

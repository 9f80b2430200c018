/*
 * Holds the bone indices and weights of a vertex, compares them by value, and can shift the
 * indices when bone lists are joined.
 */
namespace Tovra.Engine;

/// <summary>Up to four bones that move one vertex, by index into the renderer's bone list.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int boneIndex0;
    public int boneIndex1;
    public int boneIndex2;
    public int boneIndex3;
    public float weight0;
    public float weight1;
    public float weight2;
    public float weight3;

    /// <summary>
    /// Compares weights exactly, with no tolerance; float.Equals also treats NaN as equal to
    /// itself, which == would not.
    /// </summary>
    public readonly bool Equals(BoneWeight other) =>
        boneIndex0 == other.boneIndex0 && boneIndex1 == other.boneIndex1 && boneIndex2 == other.boneIndex2 && boneIndex3 == other.boneIndex3 &&
        weight0.Equals(other.weight0) && weight1.Equals(other.weight1) && weight2.Equals(other.weight2) && weight3.Equals(other.weight3);

    public override readonly bool Equals(object? obj) => obj is BoneWeight other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, boneIndex2, boneIndex3, weight0, weight1, weight2, weight3);

    public static bool operator ==(BoneWeight left, BoneWeight right) => left.Equals(right);

    public static bool operator !=(BoneWeight left, BoneWeight right) => !left.Equals(right);

    /// <summary>
    /// Returns a shifted copy and leaves this value and the weights alone. An offset of 10 turns
    /// index 3 into 13; entries with zero weight shift too.
    /// </summary>
    internal readonly BoneWeight Offset(int bones) => this with
    {
        boneIndex0 = boneIndex0 + bones,
        boneIndex1 = boneIndex1 + bones,
        boneIndex2 = boneIndex2 + bones,
        boneIndex3 = boneIndex3 + bones,
    };
}

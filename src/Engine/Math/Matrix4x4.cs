/*
 * Transforms for column vectors: a matrix multiplies the vector on its right, so in a product the
 * right-hand matrix acts first. Factories such as TRS, Perspective and LookAt build matrices; the
 * Multiply methods and operators apply them. Element access goes through one flat column-major
 * index, which Inverse and Determinant also use when they copy the elements to doubles. Reading
 * lossyScale and rotation splits a matrix back into parts, with Quaternion.FromBasis doing the
 * last step. As a mutable struct, it is copied on assignment, and setters change only the variable
 * they are called on.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>A 4x4 transform matrix; mRC is row R, column C; storage and indexing are column-major.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// C# lays out struct fields in declaration order by default, so the floats sit in memory
    /// column by column, matching the flat indexer. Reordering the fields would change that layout.
    /// </summary>
    public float m00;
    public float m10;
    public float m20;
    public float m30;
    public float m01;
    public float m11;
    public float m21;
    public float m31;
    public float m02;
    public float m12;
    public float m22;
    public float m32;
    public float m03;
    public float m13;
    public float m23;
    public float m33;

    /// <summary>
    /// Takes columns, not rows: translation belongs in the xyz of column3.
    /// </summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// The same value as default(Matrix4x4), so an unassigned matrix is zero and not identity.
    /// Inverse also returns it to signal failure.
    /// </summary>
    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new(new Vector4(1f, 0f, 0f, 0f), new Vector4(0f, 1f, 0f, 0f), new Vector4(0f, 0f, 1f, 0f), new Vector4(0f, 0f, 0f, 1f));

    /// <summary>
    /// Row and column must each be 0 to 3. Only the combined index is range checked, so row 4 of
    /// column 0 reads index 4, which is m01, rather than throwing.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + (column * 4)];
        set => this[row + (column * 4)] = value;
    }

    /// <summary>Column-major element access: index = row + column * 4.</summary>
    public float this[int index]
    {
        // For example, row 1 of column 2 is 1 + 2 * 4 = 9, which is m12.
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m30,
            4 => m01,
            5 => m11,
            6 => m21,
            7 => m31,
            8 => m02,
            9 => m12,
            10 => m22,
            11 => m32,
            12 => m03,
            13 => m13,
            14 => m23,
            15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index."),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index.");
            }
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>
    /// The translation column, which for an affine matrix is where the local origin ends up.
    /// </summary>
    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>
    /// Uses the exact Equals and not ==, so a matrix multiplied by its own inverse may report false
    /// because of rounding.
    /// </summary>
    public readonly bool isIdentity => Equals(identity);

    /// <summary>
    /// Hands the rows to a constructor that expects columns, which swaps the two.
    /// </summary>
    public readonly Matrix4x4 transpose => new(GetRow(0), GetRow(1), GetRow(2), GetRow(3));

    public readonly float determinant => Determinant(this);

    /// <summary>
    /// Nothing is cached: each read repeats the whole expansion, so keep the result in a local when
    /// transforming many points.
    /// </summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    /// <summary>Column lengths of the 3x3 part; x is negated when the basis is mirrored.</summary>
    public readonly Vector3 lossyScale
    {
        get
        {
            var sx = new Vector3(m00, m10, m20).magnitude;
            var sy = new Vector3(m01, m11, m21).magnitude;
            var sz = new Vector3(m02, m12, m22).magnitude;
            // A negative determinant shows that an odd number of axes is mirrored, but not which,
            // so the sign goes to x by convention. A scale of (1, -1, 1) reads back as (-1, 1, 1)
            // with a rotation making up the difference; (-1, -1, 1) reads back as (1, 1, 1) with a
            // half turn about Z.
            return new Vector3(Determinant3x3() < 0f ? -sx : sx, sy, sz);
        }
    }

    /// <summary>The rotation part, with scale (and a mirroring of X) divided out.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            var scale = lossyScale;
            // A collapsed axis has no direction to recover, and dividing by its length would
            // produce infinities or NaN.
            if (MathF.Abs(scale.x) < 1e-12f || MathF.Abs(scale.y) < 1e-12f || MathF.Abs(scale.z) < 1e-12f)
            {
                return Quaternion.identity;
            }
            // For a mirrored matrix scale.x is negative, so this division also flips the X axis
            // back. That leaves the right-handed basis FromBasis needs, since a quaternion cannot
            // express a reflection.
            var c0 = new Vector3(m00, m10, m20) / scale.x;
            var c1 = new Vector3(m01, m11, m21) / scale.y;
            var c2 = new Vector3(m02, m12, m22) / scale.z;
            return Quaternion.FromBasis(c0, c1, c2);
        }
    }

    /// <summary>
    /// Covers only the rotation and scale block. lossyScale needs just its sign, to detect
    /// mirroring.
    /// </summary>
    private readonly float Determinant3x3()
    {
        return (m00 * ((m11 * m22) - (m12 * m21))) - (m01 * ((m10 * m22) - (m12 * m20))) + (m02 * ((m10 * m21) - (m11 * m20)));
    }

    public static float Determinant(Matrix4x4 m)
    {
        // A stack buffer avoids a heap allocation per call, and doubles reduce the cancellation
        // error in the long sums of products.
        Span<double> a = stackalloc double[16];
        Load(m, a);
        Cofactors(a, out var c0, out var c1, out var c2, out var c3);
        // Expands along the first column: a[0] to a[3] are m00 to m30, each multiplied by its own
        // cofactor.
        return (float)((a[0] * c0) + (a[1] * c1) + (a[2] * c2) + (a[3] * c3));
    }

    /// <summary>General 4x4 inverse (cofactor expansion in double); a singular matrix gives <see cref="zero"/>.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Span<double> a = stackalloc double[16];
        Span<double> inv = stackalloc double[16];
        Load(m, a);
        // Fills inv with the adjugate, the transposed cofactors, still undivided. Elements 0, 4, 8
        // and 12 form its first row and are reused below for the determinant.
        inv[0] = (a[5] * a[10] * a[15]) - (a[5] * a[11] * a[14]) - (a[9] * a[6] * a[15]) + (a[9] * a[7] * a[14]) + (a[13] * a[6] * a[11]) - (a[13] * a[7] * a[10]);
        inv[4] = (-a[4] * a[10] * a[15]) + (a[4] * a[11] * a[14]) + (a[8] * a[6] * a[15]) - (a[8] * a[7] * a[14]) - (a[12] * a[6] * a[11]) + (a[12] * a[7] * a[10]);
        inv[8] = (a[4] * a[9] * a[15]) - (a[4] * a[11] * a[13]) - (a[8] * a[5] * a[15]) + (a[8] * a[7] * a[13]) + (a[12] * a[5] * a[11]) - (a[12] * a[7] * a[9]);
        inv[12] = (-a[4] * a[9] * a[14]) + (a[4] * a[10] * a[13]) + (a[8] * a[5] * a[14]) - (a[8] * a[6] * a[13]) - (a[12] * a[5] * a[10]) + (a[12] * a[6] * a[9]);
        inv[1] = (-a[1] * a[10] * a[15]) + (a[1] * a[11] * a[14]) + (a[9] * a[2] * a[15]) - (a[9] * a[3] * a[14]) - (a[13] * a[2] * a[11]) + (a[13] * a[3] * a[10]);
        inv[5] = (a[0] * a[10] * a[15]) - (a[0] * a[11] * a[14]) - (a[8] * a[2] * a[15]) + (a[8] * a[3] * a[14]) + (a[12] * a[2] * a[11]) - (a[12] * a[3] * a[10]);
        inv[9] = (-a[0] * a[9] * a[15]) + (a[0] * a[11] * a[13]) + (a[8] * a[1] * a[15]) - (a[8] * a[3] * a[13]) - (a[12] * a[1] * a[11]) + (a[12] * a[3] * a[9]);
        inv[13] = (a[0] * a[9] * a[14]) - (a[0] * a[10] * a[13]) - (a[8] * a[1] * a[14]) + (a[8] * a[2] * a[13]) + (a[12] * a[1] * a[10]) - (a[12] * a[2] * a[9]);
        inv[2] = (a[1] * a[6] * a[15]) - (a[1] * a[7] * a[14]) - (a[5] * a[2] * a[15]) + (a[5] * a[3] * a[14]) + (a[13] * a[2] * a[7]) - (a[13] * a[3] * a[6]);
        inv[6] = (-a[0] * a[6] * a[15]) + (a[0] * a[7] * a[14]) + (a[4] * a[2] * a[15]) - (a[4] * a[3] * a[14]) - (a[12] * a[2] * a[7]) + (a[12] * a[3] * a[6]);
        inv[10] = (a[0] * a[5] * a[15]) - (a[0] * a[7] * a[13]) - (a[4] * a[1] * a[15]) + (a[4] * a[3] * a[13]) + (a[12] * a[1] * a[7]) - (a[12] * a[3] * a[5]);
        inv[14] = (-a[0] * a[5] * a[14]) + (a[0] * a[6] * a[13]) + (a[4] * a[1] * a[14]) - (a[4] * a[2] * a[13]) - (a[12] * a[1] * a[6]) + (a[12] * a[2] * a[5]);
        inv[3] = (-a[1] * a[6] * a[11]) + (a[1] * a[7] * a[10]) + (a[5] * a[2] * a[11]) - (a[5] * a[3] * a[10]) - (a[9] * a[2] * a[7]) + (a[9] * a[3] * a[6]);
        inv[7] = (a[0] * a[6] * a[11]) - (a[0] * a[7] * a[10]) - (a[4] * a[2] * a[11]) + (a[4] * a[3] * a[10]) + (a[8] * a[2] * a[7]) - (a[8] * a[3] * a[6]);
        inv[11] = (-a[0] * a[5] * a[11]) + (a[0] * a[7] * a[9]) + (a[4] * a[1] * a[11]) - (a[4] * a[3] * a[9]) - (a[8] * a[1] * a[7]) + (a[8] * a[3] * a[5]);
        inv[15] = (a[0] * a[5] * a[10]) - (a[0] * a[6] * a[9]) - (a[4] * a[1] * a[10]) + (a[4] * a[2] * a[9]) + (a[8] * a[1] * a[6]) - (a[8] * a[2] * a[5]);
        var det = (a[0] * inv[0]) + (a[1] * inv[4]) + (a[2] * inv[8]) + (a[3] * inv[12]);
        // Only an exact zero or a non-finite determinant counts as singular. A nearly singular
        // matrix is still inverted and may produce very large elements, so callers that care
        // should check the determinant themselves.
        if (det == 0.0 || !double.IsFinite(det))
        {
            return zero;
        }
        var result = default(Matrix4x4);
        var invDet = 1.0 / det;
        for (var i = 0; i < 16; i++)
        {
            // Scales in double and narrows to float last. For Scale(2, 2, 2), det is 8 and inv[0]
            // is 4, giving 0.5.
            result[i] = (float)(inv[i] * invDet);
        }
        return result;
    }

    /// <summary>
    /// Copies in flat column-major order, so a[i] matches this[i] and a[row + column * 4]. The span
    /// must hold at least 16 elements.
    /// </summary>
    private static void Load(Matrix4x4 m, Span<double> a)
    {
        for (var i = 0; i < 16; i++)
        {
            a[i] = m[i];
        }
    }

    /// <summary>
    /// The same four expressions as inv[0], inv[4], inv[8] and inv[12] in Inverse; a change to one
    /// set must be made in the other, or determinant and inverse will disagree.
    /// </summary>
    private static void Cofactors(ReadOnlySpan<double> a, out double c0, out double c1, out double c2, out double c3)
    {
        c0 = (a[5] * a[10] * a[15]) - (a[5] * a[11] * a[14]) - (a[9] * a[6] * a[15]) + (a[9] * a[7] * a[14]) + (a[13] * a[6] * a[11]) - (a[13] * a[7] * a[10]);
        c1 = (-a[4] * a[10] * a[15]) + (a[4] * a[11] * a[14]) + (a[8] * a[6] * a[15]) - (a[8] * a[7] * a[14]) - (a[12] * a[6] * a[11]) + (a[12] * a[7] * a[10]);
        c2 = (a[4] * a[9] * a[15]) - (a[4] * a[11] * a[13]) - (a[8] * a[5] * a[15]) + (a[8] * a[7] * a[13]) + (a[12] * a[5] * a[11]) - (a[12] * a[7] * a[9]);
        c3 = (-a[4] * a[9] * a[14]) + (a[4] * a[10] * a[13]) + (a[8] * a[5] * a[14]) - (a[8] * a[6] * a[13]) - (a[12] * a[5] * a[10]) + (a[12] * a[6] * a[9]);
    }

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    public static Matrix4x4 Translate(Vector3 vector)
    {
        var m = identity;
        m.m03 = vector.x;
        m.m13 = vector.y;
        m.m23 = vector.z;
        return m;
    }

    /// <summary>
    /// A zero component makes the matrix singular, and its Inverse is then the zero matrix.
    /// </summary>
    public static Matrix4x4 Scale(Vector3 vector)
    {
        var m = identity;
        m.m00 = vector.x;
        m.m11 = vector.y;
        m.m22 = vector.z;
        return m;
    }

    /// <summary>
    /// Expects a unit quaternion and does not normalise: other lengths distort the result. The
    /// entries match those in Quaternion's operator for rotating a vector. A quarter turn about Z,
    /// (0, 0, 0.7071, 0.7071), gives zz = wz = 1, so m00 = 0 and m10 = 1: X turns to Y.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        var x2 = q.x * 2f;
        var y2 = q.y * 2f;
        var z2 = q.z * 2f;
        var xx = q.x * x2;
        var yy = q.y * y2;
        var zz = q.z * z2;
        var xy = q.x * y2;
        var xz = q.x * z2;
        var yz = q.y * z2;
        var wx = q.w * x2;
        var wy = q.w * y2;
        var wz = q.w * z2;
        var m = identity;
        m.m00 = 1f - (yy + zz);
        m.m10 = xy + wz;
        m.m20 = xz - wy;
        m.m01 = xy - wz;
        m.m11 = 1f - (xx + zz);
        m.m21 = yz + wx;
        m.m02 = xz + wy;
        m.m12 = yz - wx;
        m.m22 = 1f - (xx + yy);
        return m;
    }

    /// <summary>Translation * rotation * scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        var m = Rotate(q);
        // Multiplying each column by its own factor equals a product with Scale(s) on the right,
        // and writing the last column equals a Translate on the left, without two full matrix
        // products.
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = pos.x;
        m.m13 = pos.y;
        m.m23 = pos.z;
        return m;
    }

    /// <summary>
    /// Overwrites all sixteen elements, including a projective bottom row.
    /// </summary>
    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    /// <summary>OpenGL-style perspective projection; <paramref name="fov"/> is the vertical angle in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Half the vertical angle sets the focal factor: 90 degrees gives 1 / tan(45°) = 1. aspect
        // is width over height and divides only the X scale.
        var cot = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // Starts from zero and not identity because m33 must be 0 for w to depend on depth alone.
        var m = zero;
        m.m00 = cot / aspect;
        m.m11 = cot;
        // These two terms map z = -zNear to depth -1 and z = -zFar to +1 after the divide by w.
        // The planes must differ, and zNear must be above 0 for the near plane to have a usable w.
        m.m22 = (zFar + zNear) / (zNear - zFar);
        m.m23 = 2f * zFar * zNear / (zNear - zFar);
        // Puts -z into w, so the view looks down -Z and distant points shrink in the divide.
        m.m32 = -1f;
        return m;
    }

    /// <summary>OpenGL-style orthographic projection.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Maps the box to -1 to 1 on each axis and leaves w at 1. With left 0 and right 10, m00 is
        // 0.2 and m03 is -1, so x = 10 lands on 1. Opposite bounds must differ, or the divisions
        // fail to give finite values.
        var m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>Object-to-world matrix of an object at <paramref name="from"/> whose +Z faces <paramref name="to"/>.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up)
    {
        // Places an object in the world; it is not a view matrix, which would map the other way,
        // from world to local space.
        return TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);
    }

    /// <summary>Transforms a point with the full projective matrix (divides by w).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        var x = (m00 * point.x) + (m01 * point.y) + (m02 * point.z) + m03;
        var y = (m10 * point.x) + (m11 * point.y) + (m12 * point.z) + m13;
        var z = (m20 * point.x) + (m21 * point.y) + (m22 * point.z) + m23;
        // For an affine matrix w is 1 and the divide changes nothing, so MultiplyPoint3x4 gives
        // the same point for less work. With a projection, a point where w is 0 yields infinities
        // or NaN, so clip such points first.
        var w = (m30 * point.x) + (m31 * point.y) + (m32 * point.z) + m33;
        w = 1f / w;
        return new(x * w, y * w, z * w);
    }

    /// <summary>Transforms a point with the affine 3x4 part (no projection).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point)
    {
        // Ignores the bottom row, so it is only correct when that row is (0, 0, 0, 1).
        return new(
            (m00 * point.x) + (m01 * point.y) + (m02 * point.z) + m03,
            (m10 * point.x) + (m11 * point.y) + (m12 * point.z) + m13,
            (m20 * point.x) + (m21 * point.y) + (m22 * point.z) + m23);
    }

    /// <summary>Transforms a direction (ignores translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector)
    {
        // Scale still applies, so a unit vector may not stay unit length. Surface normals under
        // non-uniform scale need the inverse transpose instead.
        return new(
            (m00 * vector.x) + (m01 * vector.y) + (m02 * vector.z),
            (m10 * vector.x) + (m11 * vector.y) + (m12 * vector.z),
            (m20 * vector.x) + (m21 * vector.y) + (m22 * vector.z));
    }

    /// <summary>
    /// Order matters: (A * B) * v equals A * (B * v). Translate by 1 times Scale by 2 takes x = 1
    /// to 3, while the reverse product takes it to 4.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs)
    {
        var result = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                result[row, col] = (lhs[row, 0] * rhs[0, col]) + (lhs[row, 1] * rhs[1, col]) + (lhs[row, 2] * rhs[2, col]) + (lhs[row, 3] * rhs[3, col]);
            }
        }
        return result;
    }

    /// <summary>
    /// Returns w undivided, unlike MultiplyPoint. Pass w = 1 for a point, or w = 0 for a direction
    /// that should ignore translation.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 lhs, Vector4 vector)
    {
        return new(
            (lhs.m00 * vector.x) + (lhs.m01 * vector.y) + (lhs.m02 * vector.z) + (lhs.m03 * vector.w),
            (lhs.m10 * vector.x) + (lhs.m11 * vector.y) + (lhs.m12 * vector.z) + (lhs.m13 * vector.w),
            (lhs.m20 * vector.x) + (lhs.m21 * vector.y) + (lhs.m22 * vector.z) + (lhs.m23 * vector.w),
            (lhs.m30 * vector.x) + (lhs.m31 * vector.y) + (lhs.m32 * vector.z) + (lhs.m33 * vector.w));
    }

    /// <summary>Column-wise approximate comparison (each column as a <see cref="Vector4"/> ==).</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs)
    {
        return lhs.GetColumn(0) == rhs.GetColumn(0) && lhs.GetColumn(1) == rhs.GetColumn(1)
            && lhs.GetColumn(2) == rhs.GetColumn(2) && lhs.GetColumn(3) == rhs.GetColumn(3);
    }

    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !(lhs == rhs);

    /// <summary>Exact element equality (consistent with <see cref="GetHashCode"/>).</summary>
    public readonly bool Equals(Matrix4x4 other)
    {
        return GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
            && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// Built from the values Equals compares. Matrices that are merely == may hash differently, so
    /// a hash-based collection can treat them as separate keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Defaulting to the invariant culture keeps the decimal separator the same on every
        // machine.
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var rows = new string[4];
        for (var r = 0; r < 4; r++)
        {
            rows[r] = string.Join('\t', this[r, 0].ToString(format, formatProvider), this[r, 1].ToString(format, formatProvider), this[r, 2].ToString(format, formatProvider), this[r, 3].ToString(format, formatProvider));
        }
        // One line per row with tab-separated columns; the text ends with a newline, so printing
        // it with WriteLine leaves a blank line.
        return string.Join('\n', rows) + "\n";
    }
}

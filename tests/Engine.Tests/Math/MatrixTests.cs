/*
 * Checks Matrix4x4 construction, inversion, storage layout and projection. Most tests build a
 * matrix, push a known point or direction through it and compare the result with a value worked
 * out by hand or through Quaternion. Whole matrices are compared with ElementsNear, which suits
 * products that should equal the identity only up to float error.
 */
namespace Tovra.Engine.Tests.Math;

public class MatrixTests
{
    [Fact]
    public void TRS_inverse_round_trips_with_non_uniform_scale()
    {
        var pos = new Vector3(3f, -2f, 10f);
        var rot = Quaternion.Euler(25f, 140f, -35f);
        var scale = new Vector3(2f, 0.5f, 3f);
        var m = Matrix4x4.TRS(pos, rot, scale);
        var inv = m.inverse;
        var p = new Vector3(0.7f, -1.3f, 4.2f);
        MathAssert.Near(p, inv.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-4f);
        Assert.True(ElementsNear(m * inv, Matrix4x4.identity, 1e-5f));
        Assert.True(ElementsNear(inv * m, Matrix4x4.identity, 1e-5f));

        // TRS means scale first, then rotate, then translate.
        MathAssert.Near(pos + (rot * Vector3.Scale(scale, p)), m.MultiplyPoint(p), 1e-4f);
        // Directions ignore the translation, so pos is absent here.
        MathAssert.Near(rot * Vector3.Scale(scale, p), m.MultiplyVector(p), 1e-4f);
        // A rotation has determinant 1, which leaves the product of the scales, 3.
        MathAssert.Near(2f * 0.5f * 3f, m.determinant, 1e-4f);
        MathAssert.Near(pos, m.GetPosition(), 0f);
        MathAssert.Near(scale, m.lossyScale, 1e-5f);
        MathAssert.SameRotation(rot, m.rotation, 1e-2f);
    }

    [Fact]
    public void Inverse_of_a_general_matrix_and_of_a_singular_one()
    {
        // The perspective factor gives the matrix a bottom row other than 0, 0, 0, 1, so an
        // inverse that assumes a plain transform would fail here.
        var m = Matrix4x4.Perspective(60f, 1.5f, 0.3f, 100f) * Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), Vector3.one);
        Assert.True(ElementsNear(m * m.inverse, Matrix4x4.identity, 1e-4f));
        // A scale of 0 on y cannot be undone, and the inverse is then the zero matrix, not an
        // exception.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
    }

    [Fact]
    public void Storage_is_column_major_with_rows_and_columns_as_named()
    {
        var m = Matrix4x4.Translate(new Vector3(5f, 6f, 7f));
        Assert.Equal(new Vector4(5f, 6f, 7f, 1f), m.GetColumn(3));
        Assert.Equal(new Vector4(1f, 0f, 0f, 5f), m.GetRow(0));
        Assert.Equal(5f, m[0, 3]);
        // The two-index form takes row then column, and the flat index is row + 4 * column: row 0
        // of column 3 is 12.
        Assert.Equal(5f, m[12]);
        Assert.Equal(m.GetRow(3), m.transpose.GetColumn(3));
        m.SetColumn(1, new Vector4(9f, 8f, 7f, 6f));
        Assert.Equal(8f, m.m11);
        Assert.Equal(6f, m.m31);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_minus_one_and_one()
    {
        var p = Matrix4x4.Perspective(90f, 1f, 1f, 10f);
        // View space looks down -z, so the near plane at distance 1 lies at z = -1. MultiplyPoint
        // includes the divide by w.
        MathAssert.Near(-1f, p.MultiplyPoint(new Vector3(0f, 0f, -1f)).z, 1e-5f);
        MathAssert.Near(1f, p.MultiplyPoint(new Vector3(0f, 0f, -10f)).z, 1e-5f);
        // With a 90 degree field of view, the half width at distance 1 is 1, so this point sits on
        // the right edge.
        MathAssert.Near(1f, p.MultiplyPoint(new Vector3(1f, 0f, -1f)).x, 1e-5f);
        var o = Matrix4x4.Ortho(-2f, 2f, -1f, 1f, 0f, 10f);
        MathAssert.Near(new Vector3(1f, 1f, -1f), o.MultiplyPoint(new Vector3(2f, 1f, 0f)), 1e-5f);
    }

    [Fact]
    public void LookAt_places_the_object_and_faces_the_target()
    {
        var m = Matrix4x4.LookAt(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 5f), Vector3.up);
        // The matrix takes local space to world space: one unit forward from (1, 1, 1) toward the
        // target is (1, 1, 2).
        MathAssert.Near(new Vector3(1f, 1f, 2f), m.MultiplyPoint(Vector3.forward), 1e-5f);
        MathAssert.Near(Vector3.up, m.MultiplyVector(Vector3.up), 1e-5f);
    }

    /// <summary>
    /// Walks the flat indexes 0 to 15 and applies an absolute tolerance to each element.
    /// </summary>
    private static bool ElementsNear(Matrix4x4 a, Matrix4x4 b, float tolerance)
    {
        for (var i = 0; i < 16; i++)
        {
            if (MathF.Abs(a[i] - b[i]) > tolerance)
            {
                return false;
            }
        }
        return true;
    }
}

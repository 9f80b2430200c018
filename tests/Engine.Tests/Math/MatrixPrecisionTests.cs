namespace Tovra.Engine.Tests.Math;

/// <summary>
/// The vectorised product and inverse give what the element-by-element definitions give, to a millionth of the
/// matrix's largest element, and near-singular matrices still invert in double precision.
/// </summary>
public class MatrixPrecisionTests
{
    public static TheoryData<string, Matrix4x4> Matrices()
    {
        var random = new Random(11);
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;
        var data = new TheoryData<string, Matrix4x4>();
        for (var i = 0; i < 6; i++)
        {
            data.Add($"transform {i}", Matrix4x4.TRS(
                new Vector3(Next(200f), Next(200f), Next(200f)),
                Quaternion.Euler(Next(180f), Next(180f), Next(180f)),
                new Vector3(0.2f + MathF.Abs(Next(5f)), 0.2f + MathF.Abs(Next(5f)), 0.2f + MathF.Abs(Next(5f)))));
        }
        data.Add("mirrored", Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), new Vector3(-1f, 2f, 0.5f)));
        data.Add("tiny uniform scale", Matrix4x4.Scale(new Vector3(1e-4f, 1e-4f, 1e-4f)));
        data.Add("projection and view", Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f) * Matrix4x4.TRS(new Vector3(0f, -3f, 8f), Quaternion.Euler(15f, 180f, 0f), Vector3.one));
        data.Add("nearly flat", Matrix4x4.Scale(new Vector3(1f, 1f, 1e-5f)) * Matrix4x4.Rotate(Quaternion.Euler(30f, 40f, 50f)));
        data.Add("nearly dependent columns", new Matrix4x4(new Vector4(1f, 2f, 3f, 0f), new Vector4(1f, 2f, 3.0001f, 0f), new Vector4(0f, 1f, 0f, 0f), new Vector4(4f, 5f, 6f, 1f)));
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrices))]
    public void Product_and_inverse_match_the_definitions(string what, Matrix4x4 m)
    {
        _ = what;
        var other = Matrix4x4.TRS(new Vector3(-4f, 9f, 2f), Quaternion.Euler(-70f, 15f, 100f), new Vector3(1.5f, 0.75f, 2f));
        foreach (var (lhs, rhs) in new[] { (m, other), (other, m), (m, m) })
        {
            AssertClose(DefinedProduct(lhs, rhs), lhs * rhs);
        }
        AssertClose(Matrix4x4.InverseInDouble(m), m.inverse);
        AssertClose(Matrix4x4.InverseInDouble(m).transpose, m.transpose.inverse);
    }

    [Fact]
    public void Singular_matrices_invert_to_zero_and_elements_keep_their_places()
    {
        Assert.Equal(Matrix4x4.zero, Matrix4x4.zero.inverse);
        Assert.Equal(Matrix4x4.zero, new Matrix4x4(new Vector4(1f, 2f, 3f, 4f), new Vector4(2f, 4f, 6f, 8f), new Vector4(0f, 1f, 0f, 0f), new Vector4(0f, 0f, 0f, 1f)).inverse);
        var m = default(Matrix4x4);
        for (var i = 0; i < 16; i++)
        {
            m[i] = i + 1;
        }
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), m.GetColumn(0));
        Assert.Equal(new Vector4(4f, 8f, 12f, 16f), m.GetRow(3));
        Assert.Equal(10f, m[1, 2]);
        Assert.Equal(m.GetRow(1), m.transpose.GetColumn(1));
        Assert.Throws<IndexOutOfRangeException>(() => m[16]);
        Assert.Throws<IndexOutOfRangeException>(() => m[-1] = 0f);
        Assert.Throws<IndexOutOfRangeException>(() => new Vector3(1f, 2f, 3f)[3]);
        Assert.Throws<IndexOutOfRangeException>(() => Quaternion.identity[-1]);
        Assert.Equal(3f, new Vector4(1f, 2f, 3f, 4f)[2]);
        Assert.Equal(2f, new Vector2(1f, 2f)[1]);
    }

    private static Matrix4x4 DefinedProduct(Matrix4x4 a, Matrix4x4 b)
    {
        var result = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                double sum = 0;
                for (var k = 0; k < 4; k++)
                {
                    sum += (double)a[row, k] * b[k, column];
                }
                result[row, column] = (float)sum;
            }
        }
        return result;
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        var largest = 0f;
        for (var i = 0; i < 16; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(expected[i]));
        }
        for (var i = 0; i < 16; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= 1e-6f * largest, $"element {i}: expected {expected[i]:R}, got {actual[i]:R}");
        }
    }
}

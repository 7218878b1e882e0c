/*
 * Checks the number helpers in Mathf, Vec3, Quat and Color against worked values, including the
 * edges: halves, t outside 0 to 1, negative input and zero length. The functions are called
 * directly, so no host or scene is started and the tests share no state. Tolerances are given
 * where floating-point error is expected.
 */
namespace CityCat.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0 and 2.5 gives 2, where rounding away from zero
    /// would give 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void RoundToIntSendsHalvesToEven(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void LerpClampsT(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(a, b, t));
        Assert.Equal(expected, Vec3.Lerp(new Vector3(a), new Vector3(b), t).X);
        // Black to white runs from 0 to 1 where the other two run from 0 to 10, hence the
        // division.
        Assert.Equal(expected / 10f, Color.Lerp(Color.black, Color.white, t).r, 5);
    }

    /// <summary>
    /// The step is a distance without sign: 9 plus 3 would pass 10 and is held there, and 10
    /// towards 0 by 4 goes down to 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void MoveTowardsStopsAtTheTarget(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step));
        Assert.Equal(expected, Vec3.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step).X, 5);
    }

    /// <summary>
    /// A negative input wraps upwards: -10 in 360 gives 350, where the % operator would leave -10.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(5f, 2f, 1f)]
    public void RepeatWrapsIntoRange(float t, float len, float expected) => Assert.Equal(expected, Mathf.Repeat(t, len), 4);

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        float v = 0, x = 0;
        for (int i = 0; i < 600; i++)
        {
            // The velocity in v must be carried from call to call. 600 steps of 1/60 make 10
            // seconds, long against the smoothing time of 0.3.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, x, 3);
    }

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("0000FF", 0f, 0f, 1f, 1f)]
    public void ColorFromHex(string hex, float r, float g, float b, float a)
    {
        // The # is optional and a missing alpha pair means opaque; 80 in hex is 128, so alpha is
        // 128/255.
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.False(Color.TryParseHex("#XYZ", out _));
    }

    [Fact]
    public void NormalizedZeroIsZero()
    {
        // Dividing by a length of zero would give NaN, so the zero vector has to be handled apart.
        Assert.Equal(Vector3.Zero, Vec3.Normalized(Vector3.Zero));
        Assert.Equal(Vector3.UnitX, Vec3.Normalized(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void QuatHelpersAgree()
    {
        var q = Quat.LookRotation(new Vector3(1, 0, 0));
        Assert.True(Quat.Angle(q, Quat.Euler(0, 90, 0)) < 0.01f);
        var ft = Quat.FromToRotation(Vector3.UnitZ, Vector3.UnitX);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, ft)) < 1e-5f);
        // The full turn is 90 degrees, so a limit of 45 stops halfway.
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 45f)), 2);
        Assert.Equal(90f, Vec3.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }
}

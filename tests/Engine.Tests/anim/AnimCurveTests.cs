/*
 * Checks keyframe curves on their own and then through a clip and an animator. Curve builds the
 * same two position keys for each interpolation, so the sampled values can be worked out by hand.
 * The rotation tests look at the turn and the length of the result, and the last tests cover what
 * AnimCurve and AnimClip refuse and how ClipAnimator applies a curve to the object its path names.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>Keyframe curves: step, linear and cubic-spline sampling, rotations along the shortest arc, and refused keys.</summary>
public class AnimCurveTests
{
    // Keys at 1 s and 3 s, values 10 and 20 on X (Y and Z follow at twice and minus).
    private static AnimCurve Curve(EnumCurveInterpolation interpolation)
    {
        // A position takes 3 numbers per key, 6 for two keys; a cubic spline stores three such
        // groups per key, so 18.
        float[] values = interpolation == EnumCurveInterpolation.CUBIC_SPLINE
            // in-tangent, value, out-tangent per key; tangents are per second.
            ? [0, 0, 0, 10, 20, -10, 4, 8, -4, /* key 2 */ 2, 4, -2, 20, 40, -20, 0, 0, 0]
            : [10, 20, -10, 20, 40, -20];
        return new AnimCurve("Arm", EnumAnimProperty.POSITION, interpolation, [1, 3], values);
    }

    /// <summary>
    /// Times outside 1 to 3 hold the nearest end key. A step keeps 10 until time 3 is reached, and
    /// linear at 1.5 is a quarter of the way: 10 + 0.25 * 10 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(EnumCurveInterpolation.STEP, 0f, 10f)]
    [InlineData(EnumCurveInterpolation.STEP, 2.9f, 10f)]
    [InlineData(EnumCurveInterpolation.STEP, 3f, 20f)]
    [InlineData(EnumCurveInterpolation.LINEAR, 0f, 10f)]
    [InlineData(EnumCurveInterpolation.LINEAR, 1.5f, 12.5f)]
    [InlineData(EnumCurveInterpolation.LINEAR, 9f, 20f)]
    // Hermite at the middle: (p0 + p1) / 2 + span * (m0 - m1) / 8 = 15 + 2 * (4 - 2) / 8.
    [InlineData(EnumCurveInterpolation.CUBIC_SPLINE, 2f, 15.5f)]
    [InlineData(EnumCurveInterpolation.CUBIC_SPLINE, 1f, 10f)]
    [InlineData(EnumCurveInterpolation.CUBIC_SPLINE, 5f, 20f)]
    public void CurvesSampleTheirKeysAsTheirInterpolationSays(EnumCurveInterpolation interpolation, float time, float x)
    {
        var v = Curve(interpolation).SampleVector3(time);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(2 * x, v.Y, 4);
        Assert.Equal(-x, v.Z, 4);
    }

    [Fact]
    public void CubicSplineTangentsBendTheCurveBetweenKeys()
    {
        var curve = Curve(EnumCurveInterpolation.CUBIC_SPLINE);
        // A quarter of the way: h00 p0 + h10 span m0 + h01 p1 + h11 span m1 with t = 0.25.
        const float t = 0.25f;
        // Time 1.5 lies 0.5 s into a span of 2 s, hence t = 0.25. The slopes are the first key's
        // out-tangent 4 and the second key's in-tangent 2, and the terms are 8.4375 + 1.125 +
        // 3.125 - 0.1875 = 12.5.
        var expected = (2 * t * t * t - 3 * t * t + 1) * 10 + (t * t * t - 2 * t * t + t) * 2 * 4 + (-2 * t * t * t + 3 * t * t) * 20 + (t * t * t - t * t) * 2 * 2;
        Assert.Equal(expected, curve.SampleVector3(1.5f).X, 4);
    }

    [Fact]
    public void LinearRotationsTurnAlongTheShortestArc()
    {
        // The second key is a quarter turn about Y written as its negative quaternion, which is the same turn.
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var curve = new AnimCurve("", EnumAnimProperty.ROTATION, EnumCurveInterpolation.LINEAR, [0, 1],
            [0, 0, 0, 1, -quarter.X, -quarter.Y, -quarter.Z, -quarter.W]);

        var half = curve.SampleQuaternion(0.5f);
        var turned = Vector3.Transform(Vector3.UnitZ, half);
        // Half of the quarter turn is 45 degrees, which carries Z towards X. Blending with the
        // negated key as written would turn 135 degrees the other way and make both parts
        // negative.
        Assert.Equal(MathF.Sin(MathF.PI / 4), turned.X, 4);
        Assert.Equal(MathF.Cos(MathF.PI / 4), turned.Z, 4);
        Assert.Equal(1, half.Length(), 5);
    }

    [Fact]
    public void StepAndSplineRotationsComeOutOfUnitLength()
    {
        var curve = new AnimCurve("", EnumAnimProperty.ROTATION, EnumCurveInterpolation.CUBIC_SPLINE, [0, 1],
            [0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.7071f, 0, 0.7071f, 0, 0, 0, 0]);
        // With zero tangents the raw blend at 0.3 is only about 0.949 long, so the sampler has to
        // normalise it.
        Assert.Equal(1, curve.SampleQuaternion(0.3f).Length(), 5);
    }

    /// <summary>
    /// The counts follow from the keys: 2 * 3 = 6 for linear and 2 * 9 = 18 for a spline. The step
    /// cases have the right count and fail on their times instead.
    /// </summary>
    [Theory]
    [InlineData(EnumCurveInterpolation.LINEAR, new float[] { 0, 1 }, 5, "2 keys need 6 values, not 5")]
    [InlineData(EnumCurveInterpolation.CUBIC_SPLINE, new float[] { 0, 1 }, 6, "2 keys need 18 values, not 6")]
    [InlineData(EnumCurveInterpolation.STEP, new float[] { 1, 0 }, 6, "key 1 comes before key 0")]
    [InlineData(EnumCurveInterpolation.STEP, new float[] { 0, float.NaN }, 6, "key 1 has no finite time")]
    public void CurvesWithBrokenKeysAreRefused(EnumCurveInterpolation interpolation, float[] times, int valueCount, string problem)
    {
        var e = Assert.Throws<ArgumentException>(() => new AnimCurve("Arm", EnumAnimProperty.SCALE, interpolation, times, new float[valueCount]));
        Assert.Equal($"curve 'Arm' SCALE: {problem}", e.Message);
        var clip = new AnimClip("Wave", 0);
        // Setting the fields directly goes past the constructor's checks, so AddCurve has to check
        // the curve again; it puts the clip's name before the same message.
        var unchecked_ = new AnimCurve { path = "Arm", property = EnumAnimProperty.SCALE, interpolation = interpolation, times = times, values = new float[valueCount] };
        Assert.StartsWith($"clip 'Wave': curve 'Arm' SCALE: {problem}", Assert.Throws<ArgumentException>(() => clip.AddCurve(unchecked_)).Message);
    }

    [Fact]
    public void AClipGrowsToItsLongestCurveAndAnAnimatorPosesTheNamedObject()
    {
        var clip = new AnimClip("Wave", 0.5f);
        clip.AddCurve(Curve(EnumCurveInterpolation.LINEAR));
        // The clip was created 0.5 s long; the curve's last key at 3 s extends it.
        Assert.Equal(3f, clip.length);

        var body = SceneObject.CreateDetached("Body");
        var arm = SceneObject.CreateDetached("Arm");
        arm.transform.SetParent(body.transform);
        var animator = new ClipAnimator();
        body.Attach(animator);
        animator.Play(clip);
        animator.Sample(2f);
        // Time 2 is midway between the keys, so X is 15, Y twice that and Z its negative. The body
        // stays at zero because the curve's path names only the arm.
        Assert.Equal(new Vector3(15, 30, -15), arm.transform.localPosition);
        Assert.Equal(Vector3.Zero, body.transform.localPosition);
    }
}

/*
 * Checks the engine's rotation, smoothing, stepping and random number helpers against values
 * worked out by hand or known identities. Rotations are mostly compared by the angle between them
 * or by where they send a vector, because different Euler triples can describe the same rotation.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class MathTests
{
    /// <summary>
    /// Compares by the length of the difference. A NaN in either vector fails too, since comparing
    /// NaN with the tolerance is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw +90 turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(30, 0, 0, 0, -0.5, 0.8660254)] // positive pitch tips forward down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    public void Euler_rotates_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Quaternion.Euler(x, y, z) * Vector3.forward);
    }

    [Fact]
    public void Euler_composes_roll_then_pitch_then_yaw()
    {
        Quaternion q = Quaternion.Euler(20, 40, 60);
        // The rightmost factor acts on a vector first, so this product rolls, then pitches, then
        // yaws.
        Quaternion manual = Quaternion.AngleAxis(40, Vector3.up) * Quaternion.AngleAxis(20, Vector3.right) * Quaternion.AngleAxis(60, Vector3.forward);
        Assert.True(Quaternion.Angle(q, manual) < 0.01f);
        // A roll of +90 turns up to -X, and the factor -1 makes that +X.
        Near(Vector3.right * 1f, Quaternion.Euler(0, 0, 90) * Vector3.up * -1f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(80, 350, 5)]
    [InlineData(0, 720, 0)]
    [InlineData(45, 0, 0)]
    public void Angles_read_back_in_0_to_360(float x, float y, float z)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        foreach (float a in new[] { e.x, e.y, e.z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(e)) < 0.05f, $"read back {e}");
        // Pitch is also compared directly: -10 must read back as 350. This works because the
        // pitches used stay within 90 degrees of level; a steeper one can read back as a different
        // triple for the same rotation.
        Assert.Equal(Mathf.Repeat(x, 360), e.x, 2);
    }

    [Fact]
    public void Look_rotation_and_rotate_towards()
    {
        // The direction has length 1.414, so it need not be normalised by the caller.
        Quaternion q = Quaternion.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, q.eulerAngles.y, 3);
        Quaternion step = Quaternion.RotateTowards(Quaternion.identity, Quaternion.Euler(0, 90, 0), 30);
        Assert.Equal(30f, Quaternion.Angle(Quaternion.identity, step), 2);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 90, 0)), 2);
        Assert.Equal(90f, Vector3.Angle(Vector3.forward, Vector3.right), 3);
    }

    [Fact]
    public void Smooth_damp_matches_the_known_curve()
    {
        float v = 0;
        float x = Mathf.SmoothDamp(0f, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        // omega = 6.667, omega*dt = 0.1333, exp ~ 1/1.14242: worked by hand
        Assert.Equal(0.0796f, x, 4);
        // One step by hand: the position is 10 - (10 + 6.667 * 10 * 0.02) / 1.14242 = 0.0796, and
        // the velocity is 6.667 * 1.3333 / 1.14242 = 7.7807.
        Assert.Equal(7.7807f, v, 3);
        float pos = 0; v = 0;
        // 300 steps of 0.02 s make 6 s, twenty times the smoothing time, so the value has settled
        // on its target.
        for (int i = 0; i < 300; i++) pos = Mathf.SmoothDamp(pos, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(10f, pos, 3);
        Vector3 vv = Vector3.zero;
        Vector3 p = Vector3.SmoothDamp(Vector3.zero, new Vector3(10, 0, 0), ref vv, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(x, p.x, 4);
        // max speed caps the step
        v = 0;
        // Without the cap the same formula would move about 1.73 in this step, well past the 0.2
        // allowed. The velocity is reset first because it carries over between calls.
        x = Mathf.SmoothDamp(0f, 100f, ref v, 1f, 1f, 0.1f);
        Assert.True(x < 0.2f);
    }

    [Fact]
    public void Move_towards_and_angles()
    {
        Assert.Equal(3f, Mathf.MoveTowards(0, 10, 3));
        Assert.Equal(10f, Mathf.MoveTowards(9, 10, 3));
        // The short way from 10 to 350 runs backwards through zero: -20, not +340.
        Assert.Equal(-20f, Mathf.DeltaAngle(10, 350));
        Assert.Equal(0.5f, Mathf.Clamp01(0.5f));
        Assert.Equal(1f, Mathf.Clamp01(2f));
        Assert.Equal(5, Mathf.Clamp(9, 0, 5));
        Near(new Vector3(0, 0, 1), Vector3.MoveTowards(Vector3.zero, new Vector3(0, 0, 5), 1));
    }

    [Fact]
    public void Random_ranges_exclude_integer_top_include_float_ends_and_repeat_with_seed()
    {
        Random.InitState(7);
        bool sawLow = false;
        for (int i = 0; i < 5000; i++)
        {
            int n = Random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            sawLow |= n == 0;
            float f = Random.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Vector2 c = Random.insideUnitCircle;
            Assert.True(c.magnitude <= 1.0001f);
        }
        Assert.True(sawLow);
        // Equal bounds give that bound back, although the integer top is otherwise excluded.
        Assert.Equal(4, Random.Range(4, 4));
        Assert.Equal(2f, Random.Range(2f, 2f));
        // Seeding again with the same number must restart the sequence, so the two draws are
        // equal.
        Random.InitState(99);
        int a = Random.Range(0, 1000000);
        Random.InitState(99);
        Assert.Equal(a, Random.Range(0, 1000000));
    }
}

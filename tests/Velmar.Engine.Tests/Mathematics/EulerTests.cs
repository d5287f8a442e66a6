using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class EulerTests
{
    private static Quaternion Composed(float x, float y, float z) =>
        Quaternion.AngleAxis(y, Vector3.UnitY) * Quaternion.AngleAxis(x, Vector3.UnitX) * Quaternion.AngleAxis(z, Vector3.UnitZ);

    [Theory]
    [InlineData(0f, 90f, 0f, -1f, 0f, 0f, 0f, 0f, 1f)] // palm ray 0 comes out along the palm's forward
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // positive yaw turns forward toward right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // positive pitch turns forward down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // positive roll turns right toward up
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // roll is applied before yaw
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)] // pitch is applied before yaw
    public void FromEulerTurnsVectorsAsTheWorldConventionSays(
        float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Quaternion.FromEuler(x, y, z));

        MathAssert.Near(new Vector3(ex, ey, ez), turned, 1e-6f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(89.99f, 30f, 20f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(200f, 400f, -700f)]
    public void FromEulerComposesYawPitchRollAboutWorldAxes(float x, float y, float z)
    {
        MathAssert.SameRotation(Composed(x, y, z), Quaternion.FromEuler(x, y, z), 1e-4f);
        MathAssert.SameRotation(Composed(x, y, z), Quaternion.FromEuler(new Vector3(x, y, z)), 1e-4f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f, 1e-3f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f, 1e-3f)]
    [InlineData(0.01f, 359.99f, 0.001f, 0.01f, 359.99f, 0.001f, 1e-3f)]
    [InlineData(359.999f, 0.0005f, 359.9f, 359.999f, 0.0005f, 359.9f, 1e-3f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f, 1e-3f)] // pitch beyond 90 reads back on the other branch
    // Near the lock yaw and roll are only as good as the float quaternion allows: about 1e-7 / cos(pitch) radians.
    [InlineData(89.9f, 30f, 20f, 89.9f, 30f, 20f, 5e-3f)]
    [InlineData(89.99f, 30f, 20f, 89.99f, 30f, 20f, 2e-2f)]
    [InlineData(-89.99f, 200f, 45f, 270.01f, 200f, 45f, 2e-2f)]
    [InlineData(270.1f, 10f, 300f, 270.1f, 10f, 300f, 5e-3f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f, 1e-3f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f, 1e-3f)] // at the lock all turn about the vertical goes into yaw
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f, 1e-3f)]
    public void ToEulerReadsEachAngleBackInZeroTo360(
        float x, float y, float z, float ex, float ey, float ez, float tolerance)
    {
        var euler = Quaternion.FromEuler(x, y, z).ToEuler();

        foreach (var angle in new[] { euler.X, euler.Y, euler.Z })
        {
            Assert.InRange(angle, 0f, 359.99997f);
        }

        MathAssert.EulerNear(new Vector3(ex, ey, ez), euler, tolerance);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(33f, -71f, 150f)]
    [InlineData(89.999f, 10f, 80f)]
    [InlineData(90f, -45f, 45f)]
    [InlineData(-89.999f, 10f, 80f)]
    [InlineData(-90f, 123f, -7f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 0f)]
    public void ToEulerRebuildsTheSameRotation(float x, float y, float z)
    {
        var q = Quaternion.FromEuler(x, y, z);

        MathAssert.SameRotation(q, Quaternion.FromEuler(q.ToEuler()), 1e-3f);
    }

    [Fact]
    public void PitchStaysOutsideTheOpenInterval90To270()
    {
        for (var x = -720f; x <= 720f; x += 7.5f)
        {
            var pitch = Quaternion.FromEuler(x, 40f, 15f).ToEuler().X;
            Assert.False(pitch > 90.001f && pitch < 269.999f, $"pitch {x} read back as {pitch}");
        }
    }
}

/*
 * Checks an axis-aligned box given by centre and half extents: containment, overlap, growth and
 * ray entry, with boundaries counted as inside. The tests measure against one shared Box, so
 * changing it invalidates their expected numbers.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class BoundsTests
{
    /// <summary>
    /// Spans (0, 1.5, 1) to (2, 2.5, 5), the centre minus and plus the half extents.
    /// </summary>
    private static readonly Bounds Box = new(new Vector3(1f, 2f, 3f), new Vector3(1f, 0.5f, 2f));

    [Theory]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(2f, 2.5f, 5f, true)] // a corner counts
    [InlineData(2.001f, 2f, 3f, false)]
    [InlineData(1f, 1.49f, 3f, false)]
    public void ContainsIncludesTheBoundary(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Box.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(3f, 2f, 3f, 1f, true)] // touching faces
    [InlineData(3.01f, 2f, 3f, 1f, false)]
    [InlineData(1f, 2f, 3f, 0.1f, true)] // inside
    [InlineData(2.5f, 3.5f, 5.5f, 1f, true)] // overlapping corners
    [InlineData(1f, 4f, 3f, 1f, false)]
    public void IntersectsIncludesTouching(float cx, float cy, float cz, float halfSize, bool expected)
    {
        var other = new Bounds(new Vector3(cx, cy, cz), new Vector3(halfSize));

        Assert.Equal(expected, Box.Intersects(other));
        Assert.Equal(expected, other.Intersects(Box));
    }

    [Fact]
    public void EncapsulateGrowsToTheSmallestBoxHoldingBoth()
    {
        // The point pulls min X to -1 and max Z to 10; the second box, spanning (-0.5, 4.5, -0.5)
        // to (0.5, 5.5, 0.5), then sets max Y and min Z.
        var grown = Box.Encapsulate(new Vector3(-1f, 2f, 10f)).Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), new Vector3(0.5f)));

        Assert.Equal(new Vector3(-1f, 1.5f, -0.5f), grown.Min);
        Assert.Equal(new Vector3(2f, 5.5f, 10f), grown.Max);
        Assert.Equal(Box, Box.Encapsulate(Box.Center));
    }

    [Theory]
    [InlineData(1f, 2f, -7f, 0f, 0f, 1f, true, 8f)] // straight at the near face
    [InlineData(1f, 2f, 3f, 1f, 1f, 0f, true, 0f)] // origin inside
    [InlineData(1f, 2f, -7f, 0f, 0f, -1f, false, 0f)] // box behind the origin
    [InlineData(1f, 5f, -7f, 0f, 0f, 1f, false, 0f)] // parallel, outside the slab
    [InlineData(-2f, -1f, 3f, 1f, 1f, 0f, true, 3.5355339f)] // diagonal: the later of the two slab entries (y = 1.5)
    public void IntersectRayFindsTheEntryDistance(
        float ox, float oy, float oz, float dx, float dy, float dz, bool expectedHit, float expectedDistance)
    {
        // The tripled direction shows that distance is in world units: from z = -7 to the face at
        // z = 1 is 8, not 8/3. On the diagonal, Y needs 2.5 units to enter, and 2.5·√2 = 3.5355.
        var hit = Box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz) * 3f), out var distance);

        Assert.Equal(expectedHit, hit);
        if (expectedHit)
        {
            MathAssert.Near(expectedDistance, distance, 1e-4f);
        }
    }

    [Fact]
    public void RayDirectionIsUnitSoPointsAreAtDistance()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 10f));

        Assert.Equal(new Vector3(1f, 0f, 2.5f), ray.GetPoint(2.5f));
        // A direction this short counts as having none and becomes zero.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, new Vector3(1e-6f, 0f, 0f)).Direction);
    }
}

/*
 * Checks that Clamp limits a float to the span between two edges given in either order, and that
 * Alpha changes nothing but the alpha.
 */
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game.Tests.Numbers;

public class NumberAndColorExtensionsTests
{
    /// <summary>
    /// With edges -2 and -5, the value -7 stops at -5, the lower one.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(11f, 10f, 0f, 10f)]
    [InlineData(-3f, 10f, 0f, 0f)]
    [InlineData(5f, 10f, 0f, 5f)]
    [InlineData(-7f, -2f, -5f, -5f)]
    public void Clamp_accepts_its_edges_in_either_order(float value, float edge1, float edge2, float expected) =>
        Assert.Equal(expected, value.Clamp(edge1, edge2));

    [Fact]
    public void Alpha_replaces_only_the_alpha() =>
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.3f), new Color(1f, 0.5f, 0.25f).Alpha(0.3f));
}

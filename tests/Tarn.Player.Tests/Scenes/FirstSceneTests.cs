using Tarn.Player.Scenes;

namespace Tarn.Player.Tests.Scenes;

public sealed class FirstSceneTests
{
    [Theory]
    [InlineData(1080, 2340, 0f)] // taller than the reference: match the width, nothing cut at the sides
    [InlineData(1080, 1920, 0f)] // the reference itself
    [InlineData(1536, 2048, 1f)] // wider (tablet): match the height, nothing cut at the top and bottom
    [InlineData(1920, 1080, 1f)]
    public void MatchFor_PicksTheAxisThatKeepsTheReferenceOnScreen(int width, int height, float expected)
    {
        Assert.Equal(expected, FirstScene.MatchFor(width, height));
    }
}

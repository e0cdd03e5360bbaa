/*
 * Checks that the game library gives the expected title.
 */
using Xunit;

namespace Skydrop.Play.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void Game_library_loads() => Assert.Equal("Skydrop", Skydrop.Game.GameInfo.Title);
}

/*
 * Opens the smithy without any setup and expects the upgrade scene, the wooden pickaxe's name and
 * statistics, and an empty second name line.
 */
namespace Delve.Tests.Equipment;

public class SmithySmokeTests
{
    [Fact]
    public void The_smithy_opens_with_the_wooden_pickaxe_in_hand()
    {
        using var s = Smithy.Open();
        Assert.Equal(Delve.SceneIndex.Upgrade, s.Game.Host.Scenes.ActiveIndex);
        Assert.Equal("나무 곡괭이 (노멀)", s.TextOf("NameLine0"));
        Assert.Equal("- 속도 : 1초, 내구도 : 1000", s.TextOf("StatLine0"));
        Assert.Equal("", s.TextOf("NameLine1"));
    }
}

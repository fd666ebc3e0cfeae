namespace Delve.Tests.Mine;

/// <summary>
/// Soil slimes left far behind are let go: the spawner keeps making new ones near the miner, so without
/// this the mine would hold every slime ever spawned, alive or dead, for as long as the run lasts.
/// </summary>
public class SlimeLifetimeTests
{
    [Theory]
    // where the slime is (x, y), whether it was stomped, whether it is still there two seconds later
    [InlineData(20f, -1f, false, true)]
    [InlineData(20f, -1f, true, true)]            // dead, level with the miner: left where it died
    [InlineData(SoilSlime.RemoveAway + 5, -1f, false, false)]
    [InlineData(-SoilSlime.RemoveAway - 5, -1f, true, false)]
    [InlineData(0f, -SoilSlime.RemoveAway - 5, false, false)]
    public void A_slime_farther_than_sixty_units_from_the_miner_is_removed_alive_or_dead(float x, float y, bool dead, bool kept)
    {
        using var a = RunArena.Start();
        // Every spawn point is kept away, so the only slime is this one.
        foreach (var soil in a.Under<SoilSlime>()) GameObject.Destroy(soil.GameObject);
        var slime = a.Place<SoilSlime>(a.Map.soilSlime!, x, y, s => s.isDead = dead);
        // Held where it was put: outside the map made so far there is nothing to stand on.
        slime.rigidbody.BodyType = BodyType.Static;
        a.Driver.StepSeconds(2);
        Assert.Equal(kept, !slime.GameObject.IsDestroyed);
    }
}

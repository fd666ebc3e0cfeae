namespace Delve.Tests.Mine;

/// <summary>The crowded mine (see <see cref="MineCrowd"/>) played on, headless.</summary>
public class CrowdFrameTests
{
    [Fact]
    public void A_steady_frame_of_the_crowded_mine_allocates_nothing_while_the_slimes_shoot_on()
    {
        using var g = MineGame.Start(seed: 3);
        g.Driver.Step(120);
        var crowd = new MineCrowd(hallY: -12);
        var shooters = g.Map.objectTr.GameObject.GetComponentsInChildren<ShootingSlime>();
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                crowd.Step();
                g.Driver.Step();
            }
        }
        // Each attack loop of a shooting slime fires one shot.
        int Shots()
        {
            int n = 0;
            foreach (var s in shooters) n += s.animator.LoopsCompleted;
            return n;
        }
        // Warm up: first calls, and every list and the kept shots grown to what this crowd needs (the crowd's
        // shots fly from wall to wall in about 13 s; the slimes' shots pile up to about 40 in flight).
        Play(60 * 20);
        int shots0 = Shots();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        Play(60 * 15);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        Assert.True(Shots() - shots0 > 50, $"the slimes were not shooting ({Shots() - shots0} shots)");
        Assert.True(crowd.Count<SlimeShot>() >= MineCrowd.Shots, crowd.Census());
        Assert.Equal(0, allocated);
    }
}

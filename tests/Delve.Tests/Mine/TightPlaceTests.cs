namespace Delve.Tests.Mine;

/// <summary>
/// The cramped places played through by the scripted player of the window's scenes, with the game's own
/// controls only: each one he gets out of or past, taking at most one hit, and never hangs on a rim.
/// </summary>
public class TightPlaceTests
{
    private sealed class Played : GameHarness
    {
        public ScriptedPlay Play { get; private set; } = null!;

        public static Played Run(ScriptedPlay.Scene scene, AdMode ads = AdMode.Reward) => Starting(new Played(), p =>
        {
            p.Boot(seed: 7, ads: ads, writeLog: true);
            p.Play = new ScriptedPlay(scene);
            for (int f = 0; f < TightPlaces.FrameLimit + 10 && p.Play.Tight is not { Finished: true }; f++)
            {
                p.Play.BeforeFrame(p.Host);
                p.Driver.Step();
            }
        });
    }

    public static TheoryData<ScriptedPlay.Scene, int, bool> Places => new()
    {
        // place, slimes he must have stomped on the way, whether he shoved one off with a blow
        { ScriptedPlay.Scene.TunnelEnd, 1, true },
        { ScriptedPlay.Scene.ShaftSlime, 1, true },
        { ScriptedPlay.Scene.ShaftMouth, 0, false },
        // The revive pushes and dazes both slimes itself: they count as shoved too.
        { ScriptedPlay.Scene.Revive, 1, true },
        { ScriptedPlay.Scene.Rim, 0, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_cramped_place_is_left_with_at_most_one_hit_and_never_stuck_on_a_rim(ScriptedPlay.Scene scene, int stomps, bool shoved)
    {
        // The revive's ad is watched to its end, as in the window: five seconds in which the run must stand still.
        using var p = Played.Run(scene, scene == ScriptedPlay.Scene.Revive ? AdMode.Watch : AdMode.Reward);
        var t = p.Play.Tight!;
        Assert.True(t.Finished, "the script did not end");
        Assert.True(t.Succeeded, $"{t.Line}: did not get out");
        Assert.InRange(t.Hits, 0, 1);
        Assert.Equal(0, t.StuckFrames);
        Assert.Equal(stomps, t.Stomped);
        Assert.Equal(shoved, t.Shoves > 0);
        // The scene's one closing line, as the window logs it.
        Assert.Single(p.Host.Log.Lines, l => l.EndsWith(t.Line, StringComparison.Ordinal));
        Assert.Matches(@"^scene [a-z-]+: hits \d+, stuck frames \d+$", t.Line);
    }
}

namespace Delve;

/// <summary>
/// What the player has done over every trip, kept in "stats.json" beside the save (never in the save, whose
/// format is fixed): ores by grade, stones and experience found, gold from sales, the deepest row, blocks,
/// slimes and boxes, time underground, the reinforcement outcomes and the best haul of one trip. The mine,
/// the shop and the smithy add to it the moment a thing happens (through <see cref="Tally"/>), and it is
/// written whenever the save is, so a run ended by closing the window still counts.
/// </summary>
public sealed class LifetimeStats
{
    /// <summary>Ores picked up, by grade (0 to 4).</summary>
    public long[] oresByGrade = new long[OreGrades];
    public long stonesFound;
    public long expFound;
    /// <summary>Gold paid by the shop for ores.</summary>
    public long goldEarned;
    /// <summary>The deepest depth reached, in rows below the surface (0 at the start cell).</summary>
    public int deepestDepth;
    public long blocksBroken;
    public long slimesStomped;
    public long boxesOpened;
    public long trips;
    /// <summary>Seconds of game time spent underground (a paused run does not count).</summary>
    public double secondsUnderground;
    public long reinforceSuccesses;
    public long reinforceDestructions;
    /// <summary>The largest sure value of one trip's haul at the shop's prices of the day it came back.</summary>
    public long bestHaulGold;

    /// <summary>The five grades ores come in.</summary>
    public const int OreGrades = 5;

    public long TotalOres => oresByGrade.Sum();

}

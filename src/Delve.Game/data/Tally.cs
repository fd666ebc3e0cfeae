namespace Delve;

/// <summary>
/// Counts what happens for the trip summary and the lifetime record. Each event adds to the running trip (while
/// the miner is underground) and to the lifetime totals at once, so closing the window mid-run loses nothing
/// that the next save would keep. The tutorial mine teaches rather than plays: nothing in it is counted.
/// </summary>
public static class Tally
{
    private static LifetimeStats lifetime = new();
    private static StatsFile? file;
    private static TripStats? trip;

    static Tally() => Statics.Register(typeof(Tally), static () =>
    {
        lifetime = new LifetimeStats();
        file = null;
        trip = null;
    });

    /// <summary>The lifetime totals as they stand now.</summary>
    public static LifetimeStats Lifetime => lifetime;

    /// <summary>The trip under way, or null on the surface.</summary>
    public static TripStats? Trip => trip;

    private static StatsFile Store => file ??= new StatsFile(Application.DataPath);

    /// <summary>Reads "stats.json" (an empty record when there is none that can be read).</summary>
    public static void Load() => lifetime = Store.Load();

    /// <summary>Writes the lifetime totals safely; the save calls this each time it writes itself.</summary>
    public static bool Save() => Store.Write(lifetime);

    private static bool Counting => GameData.saveData is { isTutorial: false };

    // ---- a trip's start and end ----

    /// <summary>The miner went down: a new trip starts.</summary>
    public static void BeginTrip()
    {
        if (!Counting) return;
        trip = new TripStats { deepestBefore = lifetime.deepestDepth };
        lifetime.trips = Saturating.Add(lifetime.trips, 1);
    }

    /// <summary>
    /// The miner is back on the surface: the trip that was under way, or null when there was none. It is handed
    /// out once, so a later lobby does not show it again.
    /// </summary>
    public static TripStats? EndTrip()
    {
        var t = trip;
        trip = null;
        return t;
    }

    /// <summary>Keeps a haul's sure value as the best one if it beats it; true when it does.</summary>
    public static bool OfferHaul(long gold)
    {
        if (gold <= lifetime.bestHaulGold) return false;
        lifetime.bestHaulGold = gold;
        return true;
    }

    // ---- the mine's events ----

    public static void OrePicked(int oreIndex)
    {
        if (!Counting) return;
        int g = GameData.ores[oreIndex].quality;
        if (g >= 0 && g < LifetimeStats.OreGrades) lifetime.oresByGrade[g] = Saturating.Add(lifetime.oresByGrade[g], 1);
        if (trip != null && oreIndex < trip.ores.Length) trip.ores[oreIndex] = Saturating.Add(trip.ores[oreIndex], 1);
    }

    public static void StonePicked()
    {
        if (!Counting) return;
        lifetime.stonesFound = Saturating.Add(lifetime.stonesFound, 1);
        if (trip != null) trip.stones = Saturating.Add(trip.stones, 1);
    }

    public static void ExpFound(int amount)
    {
        if (!Counting) return;
        lifetime.expFound = Saturating.Add(lifetime.expFound, amount);
        if (trip != null) trip.exp = Saturating.Add(trip.exp, amount);
    }

    public static void BlockBroken()
    {
        if (!Counting) return;
        lifetime.blocksBroken = Saturating.Add(lifetime.blocksBroken, 1);
        if (trip != null) trip.blocksBroken = Saturating.Add(trip.blocksBroken, 1);
    }

    public static void SlimeStomped()
    {
        if (!Counting) return;
        lifetime.slimesStomped = Saturating.Add(lifetime.slimesStomped, 1);
        if (trip != null) trip.slimesStomped = Saturating.Add(trip.slimesStomped, 1);
    }

    public static void BoxOpened()
    {
        if (!Counting) return;
        lifetime.boxesOpened = Saturating.Add(lifetime.boxesOpened, 1);
        if (trip != null) trip.boxesOpened = Saturating.Add(trip.boxesOpened, 1);
    }

    /// <summary>The miner went down to row <paramref name="row"/>, deeper than before in this run (rows go down below 0).</summary>
    public static void Reached(int row)
    {
        if (!Counting) return;
        int depth = DepthMeter.Metres(row);
        if (depth > lifetime.deepestDepth) lifetime.deepestDepth = depth;
        if (trip != null && depth > trip.deepestDepth) trip.deepestDepth = depth;
    }

    /// <summary>Game time passed underground.</summary>
    public static void Underground(float seconds)
    {
        if (trip == null || seconds <= 0) return;
        lifetime.secondsUnderground += seconds;
        trip.seconds += seconds;
    }

    // ---- the shop and the smithy ----

    public static void Sold(long gold)
    {
        if (gold > 0) lifetime.goldEarned = Saturating.Add(lifetime.goldEarned, gold);
    }

    public static void Reinforced() => lifetime.reinforceSuccesses = Saturating.Add(lifetime.reinforceSuccesses, 1);

    public static void Destroyed() => lifetime.reinforceDestructions = Saturating.Add(lifetime.reinforceDestructions, 1);
}

namespace Delve;

/// <summary>
/// One trip down the mine, from the mine's start to the return to the lobby: the ores picked up by catalog
/// index, stones, experience, the deepest depth, blocks broken, slimes stomped, boxes opened and the game
/// time spent (a paused run's clock stands still).
/// </summary>
public sealed class TripStats
{
    /// <summary>Pieces picked up, by catalog ore index.</summary>
    public int[] ores = new int[GameData.totalItemNum];
    public int stones;
    public int exp;
    /// <summary>Rows below the surface of the deepest cell the miner stood in.</summary>
    public int deepestDepth;
    public int blocksBroken;
    public int slimesStomped;
    public int boxesOpened;
    public double seconds;
    /// <summary>The best depth of every trip before this one, to tell a new record.</summary>
    public int deepestBefore;

    /// <summary>The pieces of each ore grade (0 to 4).</summary>
    public int[] OresByGrade()
    {
        var byGrade = new int[LifetimeStats.OreGrades];
        for (int i = 0; i < ores.Length && i < GameData.ores.Length; i++)
        {
            int g = GameData.ores[i].quality;
            if (g >= 0 && g < byGrade.Length) byGrade[g] = Saturating.Add(byGrade[g], ores[i]);
        }
        return byGrade;
    }

}

using System.Text.Json.Serialization;

namespace Delve;

/// <summary>
/// The player's whole progress. The fields are written to the save file in this order, by these names, so
/// neither may change. A new record holds the new-game defaults; its array lengths come from the tables, so
/// it can only be made after <see cref="SaveScript.FillTables"/>.
/// </summary>
public sealed class SaveData
{
    public long gold = 0;
    public int exp = 0;
    public int ticketNum = SaveScript.ticketNum;
    public int ticketTime = 0;
    public int rulletTime = 0;
    public long savedDate = 0;
    public int equipPick = 0;
    public int equipHat = -1;
    public int equipRing = -1;
    public int equipPendant = -1;
    public int[] hasItemNums = new int[SaveScript.totalItemNum];
    public int rank = 0;
    public int medalType = 0;
    public long rankGold = 0;
    public long nextGold = 0;
    public long previousGold = 0;
    public bool isReviewOn = false;
    public bool isTutorial = true;
    public bool[] hasPicks = NewPicks();
    public bool[] hasIcons = new bool[SaveScript.iconNum];
    public int[] iconsTime = new int[SaveScript.iconNum];
    public int pick1Upgrades = 0;
    public int pick2Upgrades = 0;
    public bool[] hasHats = new bool[SaveScript.hatNum];
    public bool[] hasRings = new bool[SaveScript.RingNum];
    public bool[] hasPenants = new bool[SaveScript.PendantNum];
    public int hat1Upgrades = 0;
    public int hat2Upgrades = 0;
    public int ring1Upgrades = 0;
    public int ring2Upgrades = 0;
    public int Pendant1Upgrades = 0;
    public int Pendant2Upgrades = 0;
    public int hasReinforceOre = 0;
    public int[] pickReinforces = new int[SaveScript.pickNum];
    public int[] hatReinforces = new int[SaveScript.hatNum];
    public int[] ringReinforces = new int[SaveScript.RingNum];
    public int[] pendantReinforces = new int[SaveScript.PendantNum];
    public bool[] isPickReinforceDestroy = new bool[SaveScript.pickNum];
    public bool[] isHatReinforceDestroy = new bool[SaveScript.hatNum];
    public bool[] isRingReinforceDestroy = new bool[SaveScript.RingNum];
    public bool[] isPendantReinforceDestroy = new bool[SaveScript.PendantNum];
    public int[] quastLevels = new int[SaveScript.hasQuastNum];
    public int[] quastLists = new int[SaveScript.hasQuastNum];
    public int[] quastGoals = new int[SaveScript.hasQuastNum];
    public bool[] quastSuccesses = new bool[SaveScript.hasQuastNum];
    public int pickLevel = 0;

    private static bool[] NewPicks()
    {
        var a = new bool[SaveScript.pickNum];
        if (a.Length > 0) a[0] = true; // the wooden pickaxe is owned from the start
        return a;
    }
}

/// <summary>
/// The save file's serializer, generated at build time: public fields in declaration order, no whitespace.
/// Unknown members are skipped on reading, as an older or newer game may have written them.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveDataJson : JsonSerializerContext;

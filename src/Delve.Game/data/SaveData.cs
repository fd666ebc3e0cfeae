using System.Text.Json.Serialization;

namespace Delve;

/// <summary>
/// The player's whole progress. The fields are written to the save file in this order, by these names, so
/// neither may change. A new record holds the new-game defaults; its array lengths come from the tables, so
/// it can only be made after <see cref="GameData.FillTables"/>.
/// </summary>
public sealed class SaveData
{
    public long gold = 0;
    public int exp = 0;
    public int ticketNum = GameData.ticketNum;
    public int ticketTime = 0;
    [JsonPropertyName("rulletTime")] public int rouletteTime = 0;
    public long savedDate = 0;
    public int equipPick = 0;
    public int equipHat = -1;
    public int equipRing = -1;
    public int equipPendant = -1;
    public int[] hasItemNums = new int[GameData.totalItemNum];
    public int rank = 0;
    public int medalType = 0;
    public long rankGold = 0;
    public long nextGold = 0;
    public long previousGold = 0;
    public bool isReviewOn = false;
    public bool isTutorial = true;
    public bool[] hasPicks = NewPicks();
    public bool[] hasIcons = new bool[GameData.iconNum];
    public int[] iconsTime = new int[GameData.iconNum];
    public int pick1Upgrades = 0;
    public int pick2Upgrades = 0;
    public bool[] hasHats = new bool[GameData.hatNum];
    public bool[] hasRings = new bool[GameData.ringNum];
    [JsonPropertyName("hasPenants")] public bool[] hasPendants = new bool[GameData.pendantNum];
    public int hat1Upgrades = 0;
    public int hat2Upgrades = 0;
    public int ring1Upgrades = 0;
    public int ring2Upgrades = 0;
    [JsonPropertyName("Pendant1Upgrades")] public int pendant1Upgrades = 0;
    [JsonPropertyName("Pendant2Upgrades")] public int pendant2Upgrades = 0;
    public int hasReinforceOre = 0;
    public int[] pickReinforces = new int[GameData.pickNum];
    public int[] hatReinforces = new int[GameData.hatNum];
    public int[] ringReinforces = new int[GameData.ringNum];
    public int[] pendantReinforces = new int[GameData.pendantNum];
    public bool[] isPickReinforceDestroy = new bool[GameData.pickNum];
    public bool[] isHatReinforceDestroy = new bool[GameData.hatNum];
    public bool[] isRingReinforceDestroy = new bool[GameData.ringNum];
    public bool[] isPendantReinforceDestroy = new bool[GameData.pendantNum];
    [JsonPropertyName("quastLevels")] public int[] questLevels = new int[GameData.hasQuestNum];
    [JsonPropertyName("quastLists")] public int[] questLists = new int[GameData.hasQuestNum];
    [JsonPropertyName("quastGoals")] public int[] questGoals = new int[GameData.hasQuestNum];
    [JsonPropertyName("quastSuccesses")] public bool[] questSuccesses = new bool[GameData.hasQuestNum];
    public int pickLevel = 0;

    private static bool[] NewPicks()
    {
        var a = new bool[GameData.pickNum];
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

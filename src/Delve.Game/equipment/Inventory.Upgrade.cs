namespace Delve;

// The upgrade page: eight tracks, two per kind of equipment, bought level by level with experience.
public partial class Inventory
{
    public int upgradeMenuIndex;
    public int upgradeListIndex;

    /// <summary>Set by the scene, per kind and line: the line's description and the cost of its next level.</summary>
    public Text[][] upgradeDescriptionTexts = [];
    public Text[][] upgradeCostTexts = [];
    /// <summary>Per kind and line: what the next level changes for the item of that kind now worn.</summary>
    public Text[][] upgradePreviewTexts = [];

    private static readonly Color Affordable = new(0f, 0.8f, 0f, 1f);
    private static readonly Color TooDear = new(1f, 0f, 0f, 1f);

    /// <summary>The four kind buttons of the upgrade page: opens that kind's menu.</summary>
    public void UpgradeSelectButton()
    {
        audio.PlayEffect(SoundId.Button, oneShot: false);
        if (PressedOrder() is int order) upgradeMenuIndex = order;
        animator.SetInteger("PageType", 2);
        upgradeView = PageView.Detail;
        foreach (var m in upgradeMenus) m.SetActive(false);
        upgradeMenus[upgradeMenuIndex].SetActive(true);
        SetBasicInfo();
    }

    /// <summary>The buy buttons of a menu's two lines: one level of that track for its experience.</summary>
    public void UpgradeBuyButton()
    {
        if (PressedOrder() is int order) upgradeListIndex = order;
        var data = GameData.saveData;
        int level = EquipmentLines.UpgradeLevel(data, upgradeMenuIndex, upgradeListIndex);
        string message;
        if (CanAffordUpgrade(data.exp, level))
        {
            data.exp -= (int)EquipmentLines.UpgradeCost(level);
            level++;
            EquipmentLines.SetUpgradeLevel(data, upgradeMenuIndex, upgradeListIndex, level);
            message = EquipmentLines.PurchaseLabels[upgradeMenuIndex * 2 + upgradeListIndex] + EquipmentLines.Whole(level);
            audio.PlayEffect(SoundId.Trade, oneShot: false);
        }
        else
        {
            message = Texts.Get("smithy.upgrade.noExp");
            audio.PlayEffect(SoundId.Refuse, oneShot: false);
        }
        ShowMessage(message);
        SetBasicInfo();
    }

    /// <summary>
    /// Whole numbers on both sides: above 2^24 a single-precision comparison rounds the experience and the
    /// cost together, and a purchase one point short would leave the experience below zero.
    /// </summary>
    private static bool CanAffordUpgrade(int exp, int level) => exp >= EquipmentLines.UpgradeCost(level);

    /// <summary>
    /// The texts of the menu opened last (the pickaxe's before any): each line's description and the cost of
    /// its next level, green when the experience covers it.
    /// </summary>
    private void DrawUpgradeMenu()
    {
        if (upgradeMenuIndex < 0 || upgradeMenuIndex >= upgradeMenus.Length) return;
        var data = GameData.saveData;
        int exp = data.exp;
        var descriptions = upgradeDescriptionTexts[upgradeMenuIndex];
        var costs = upgradeCostTexts[upgradeMenuIndex];
        for (int line = 0; line < descriptions.Length; line++)
        {
            int level = EquipmentLines.UpgradeLevel(data, upgradeMenuIndex, line);
            descriptions[line].Content = EquipmentLines.UpgradeDescription(data, upgradeMenuIndex, line);
            costs[line].Content = EquipmentLines.Whole(EquipmentLines.UpgradeCost(level));
            if (upgradeMenuIndex < upgradePreviewTexts.Length && line < upgradePreviewTexts[upgradeMenuIndex].Length)
                upgradePreviewTexts[upgradeMenuIndex][line].Content = GearPreview.Upgrade(data, upgradeMenuIndex, line);
            costs[line].Color = CanAffordUpgrade(exp, level) ? Affordable : TooDear;
        }
    }
}

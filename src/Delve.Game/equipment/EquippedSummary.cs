namespace Delve;

/// <summary>
/// The reinforcement page's panel under the four kind buttons before a kind is chosen: what the player wears in
/// each slot, its picture, name and level, one column under each button, so the page says what there is to
/// reinforce before the list opens.
/// </summary>
public sealed class EquippedSummary : Behaviour
{
    public Image[] pictures = [];
    public Text[] names = [];
    public Text[] levels = [];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var d = GameData.saveData;
        for (int k = 0; k < Gear.KindCount && k < names.Length; k++)
        {
            int worn = Gear.Equipped(k);
            bool has = worn >= 0 && worn < Gear.Count(k);
            pictures[k].Sprite = has ? Gear.Picture(k, worn) : null;
            pictures[k].GameObject.SetActive(has);
            names[k].Content = has ? Gear.Name(k, worn) : Texts.Get("preview.none");
            levels[k].Content = has ? Texts.Format("smithy.stars", ("level", EquipmentLines.Whole(Gear.Level(d, k, worn)))) : "";
        }
    }
}

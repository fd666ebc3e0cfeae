namespace Delve;

/// <summary>
/// The sell-amount slider of the shop. While the sell panel is open it keeps the amount a whole number and
/// writes the amount and its base value (no bonus: that is only known once the ring has been rolled). The
/// mouse wheel and the left and right arrow keys move it one unit a step, for amounts too fine to drag to.
/// </summary>
public sealed class ShopSlider : Behaviour
{
    public Slider slider = null!;

    /// <summary>The shop whose sell panel this slider sits on.</summary>
    public Shop shop = null!;

    /// <summary>The whole number of units chosen for sale.</summary>
    public static int soldNum;

    static ShopSlider() => Statics.Register(typeof(ShopSlider), static () => soldNum = 0);

    protected override void Awake() => slider ??= GetComponent<Slider>()!;

    protected override void Update()
    {
        int steps = Input.WheelDelta;
        if (Input.GetKeyDown(KeyCode.RightArrow)) steps++;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) steps--;
        if (steps != 0) slider.Value = MathF.Truncate(slider.Value) + steps; // the slider keeps it in range

        soldNum = (int)slider.Value;
        slider.Value = soldNum;
        shop.sellSlider.Value = soldNum;
        shop.sellNumText.Content = soldNum.ToString();
        shop.sellGoldText.Content = MoneyText.Gold((long)GameData.ores[Shop.listIndex].price * soldNum);
        shop.sellButton.GameObject.SetActive(soldNum != 0);
    }
}

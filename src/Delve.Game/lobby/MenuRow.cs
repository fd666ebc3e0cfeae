namespace Delve;

/// <summary>
/// Keeps a row of buttons anchored at its right end closed up: the shown buttons stand one step apart from
/// the right, in their order, so hiding one (the review button after its reward) leaves no gap.
/// </summary>
public sealed class MenuRow : Behaviour
{
    /// <summary>A button's width and the gap after it.</summary>
    public float step;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        int k = 0;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child is not RectTransform rt) continue;
            rt.AnchoredPosition = new Vector2(-k * step, rt.AnchoredPosition.Y);
            k++;
        }
    }
}

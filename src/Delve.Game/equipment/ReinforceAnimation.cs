namespace Delve;

/// <summary>
/// The hammering over the item being reinforced, from the game's art: "R_Start" strikes it three times,
/// flashes and calls ReinforceResult at its result moment; with "R_Reinforce" back at 0 it returns to
/// "R_Idle". The screen adds a dim backdrop under it that keeps presses off the page while it plays.
/// </summary>
public static class ReinforceAnimation
{
    /// <summary>The art's pieces sit one level under the holder, which also carries the backdrop.</summary>
    public const string PiecesName = "Pieces";

    public static void AddTo(AnimatorController c, string holderPath) => ScreenArt.AddReinforcement(c, holderPath + "/" + PiecesName);

    /// <summary>The item picture inside the animation.</summary>
    public static Image ToolImage(GameObject holder) =>
        holder.Transform.Find(PiecesName + "/" + ScreenArt.ToolPath)!.GameObject.GetComponent<Image>()!;

    /// <summary>True until the hammer has landed and the outcome is decided.</summary>
    public static bool IsHammering(Animator a) => a.IsInState("R_Start") && a.StateTime < ScreenArt.ReinforceResultTime;

    /// <summary>Shows or hides the hammer, anvil and item, leaving the backdrop as it is.</summary>
    public static void ShowPieces(GameObject holder, bool on) => holder.Transform.Find(PiecesName)?.GameObject.SetActive(on);

    public static GameObject Create(Transform parent, string name = "R_animation")
    {
        var holder = Ui.Fill(name, parent);
        Ui.Plate(Ui.Fill("Dim", holder.Transform), UiStyle.Smithy.HammerDim);

        var pieces = ScreenArt.CreateReinforceAnimation(holder.Transform, PiecesName);
        pieces.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        pieces.RectTransform!.AnchoredPosition = new Vector2(0, 40);
        var tool = pieces.Transform.Find(ScreenArt.ToolPath)!.GameObject.GetComponent<Image>()!;
        tool.PreserveAspect = true;
        return holder;
    }
}

namespace Delve;

/// <summary>
/// Numbers a control: a button, a list entry, a page or a roulette segment. A handler shared by several
/// controls reads the number of the one just pressed.
/// </summary>
public sealed class Order : Behaviour
{
    public int order;
}

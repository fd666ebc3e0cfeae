namespace Delve;

// The screens that show the timer's counts keep a refresh request each; the timer raises them every tick and
// the screen clears its own when it has redrawn. The lobby and the mine add the rest of these classes.

public partial class MainScript
{
    public static bool isTicketTimeSet;
    public static bool isRulletTimeSet;
    public static bool isIconTimeSet;
}

public partial class PlayerScript
{
    public static bool isIconTimeSet;
}

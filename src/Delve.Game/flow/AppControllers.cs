namespace Delve;

/// <summary>
/// The application-wide controllers of the scene-flow subsystem, made by the lobby scene so they exist from
/// the first frame. Each load of the lobby makes them again; the copies remove themselves at start-up.
/// </summary>
public static class AppControllers
{
    public static void Build()
    {
        SceneDirector.Create();
        AdController.Create();
        GameServicesController.Create();
    }
}

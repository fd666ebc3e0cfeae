namespace Delve;

/// <summary>
/// Switches on every object of its scene when the scene wakes, so panels built hidden still run their
/// start-up with the rest of the scene. Objects that outlive scene loads (the save controller and its quit
/// panel) are not the scene's and keep their own state.
/// </summary>
public sealed class GameObjectFind : Behaviour
{
    protected override void Awake()
    {
        foreach (var t in GameObject.FindObjectsOfType<Transform>(includeInactive: true))
        {
            var go = t.GameObject;
            if (!go.Persistent && !go.IsDestroying) go.SetActive(true);
        }
    }
}

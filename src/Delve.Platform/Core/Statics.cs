namespace Delve.Platform;

/// <summary>
/// Game classes keep shared state in static fields. Each such class registers a reset here (from its static
/// constructor, which runs on first use); creating a host runs every registered reset, so one game's state
/// never leaks into the next host of the same process.
/// </summary>
public static class Statics
{
    private static readonly Dictionary<Type, Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Type owner, Action reset)
    {
        lock (Gate) Resets[owner] = reset;
    }

    public static IReadOnlyCollection<Type> RegisteredTypes
    {
        get { lock (Gate) return Resets.Keys.ToArray(); }
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.Values.ToArray();
        foreach (var reset in all) reset();
    }
}

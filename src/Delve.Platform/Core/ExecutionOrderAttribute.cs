namespace Delve.Platform;

/// <summary>
/// Orders a behaviour's start-up and per-frame callbacks against other behaviour classes: lower runs first,
/// the default is 0, ties run in creation order. It orders Start and every per-frame callback, and Awake
/// among the objects of one scene build or template. The miner declares it so that its start-up precedes the HUD's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

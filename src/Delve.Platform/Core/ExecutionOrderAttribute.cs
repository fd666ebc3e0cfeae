namespace Delve.Platform;

/// <summary>
/// Orders a behaviour's start-up and per-frame callbacks against other behaviour classes: lower runs first,
/// the default is 0, ties run in creation order. The miner declares it so that its start-up precedes the HUD's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

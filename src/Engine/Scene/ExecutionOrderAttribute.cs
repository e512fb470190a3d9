namespace Trailblaze.Engine.Scene;

/// <summary>
/// Declares where a component type starts up relative to others (lower first). Components without it
/// have order 0. Only start-up order is affected; steps run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

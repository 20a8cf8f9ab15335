namespace Fivefold.Engine.Scene;

/// <summary>Components with a lower order run their frame callbacks first; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

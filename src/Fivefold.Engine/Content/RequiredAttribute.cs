namespace Fivefold.Engine.Content;

/// <summary>
/// A reference a component cannot work without. A scene or prefab file that leaves it empty fails to
/// load, naming the file and the JSON path where the value belongs.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

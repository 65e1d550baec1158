namespace Busline.Engine.Core;

/// <summary>
/// Marks a class-wide field (or every class-wide field of a type) that is a true cache for the whole process:
/// it holds nothing of a game in progress, so a new game engine keeps it instead of resetting it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ProcessWideAttribute : Attribute
{
}

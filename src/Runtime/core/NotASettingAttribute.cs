namespace Duskride.Runtime;

/// <summary>
/// Marks a public component field that other components share while the game runs but that scene data
/// must not fill (a run flag, a handle taken at run time). Scene files naming it are rejected with a clear error.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotASettingAttribute : Attribute;

namespace Duskride.Runtime;

/// <summary>
/// Marks a static field as a value that outlives scene changes and lasts until the app closes.
/// <see cref="AppStatics.ResetAll"/> puts every marked field back to its type's default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AppStaticAttribute : Attribute;

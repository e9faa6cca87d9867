using System.Reflection;
using System.Runtime.CompilerServices;
using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>
/// Class-level values must be marked, or a fresh app run in a test or the runner starts with the last run's
/// state: every static field of the game and the platform that can change is an [AppStatic].
/// </summary>
public sealed class AppStaticFieldTests
{
    [Theory]
    [InlineData("Duskride.Game")]
    [InlineData("Duskride.Platform")]
    public void Every_mutable_static_field_is_marked_as_a_class_level_value(string assembly)
    {
        _ = ComponentTypes.GameAssemblies();
        var unmarked = Assembly.Load(assembly).GetTypes()
            // Lambda caches and state machines the compiler writes are not state of ours.
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(AppStaticAttribute)))
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Empty(unmarked);
    }
}

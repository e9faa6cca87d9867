using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>A component as a file describes it: its class, whether it starts enabled, and its field values.</summary>
public sealed class ComponentNode
{
    public required Type Type { get; init; }
    public bool Enabled { get; init; } = true;

    /// <summary>Whether the file said "enabled" itself (a template copy keeps the template's choice otherwise).</summary>
    public bool EnabledGiven { get; init; }
    public required IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; init; }

    /// <summary>The template file whose tree this component's references name, or null for the scene's own tree.</summary>
    public string? ScopeFile { get; init; }

    /// <summary>
    /// Fields a scene gives to a template's component, read in the scene's scope after the template's own; a copy of a
    /// copy chains one layer per file, outermost last.
    /// </summary>
    public ComponentNode? Override { get; init; }

    /// <summary>The file the values were written in, for error messages.</summary>
    public required string File { get; init; }
}

namespace Duskride.Runtime;

/// <summary>What a component written over a template's or a base scene's object does to the one already there.</summary>
internal enum ComponentEdit
{
    /// <summary>Sets the fields it gives (or adds the component when the object has none of its class).</summary>
    Layer,

    /// <summary>Puts a fresh component in its place, with only the fields given here.</summary>
    Replace,

    /// <summary>Takes it away.</summary>
    Remove,
}

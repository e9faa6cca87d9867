namespace Duskride.Runtime;

/// <summary>The copies of one template waiting for their spawns, and what the refill knows of them.</summary>
internal sealed class TemplateStock
{
    public TemplateStock(Template template, int target)
    {
        Template = template;
        Target = target;
        Ready = new Stack<SpawnedCopy>(target);
    }

    public Template Template { get; }

    /// <summary>How many copies the refill keeps ready: as many as the scene built while it loaded.</summary>
    public int Target { get; set; }

    public Stack<SpawnedCopy> Ready { get; }

    /// <summary>The refill was asked to top this stock up and has not filled it yet.</summary>
    public bool Wanted { get; set; }

    /// <summary>A copy failed to build ahead: from now on the spawns build their own and report what is wrong.</summary>
    public bool Broken { get; set; }

    /// <summary>The scene that built it has gone: a copy finished for it now is dropped.</summary>
    public bool Retired { get; set; }
}

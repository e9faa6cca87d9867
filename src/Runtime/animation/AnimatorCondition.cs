namespace Duskride.Runtime;

/// <summary>A test on one animator parameter: "greater", "less", "equals", "notEqual", "true", "false".</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public string mode = "true";
    public float threshold;
}

namespace Duskride.Runtime;

/// <summary>A request for an ad: the default one has no keywords, no test devices and no extras.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

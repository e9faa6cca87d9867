namespace Duskride.Runtime;

/// <summary>On a camera's object: while enabled, the camera's picture goes through post-processing.</summary>
public sealed class PostProcessLayer : Component;

namespace Duskride.Runtime;

public enum CameraClearMode
{
    /// <summary>The scene's sky gradient.</summary>
    Skybox,
    SolidColor,
    DepthOnly,
}

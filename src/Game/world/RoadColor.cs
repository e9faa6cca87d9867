using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>Tints the road on this object with the colour of the stage set on view, every frame.</summary>
public sealed class RoadColor : Component
{
    public StageReset? stageReset;
    public Rgba color1;
    public Rgba color2;
    public Rgba color3;
    public Rgba color4;
    public Rgba color5;
    public Rgba color6;
    public Rgba color7;
    public Rgba color8;

    protected override void OnFrame()
    {
        if (!SceneData.Present(this, stageReset, nameof(stageReset), "the road is not tinted"))
            return;
        var renderer = GetComponent<MeshRenderer>();
        if (!SceneData.Present(this, renderer, "renderer", "this object has no MeshRenderer to tint"))
            return;
        // stageSet names the next set, so the one on view is the set before it.
        Rgba? colour = stageReset.stageSet switch
        {
            1 => color8,
            2 => color1,
            3 => color2,
            4 => color3,
            5 => color4,
            6 => color5,
            7 => color6,
            8 => color7,
            _ => null,
        };
        // The renderer owns its material, so objects sharing the scene's material keep their colour.
        if (colour is { } c)
            renderer.material.color = c;
    }
}

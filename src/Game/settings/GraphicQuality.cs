using Duskride.Runtime;

namespace Duskride.Game.Settings;

/// <summary>The render scale. It is written once, in the component's first frame, so a change shows in the next scene that carries one.</summary>
public sealed class GraphicQuality : Component
{
    [AppStatic] public static bool firstStart;
    [AppStatic] public static float qualityValue;

    public Slider? slider;
    public RenderPipelineAsset? lwAsset;
    public float sliderValue;
    public bool check;

    protected override void OnStart()
    {
        SettingSteps.FirstStart(ref firstStart, ref qualityValue, 1.0f);
        if (lwAsset is not null)
            Render.activePipeline = lwAsset;
        sliderValue = qualityValue;
        slider = SettingSteps.BindSlider(this, sliderValue, SliderValueChanged);
    }

    protected override void OnFrame()
    {
        if (check)
            return;
        if (lwAsset is not null)
            lwAsset.renderScale = qualityValue;
        check = true;
    }

    private void SliderValueChanged(Slider changed)
    {
        qualityValue = changed.value;
        sliderValue = qualityValue;
    }
}

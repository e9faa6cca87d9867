/*
 * Checks that the graphics options apply their stored values when a scene starts, and when a later
 * change by the player takes effect. Tests add the option components to a headless host, step one
 * frame, then move a toggle or slider. Shadows and post-processing change at once, render scale
 * waits for the next scene, and reduced animation waits until its component is enabled again. The
 * chosen values live in static fields, which is how they outlast a scene.
 */
using Duskride.Game.Settings;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Settings;

public sealed class GraphicsSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void First_start_gives_full_scale_no_shadows_post_processing_and_full_animation()
    {
        // Hard shadows, the disabled layer and the scale of 0.5 are each the reverse of what is
        // expected below, so the asserts pass only if the first step really sets them.
        var light = new Light { shadows = ShadowType.Hard };
        _host.Add("Sun", light);
        var cam = new Camera();
        var layer = new PostProcessLayer { enabled = false };
        _host.Add("Cam", cam, layer);
        var pipeline = _host.Engine.Render.Pipeline("default");
        pipeline.renderScale = 0.5f;
        _host.Add("Settings",
            new GraphicQuality { lwAsset = pipeline },
            new ShadowMode { lightInScene = [light] },
            new PostMode { mainCam = cam });
        _host.Step();
        Assert.Equal(1f, pipeline.renderScale);
        Assert.Same(pipeline, _host.Engine.Render.activePipeline);
        Assert.Equal(ShadowType.None, light.shadows);
        Assert.True(layer.enabled);
        Assert.False(NoAnimation.lowDevice);
    }

    [Fact]
    public void A_toggle_that_differs_from_the_stored_value_is_switched_before_the_first_frame()
    {
        var light = new Light();
        _host.Add("Sun", light);
        var toggle = new Toggle { };
        // Sets the toggle without raising its change event, so it disagrees with the stored "off"
        // until the component corrects it in the first step.
        toggle.SetIsOnWithoutNotify(true);
        _host.Add("ShadowToggle", toggle, new ShadowMode { lightInScene = [light] });
        _host.Step();
        Assert.False(toggle.isOn);
        Assert.False(ShadowMode.shadowValue);

        // This setter does raise the event, so the light and the stored value change within the
        // assignment and no step is needed.
        toggle.isOn = true;
        Assert.Equal(ShadowType.Hard, light.shadows);
        Assert.True(ShadowMode.shadowValue);
    }

    [Fact]
    public void Switching_post_processing_changes_the_camera_at_once()
    {
        var cam = new Camera();
        var layer = new PostProcessLayer();
        var volume = new PostProcessVolume();
        _host.Add("Cam", cam, layer, volume);
        var toggle = new Toggle();
        _host.Add("PostToggle", toggle, new PostMode { mainCam = cam });
        _host.Step();
        Assert.True(toggle.isOn);
        toggle.isOn = false;
        // No step lies between the switch and these asserts: layer, volume and the camera's own
        // flag must all follow inside the event.
        Assert.False(layer.enabled);
        Assert.False(volume.enabled);
        Assert.False(cam.PostProcessingOn);
    }

    [Fact]
    public void A_quality_change_reaches_the_screen_only_in_the_next_scene()
    {
        // The scene has to exist as content, because the test loads it a second time by name.
        _host.WriteContent("build.json", """{ "scenes": ["Menu"] }""");
        _host.WriteContent("scenes/Menu.json", """
        { "objects": [ { "name": "Quality", "components": [ { "type": "Slider", "minValue": 0.25, "maxValue": 1 }, { "type": "GraphicQuality", "lwAsset": "default" } ] } ] }
        """);
        _host.Engine.Start("Menu");
        _host.Step();
        var pipeline = _host.Engine.Render.Pipeline("default");
        Assert.Equal(1f, pipeline.renderScale);
        var slider = _host.Find<Slider>()!;
        Assert.Equal(1f, slider.value);
        slider.value = 0.5f;
        _host.Step(3);
        // Three frames later the pipeline still has the old scale; only the stored value has taken
        // the 0.5.
        Assert.Equal(1f, pipeline.renderScale);
        Assert.Equal(0.5f, GraphicQuality.qualityValue);

        _host.Engine.Scenes.LoadScene("Menu");
        _host.Step(2);
        Assert.Equal(0.5f, pipeline.renderScale);
        // The slider is looked up again because the reload builds new objects. The new one starts
        // from the stored 0.5, not from its first value of 1.
        Assert.Equal(0.5f, _host.Find<Slider>()!.value);
    }

    [Fact]
    public void Reduced_animation_logs_its_value_and_stops_animations_only_when_a_component_is_next_enabled()
    {
        var animator = new Animator();
        var rider = new PlayerAnimation();
        var toggle = new Toggle();
        var noAnim = new NoAnimation { animator = animator, playerAnimation = rider };
        _host.Add("Rider", animator, rider);
        _host.Add("LowToggle", toggle, noAnim);
        _host.Step();
        toggle.isOn = true;
        Assert.Equal(["lowDevice True"], _host.LogLines);
        // The toggle only stores and logs the choice; the animator runs on until the component is
        // enabled anew.
        Assert.True(animator.enabled);

        // Switching the object off and on enables the component again, and that is when it reads
        // the stored value and stops both animations.
        noAnim.sceneObject.SetActive(false);
        noAnim.sceneObject.SetActive(true);
        Assert.False(animator.enabled);
        Assert.False(rider.enabled);
        Assert.True(noAnim.check);

        // Called directly, without the toggle, it logs the new value in the same way.
        noAnim.KillAnimation(false);
        Assert.Equal("lowDevice False", _host.LogLines[^1]);
    }
}

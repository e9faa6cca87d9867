/*
 * Runs a scene with many kinds of component and expects frames to allocate no managed memory once
 * it has settled. The first test reads the engine's own per-frame figure; the second measures the
 * thread's allocation counter around its calls. Both let early rounds pass unmeasured, because
 * first use may allocate.
 */
namespace Duskride.Runtime.Tests;

public sealed class SteadyFrameTests
{
    private sealed class Hud : Component
    {
        public int clicks;

        protected override void OnStart() => StartRoutine(Blink());

        /// <summary>
        /// Alternates a timed wait with a one-frame wait and never ends, so both kinds keep running
        /// in the measured frames.
        /// </summary>
        private static IEnumerator<Wait> Blink()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.25f);
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// The texts are literals, so this method builds no string per frame that would spoil the
        /// measurement.
        /// </summary>
        protected override void OnGui(ImmediateGui gui)
        {
            gui.Label(new UiRect(10, 10, 200, 30), "Score", 24, Rgba.White);
            if (gui.Button(new UiRect(10, 50, 200, 40), "Go"))
                clicks++;
        }
    }

    // Every part a ride scene runs each frame: animation on a child path, widgets, sound, particles, routines,
    // the immediate-mode interface and moving volumes that keep meeting.
    private const string Scene = """
    { "objects": [
        { "name": "Rider", "components": [
            { "type": "Animator", "states": [ { "name": "lean", "clip": { "length": 1, "loop": true,
              "tracks": [ { "path": "Body/Head", "property": "rotation", "keys": [ { "t": 0, "v": [0, 0, -10] }, { "t": 1, "v": [0, 0, 10] } ] } ] } } ] },
            { "type": "AudioPlayer", "playOnCreate": true, "loop": true },
            { "type": "ParticleEmitter", "rate": 30 } ],
          "children": [ { "name": "Body", "children": [ { "name": "Head" } ] } ] },
        { "name": "Ball", "components": [ { "type": "Body", "velocity": [3, 0, 0] }, { "type": "TriggerVolume", "shape": "Sphere" } ] },
        { "name": "Post", "position": [2, 0, 0], "components": [ { "type": "TriggerVolume" } ] },
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Score", "components": [ { "type": "Text", "text": "0" } ] },
            { "name": "Speed", "components": [ { "type": "Slider", "value": 0.5 } ] },
            { "name": "Pause", "components": [ { "type": "Button", "position": [0, 200] } ] } ] } ] }
    """;

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText(Scene);
        host.Add("Hud", new Hud());
        // The scene text names no clip, so one is set before the first step. Its 4410 samples at
        // 44100 per second last 0.1 s, so looping is what keeps the player going to the end.
        host.FindObject("Rider")!.GetComponent<AudioPlayer>()!.clip = new AudioClip("hum", new float[4410], 1, 44100);
        var ball = host.FindObject("Ball")!;
        var body = ball.GetComponent<Body>()!;
        var largest = 0L;
        for (var frame = 0; frame < 900; frame++)
        {
            // The ball swings through the post and back, so contacts keep beginning.
            if (ball.Position.x > 4 || ball.Position.x < -1)
                body.velocity = -body.velocity;
            host.Raw.pointer = new Vec2(640, frame % 120 < 60 ? 360 : 100);
            host.Step();
            // The first 600 frames, about 10 s, are left out; the maximum covers the remaining
            // 300, so a single allocating frame fails the test.
            if (frame >= 600)
                largest = Math.Max(largest, host.Engine.LastFrameAllocatedBytes);
        }
        Assert.Equal(0, largest);
        // A scene that had stopped would also allocate nothing, so the sound and the body are
        // checked to be still there.
        Assert.True(host.Engine.Audio.Players[0].isPlaying);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Switching_a_panel_on_and_off_and_finding_the_pause_button_by_path_allocate_nothing()
    {
        // A blinking panel, and the paused scene's look-up of its pause button every frame.
        using var host = new HeadlessHost();
        host.LoadSceneText(Scene);
        var canvas = host.FindObject("Canvas")!;
        host.Step(10);
        var found = 0;
        var before = 0L;
        for (var i = -20; i < 200; i++)
        {
            // The first rounds warm the array pool up.
            if (i == 0)
                before = GC.GetAllocatedBytesForCurrentThread();
            // The comparison is with 0 because -19 % 2 is -1 in C#, not 1. Odd rounds switch the
            // canvas on, so round 199 leaves it active.
            canvas.SetActive(i % 2 != 0);
            // Half of these look-ups run while the canvas is off, so 200 finds mean the path
            // search also reaches inactive objects.
            if (i >= 0 && host.Engine.World.FindByPath("Canvas/Pause") is not null)
                found++;
        }
        // Taken before the assertions, whose own allocations on this thread would otherwise be
        // counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200, found);
        Assert.True(canvas.ActiveSelf);
    }
}

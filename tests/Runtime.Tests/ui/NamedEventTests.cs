/*
 * Checks that event types declared by a component, with and without an argument, can be bound by
 * name in scene text and raised from code. The scene binds Emitter's two events to methods on
 * Receiver, the test adds a listener in code to one of them, and Fire raises both. One bound
 * method throws, to show that the listeners after it still run.
 */
using System.Diagnostics.CodeAnalysis;

namespace Duskride.Runtime.Tests.Ui;

public sealed class NamedEventTests
{
    public sealed class PulseEvent : UiEvent;

    public sealed class LevelsEvent : UiEvent<float[]>;

    public sealed class Emitter : Component
    {
        public PulseEvent onPulse = new();
        public LevelsEvent onLevels = new();

        public void Fire(float[] levels)
        {
            onPulse.Invoke(this);
            onLevels.Invoke(this, levels);
        }
    }

    public sealed class Receiver : Component
    {
        public int pulses;
        public float[]? lastLevels;

        public void Pulse() => pulses++;

        public void Levels(float[] levels) => lastLevels = levels;

        [SuppressMessage("Performance", "CA1822", Justification = "The scene calls it by name on the component.")]
        public void Fail() => throw new InvalidOperationException("listener broke");
    }

    [Fact]
    public void A_components_own_event_types_are_bound_from_a_scene_file_and_raised_by_game_code()
    {
        // Handing over this assembly is what lets the scene text name Emitter and Receiver as
        // component types.
        using var host = new HeadlessHost(componentAssemblies: typeof(NamedEventTests).Assembly);
        host.LoadSceneText("""
        { "objects": [
          { "name": "E", "components": [ { "type": "Emitter",
              "onPulse": ["@R#Receiver.Fail", "@R#Receiver.Pulse"], "onLevels": ["@R#Receiver.Levels"] } ] },
          { "name": "R", "components": [ { "type": "Receiver" } ] } ] }
        """);
        var emitter = host.Find<Emitter>()!;
        var receiver = host.Find<Receiver>()!;
        var heard = 0;
        emitter.onPulse.AddListener(() => heard++);
        var levels = new float[] { 1, 2 };

        // Fail is bound ahead of Pulse, so two pulses after two calls prove that the exception
        // stopped neither the remaining listeners nor the second event.
        emitter.Fire(levels);
        emitter.Fire(levels);

        Assert.Equal(2, receiver.pulses);
        Assert.Equal(2, heard);
        Assert.Same(levels, receiver.lastLevels);
        // Fail throws on both calls, yet one diagnostic is expected: the same fault is not
        // reported again.
        Assert.Single(host.Diagnostics, d => d.Contains("listener broke", StringComparison.Ordinal));
    }
}

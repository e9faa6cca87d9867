using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>A repeating 5-second timer that switches the <see cref="Test1"/> on another object on and off.</summary>
public sealed class EnableScript : Component
{
    public SceneObject? scriptName;
    public float timer = 5.0f;

    protected override void OnFrame()
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f)
            return;
        // Set, not advanced: each period is 5 seconds plus the overshoot of the frame that ran out.
        var target = Alive(scriptName) ? scriptName.GetComponent<Test1>() : null;
        if (target is not null)
            target.enabled = !target.enabled;
        timer = 5.0f;
    }
}

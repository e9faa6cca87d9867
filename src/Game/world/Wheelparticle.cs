/*
 * Switches two particle objects on and off every frame, one from the sideways reading of the
 * accelerometer and the other from a held button.
 */
using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>Wheel particles while the vehicle is tilted hard, speed particles while "Fire1" is held.</summary>
public sealed class Wheelparticle : Component
{
    public const float HardTilt = 0.3f;

    public ParticleEmitter? wheelParticle;
    public ParticleEmitter? speedparticle;

    protected override void OnStart()
    {
        // Only the wheel particles are turned off here; the first OnFrame sets both.
        if (SceneData.Present(this, wheelParticle, nameof(wheelParticle), "there are no wheel particles"))
            wheelParticle.sceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        var tilt = Input.acceleration.x;
        // Both bounds are strict: -0.31 shows the particles, exactly 0.3 does not.
        if (SceneData.Present(this, wheelParticle, nameof(wheelParticle), "there are no wheel particles"))
            wheelParticle.sceneObject.SetActive(tilt is < -HardTilt or > HardTilt);
        if (SceneData.Present(this, speedparticle, nameof(speedparticle), "there are no speed particles"))
            speedparticle.sceneObject.SetActive(Input.GetButton("Fire1"));
    }
}

using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// A summary of everything the 3D picture is drawn from: the look the pause menu can change and where the cameras,
/// meshes, lights and particles are. Two frames with the same key draw the same picture, so a picture held at rest is
/// shown again only while the key stays; the paused world still moves by frames (the vehicle's creep, the camera's
/// pitch), and a held picture that missed that would jump on resume.
/// </summary>
public static class PictureKey
{
    public static int Of(RenderSettings render)
    {
        var hash = new HashCode();
        hash.Add(render.renderScale);
        hash.Add(render.fog);
        hash.Add(render.fogColor);
        hash.Add(render.fogStart);
        hash.Add(render.fogEnd);
        hash.Add(render.ambientColor);
        hash.Add(render.skyTop);
        hash.Add(render.skyHorizon);
        hash.Add(render.shake);
        hash.Add(render.MainCamera?.PostProcessingOn ?? false);
        // By index throughout: asked every frame at rest, and a list's enumerator through its interface is an allocation.
        var cameras = render.Cameras;
        hash.Add(cameras.Count);
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            hash.Add(c.isActiveAndEnabled);
            Place(ref hash, c.sceneObject);
            hash.Add(c.fieldOfView);
            hash.Add(c.nearClip);
            hash.Add(c.farClip);
            hash.Add(c.depth);
            hash.Add(c.clearFlags);
            hash.Add(c.backgroundColor);
        }
        var lights = render.Lights;
        hash.Add(lights.Count);
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            hash.Add(l.isActiveAndEnabled);
            Place(ref hash, l.sceneObject);
            hash.Add(l.type);
            hash.Add(l.color);
            hash.Add(l.intensity);
            hash.Add(l.range);
            hash.Add(l.shadows);
        }
        var renderers = render.Renderers;
        hash.Add(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            hash.Add(r.isActiveAndEnabled);
            Place(ref hash, r.sceneObject);
            hash.Add(r.material.color);
            hash.Add(r.material.emission);
            hash.Add(r.material.transparent);
        }
        var particles = render.ParticleEmitters;
        hash.Add(particles.Count);
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            hash.Add(p.isActiveAndEnabled);
            hash.Add(p.sceneObject.Position);
            hash.Add(p.AliveCount);
        }
        return hash.ToHashCode();
    }

    private static void Place(ref HashCode hash, SceneObject obj)
    {
        hash.Add(obj.Position);
        hash.Add(obj.Rotation);
        hash.Add(obj.LossyScale);
    }
}

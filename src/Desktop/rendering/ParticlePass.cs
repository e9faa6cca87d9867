/*
 * Builds one soft dot texture in the constructor and draws live particles as quads tinted from it.
 * Draw works out position, colour and size per particle, then sends four corners through Vertex
 * into Raylib's batch. Culling and depth writes stay off until that batch is flushed. The texture
 * needs an open graphics context from construction to Dispose.
 */
using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>Particle emitters as soft camera-facing sprites, blended over the scene after the opaque meshes.</summary>
public sealed class ParticlePass : IDisposable
{
    private readonly Texture2D _dot;

    public ParticlePass()
    {
        // White at both ends, so only alpha falls off and the vertex colour alone sets the tint.
        var img = Raylib.GenImageGradientRadial(64, 64, 0.15f, Color.White, new Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Draws every live emitter's particles (inside 3D mode); fog fades them like the meshes.</summary>
    public void Draw(IReadOnlyList<ParticleEmitter> emitters, in CameraView view, RenderSettings render)
    {
        if (emitters.Count == 0)
            return;
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, a sprite's transparent corners cannot hide sprites drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.isActiveAndEnabled || emitter.AliveCount == 0)
                continue;
            var obj = emitter.sceneObject;
            var local = !emitter.worldSpace;
            var origin = obj.Position;
            var turn = obj.Rotation;
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Skipping these also keeps the division below from dividing by zero.
                if (p.Life <= 0)
                    continue;
                var t = Math.Clamp(p.Age / p.Life, 0f, 1f);
                var world = local ? origin + turn * p.Position : p.Position;
                var pos = GlSpace.Point(world);
                var colour = Rgba.Lerp(emitter.startColor, emitter.endColor, t);
                if (render.fog)
                {
                    var dist = Vector3.Distance(pos, view.Position);
                    // With fogStart 20 and fogEnd 100, a distance of 60 keeps 40/80 = 0.5 of the
                    // alpha; the 0.001 floor avoids dividing by zero when both are equal.
                    var keep = Math.Clamp((render.fogEnd - dist) / MathF.Max(render.fogEnd - render.fogStart, 0.001f), 0f, 1f);
                    colour = colour with { a = colour.a * keep };
                }
                var half = (emitter.startSize + (emitter.endSize - emitter.startSize) * t) * 0.5f;
                var r = view.Right * half;
                var u = view.Up * half;
                // Flushes first if four more vertices would not fit, so no quad is split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(GlSpace.To255(colour.r), GlSpace.To255(colour.g), GlSpace.To255(colour.b), GlSpace.To255(colour.a));
                Vertex(pos - r + u, 0, 0);
                Vertex(pos - r - u, 0, 1);
                Vertex(pos + r - u, 1, 1);
                Vertex(pos + r + u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Batched quads take the state in force when flushed, so this must precede restoring it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}

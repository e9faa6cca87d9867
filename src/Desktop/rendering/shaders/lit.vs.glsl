#version 330
// Lighting is worked out per vertex: the game's shapes are flat-faced, so ambient and sunlight are exact there,
// and a software rasteriser spends far less per pixel. Point lights, which pool on large faces, and the shadow
// stay per pixel. Fog follows view depth, which interpolates exactly across a face.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

#ifndef DIR_COUNT
#define DIR_COUNT 1
#endif
#ifndef POINT_COUNT
#define POINT_COUNT 0
#endif
#ifndef SHADOWS
#define SHADOWS 0
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightVP;
// rgb: emission; a: 1 for unlit surfaces, which skip lights and fog.
uniform vec4 colSpecular;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
// Linear fog as keep = bias - depth * scale (clamped per pixel): scale 0 and bias 1 when the scene has none.
uniform vec2 fogFactor;
#if DIR_COUNT > 0
uniform vec3 dirDirection[DIR_COUNT];
uniform vec3 dirColor[DIR_COUNT];
#endif
// Inverted-hull outlines push the surface out along its normal by this much, in the mesh's own units.
uniform float outline;

out vec2 fragTexCoord;
// rgb: vertex colour times the light; a: how much of the surface the fog keeps (before clamping, so it interpolates exactly).
out vec4 fragTint;
#if SHADOWS
out vec3 fragSun;
out vec4 fragLightPos;
#endif
#if POINT_COUNT > 0
out vec3 fragPosition;
out vec3 fragNormal;
#endif

void main()
{
    // Only the uniforms a variant reads are sent with each draw, so the common path asks for mvp and the normal
    // matrix alone; view depth for the fog is the clip-space w of a perspective projection.
    vec3 local = vertexPosition + vertexNormal * outline;
    gl_Position = mvp * vec4(local, 1.0);
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    fragTexCoord = vertexTexCoord;
    bool unlit = colSpecular.a > 0.5;
    // Interpolating one packed vec4 instead of separate light and fog values keeps the per-pixel cost down.
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
#if SHADOWS
    fragSun = vec3(0.0);
#endif
#if DIR_COUNT > 0
    for (int i = 0; i < DIR_COUNT; i++)
    {
        vec3 sun = dirColor[i] * max(dot(n, -dirDirection[i]), 0.0);
#if SHADOWS
        if (i == 0)
        {
            fragSun = unlit ? vec3(0.0) : sun * vertexColor.rgb;
            continue;
        }
#endif
        light += sun;
    }
#endif
    float depth = gl_Position.w;
    fragTint = vec4(vertexColor.rgb * (unlit ? vec3(1.0) : light), unlit ? 1.0 : fogFactor.x - depth * fogFactor.y);
#if SHADOWS || POINT_COUNT > 0
    vec4 world = matModel * vec4(local, 1.0);
#endif
#if SHADOWS
    fragLightPos = lightVP * world;
#endif
#if POINT_COUNT > 0
    fragPosition = world.xyz;
    fragNormal = unlit ? vec3(0.0) : n;
#endif
}

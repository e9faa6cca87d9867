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
uniform mat4 matView;
uniform mat4 matProjection;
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
// Inverted-hull outlines push the surface out along its normal by this many world units.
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
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragTexCoord = vertexTexCoord;
    if (outline > 0.0)
    {
        world.xyz += n * outline;
        gl_Position = matProjection * (matView * world);
    }
    else
    {
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    bool unlit = colSpecular.a > 0.5;
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
#if SHADOWS
    fragSun = vec3(0.0);
#endif
    // Interpolating one packed vec4 instead of separate light and fog values keeps the per-pixel cost down.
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
    float depth = -(matView * world).z;
    fragTint = vec4(vertexColor.rgb * (unlit ? vec3(1.0) : light), unlit ? 1.0 : fogFactor.x - depth * fogFactor.y);
#if SHADOWS
    fragLightPos = lightVP * world;
#endif
#if POINT_COUNT > 0
    fragPosition = world.xyz;
    fragNormal = unlit ? vec3(0.0) : n;
#endif
}

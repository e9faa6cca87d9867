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
#ifndef INSTANCED
#define INSTANCED 0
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

#if INSTANCED
// One draw for many objects of one shape: each instance's model matrix, with its colour in the bottom row's
// x, y, z and its emission packed as 8-bit RGB in w (negative for unlit surfaces), a row an affine matrix leaves unused.
// A fixed location above every per-vertex attribute Raylib binds, so the per-instance state a mesh keeps
// after an instanced draw can never be read as its normals or colours.
layout(location = 10) in mat4 instanceTransform;
out vec3 fragGlow;
#if POINT_COUNT > 0
out vec3 fragDiffuse;
#endif
#endif
out vec2 fragTexCoord;
// rgb: vertex colour times the light; a: how much of the surface the fog keeps (before clamping, so it interpolates exactly).
out vec4 fragTint;
#if SHADOWS
out vec3 fragSun;
// Where the pixel falls in the shadow map, in its texture space: the sun's view is orthographic, so w is 1 and
// nothing is left to divide per pixel.
out vec3 fragLightPos;
#endif
#if POINT_COUNT > 0
out vec3 fragPosition;
out vec3 fragNormal;
#endif

void main()
{
    // Only the uniforms a variant reads are sent with each draw, so the common path asks for mvp and the normal
    // matrix alone; view depth for the fog is the clip-space w of a perspective projection.
#if INSTANCED
    mat4 model = instanceTransform;
    vec4 extra = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    vec3 local = vertexPosition;
    vec4 world = model * vec4(local, 1.0);
    gl_Position = mvp * world;
    // Normalising the scaled axes keeps box faces exact; only skewed curves would need the inverse transpose.
    vec3 n = normalize(mat3(model) * vertexNormal);
    bool unlit = extra.w < 0.0;
    float glowBits = abs(extra.w) - 1.0;
    fragGlow = vec3(floor(glowBits / 65536.0), mod(floor(glowBits / 256.0), 256.0), mod(glowBits, 256.0)) / 255.0;
    vec3 tint = extra.rgb;
#else
    vec3 local = vertexPosition + vertexNormal * outline;
    gl_Position = mvp * vec4(local, 1.0);
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    bool unlit = colSpecular.a > 0.5;
    vec3 tint = vec3(1.0);
#endif
    fragTexCoord = vertexTexCoord;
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
            fragSun = unlit ? vec3(0.0) : sun * vertexColor.rgb * tint;
            continue;
        }
#endif
        light += sun;
    }
#endif
    float depth = gl_Position.w;
    fragTint = vec4(vertexColor.rgb * tint * (unlit ? vec3(1.0) : light), unlit ? 1.0 : fogFactor.x - depth * fogFactor.y);
#if (SHADOWS || POINT_COUNT > 0) && !INSTANCED
    vec4 world = matModel * vec4(local, 1.0);
#endif
#if SHADOWS
    fragLightPos = (lightVP * world).xyz;
#endif
#if POINT_COUNT > 0
#if INSTANCED
    fragDiffuse = vertexColor.rgb * tint;
#endif
    fragPosition = world.xyz;
    fragNormal = unlit ? vec3(0.0) : n;
#endif
}

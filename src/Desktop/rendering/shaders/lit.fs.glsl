#version 330
// DIR_COUNT, POINT_COUNT and SHADOWS are fixed per compiled variant (the host prepends them), so loops unroll
// and a scene without point lights or shadows pays nothing for them.
#ifndef POINT_COUNT
#define POINT_COUNT 0
#endif
#ifndef SHADOWS
#define SHADOWS 0
#endif
#ifndef INSTANCED
#define INSTANCED 0
#endif
#if INSTANCED
in vec3 fragGlow;
#if POINT_COUNT > 0
in vec3 fragDiffuse;
#endif
#endif

in vec2 fragTexCoord;
in vec4 fragTint;
#ifndef SHADOW_COMPARE
#define SHADOW_COMPARE 0
#endif
#if SHADOWS
in vec3 fragSun;
in vec3 fragLightPos;
#if SHADOW_COMPARE
// A comparing depth texture: one lookup gives the driver's filtered 2 x 2 comparison.
uniform sampler2DShadow shadowMap;
#else
uniform sampler2D shadowMap;
#endif
uniform float shadowTexel;
#endif
#if POINT_COUNT > 0
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec3 pointPosition[POINT_COUNT];
uniform vec3 pointColor[POINT_COUNT];
uniform float pointRange[POINT_COUNT];
#endif

uniform sampler2D texture0;
uniform vec4 colDiffuse;
// rgb: the material's emission.
uniform vec4 colSpecular;
uniform vec3 fogColor;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec3 tint = fragTint.rgb;
#if SHADOWS
    vec3 p = fragLightPos;
    float lit = 1.0;
    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
    {
        float bias = 0.0015;
#if SHADOW_COMPARE
        lit = texture(shadowMap, vec3(p.xy, p.z - bias));
#else
        lit = 0.0;
        for (int x = 0; x < 2; x++)
            for (int y = 0; y < 2; y++)
                lit += (p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r) ? 0.0 : 0.25;
#endif
    }
    tint += fragSun * lit;
#endif
#if POINT_COUNT > 0
    if (dot(fragNormal, fragNormal) > 0.0)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing)
            n = -n;
        vec3 lamps = vec3(0.0);
        for (int i = 0; i < POINT_COUNT; i++)
        {
            vec3 d = pointPosition[i] - fragPosition;
            float d2 = dot(d, d);
            float range = pointRange[i];
            // Most of the screen lies outside every lamp's reach: skip the rest there.
            if (d2 < range * range)
            {
                float dist = sqrt(d2);
                float fall = 1.0 - dist / range;
                lamps += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
            }
        }
#if INSTANCED
        // An instance's colour rides in the tint, so the lamps' light takes it on here.
        tint += lamps * fragDiffuse;
#else
        tint += lamps;
#endif
    }
#endif
#if INSTANCED
    vec3 colour = texel.rgb * colDiffuse.rgb * tint + fragGlow;
#else
    vec3 colour = texel.rgb * colDiffuse.rgb * tint + colSpecular.rgb;
#endif
    finalColor = vec4(mix(fogColor, colour, clamp(fragTint.a, 0.0, 1.0)), texel.a * colDiffuse.a);
}

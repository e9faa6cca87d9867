#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragLightPos;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
// rgb: the material's emission; a: 1 for unlit surfaces, which skip lights and fog.
uniform vec4 colSpecular;

uniform vec3 viewPos;
uniform vec3 ambientSky;
uniform vec3 ambientGround;

// DIR_COUNT, POINT_COUNT and SHADOWS are fixed per compiled variant (the host prepends them), so the
// light loops unroll and a software rasteriser runs no dynamic branches for them.
#ifndef DIR_COUNT
#define DIR_COUNT 1
#endif
#ifndef POINT_COUNT
#define POINT_COUNT 0
#endif
#ifndef SHADOWS
#define SHADOWS 0
#endif
#if DIR_COUNT > 0
uniform vec3 dirDirection[DIR_COUNT];
uniform vec3 dirColor[DIR_COUNT];
#endif
#if POINT_COUNT > 0
uniform vec3 pointPosition[POINT_COUNT];
uniform vec3 pointColor[POINT_COUNT];
uniform float pointRange[POINT_COUNT];
#endif

uniform vec3 fogColor;
uniform vec2 fogRange;
uniform int fogOn;

// The first directional light casts the shadow when it asks for one.
#if SHADOWS
uniform sampler2D shadowMap;
uniform float shadowTexel;
#endif

out vec4 finalColor;

float sunLight(vec3 n, vec3 l)
{
#if SHADOWS
    vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
        return 1.0;
    float bias = max(0.0030 * (1.0 - dot(n, l)), 0.0006);
    float lit = 0.0;
    for (int x = 0; x < 2; x++)
        for (int y = 0; y < 2; y++)
        {
            float d = texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r;
            lit += (p.z - bias > d) ? 0.0 : 1.0;
        }
    return lit * 0.25;
#else
    return 1.0;
#endif
}

// x^48 by repeated squaring: far cheaper than pow() on a software rasteriser.
float Shine(float x)
{
    float x2 = x * x;
    float x4 = x2 * x2;
    float x8 = x4 * x4;
    float x16 = x8 * x8;
    return x16 * x16 * x16;
}

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec4 base = texel * colDiffuse * fragColor;
    if (colSpecular.a > 0.5)
    {
        finalColor = vec4(base.rgb + colSpecular.rgb, base.a);
        return;
    }
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing)
        n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 spec = vec3(0.0);
#if DIR_COUNT > 0
    for (int i = 0; i < DIR_COUNT; i++)
    {
        vec3 l = -dirDirection[i];
        float ndl = max(dot(n, l), 0.0);
        float s = (i == 0) ? sunLight(n, l) : 1.0;
        light += dirColor[i] * ndl * s;
        vec3 h = normalize(l + v);
        spec += dirColor[i] * Shine(max(dot(n, h), 0.0)) * 0.35 * s * step(0.0, ndl);
    }
#endif
#if POINT_COUNT > 0
    for (int i = 0; i < POINT_COUNT; i++)
    {
        vec3 d = pointPosition[i] - fragPosition;
        float d2 = dot(d, d);
        float r2 = pointRange[i] * pointRange[i];
        // Most of the screen lies outside every lamp's reach: skip the rest there.
        if (d2 < r2)
        {
            float dist = sqrt(d2);
            float fall = 1.0 - dist / pointRange[i];
            light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
        }
    }
#endif
    vec3 colour = base.rgb * light + spec + colSpecular.rgb;
    if (fogOn != 0)
    {
        float dist = length(viewPos - fragPosition);
        float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
        colour = mix(fogColor, colour, f);
    }
    finalColor = vec4(colour, base.a);
}

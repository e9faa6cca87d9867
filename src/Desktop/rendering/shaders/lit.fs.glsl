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

#define MAX_DIR 4
#define MAX_POINT 8
uniform int dirCount;
uniform vec3 dirDirection[MAX_DIR];
uniform vec3 dirColor[MAX_DIR];
uniform int pointCount;
uniform vec3 pointPosition[MAX_POINT];
uniform vec3 pointColor[MAX_POINT];
uniform float pointRange[MAX_POINT];

uniform vec3 fogColor;
uniform vec2 fogRange;
uniform int fogOn;

// The first directional light casts the shadow when it asks for one.
uniform sampler2D shadowMap;
uniform int shadowOn;
uniform float shadowTexel;

out vec4 finalColor;

float sunLight(vec3 n, vec3 l)
{
    if (shadowOn == 0)
        return 1.0;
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
    for (int i = 0; i < MAX_DIR; i++)
    {
        if (i >= dirCount) break;
        vec3 l = -dirDirection[i];
        float ndl = max(dot(n, l), 0.0);
        float s = (i == 0) ? sunLight(n, l) : 1.0;
        light += dirColor[i] * ndl * s;
        vec3 h = normalize(l + v);
        spec += dirColor[i] * pow(max(dot(n, h), 0.0), 48.0) * 0.35 * s * step(0.0, ndl);
    }
    for (int i = 0; i < MAX_POINT; i++)
    {
        if (i >= pointCount) break;
        vec3 d = pointPosition[i] - fragPosition;
        float dist = length(d);
        float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
        fall *= fall;
        vec3 l = d / max(dist, 1e-4);
        light += pointColor[i] * max(dot(n, l), 0.0) * fall;
        vec3 h = normalize(l + v);
        spec += pointColor[i] * pow(max(dot(n, h), 0.0), 48.0) * 0.25 * fall;
    }
    vec3 colour = base.rgb * light + spec + colSpecular.rgb;
    if (fogOn != 0)
    {
        float dist = length(viewPos - fragPosition);
        float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
        colour = mix(fogColor, colour, f);
    }
    finalColor = vec4(colour, base.a);
}

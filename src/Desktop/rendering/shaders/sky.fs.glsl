#version 330
// Drawn as one rectangle over the whole target: each pixel's view ray picks its sky colour.
uniform mat4 invViewProj;
uniform vec2 viewSize;
uniform vec3 cameraPos;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 fogColor;
uniform int fogOn;
uniform vec3 sunDirection;
uniform vec3 sunColor;
out vec4 finalColor;

void main()
{
    vec2 ndc = gl_FragCoord.xy / viewSize * 2.0 - 1.0;
    vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - cameraPos);
    float up = dir.y;
    vec3 colour = mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55));
    colour = mix(colour, skyHorizon * 0.82, clamp(-up * 4.0, 0.0, 1.0));
    if (fogOn != 0)
        colour = mix(colour, fogColor, exp(-max(up, 0.0) * 9.0) * 0.9);
    float s = max(dot(dir, -sunDirection), 0.0);
    colour += sunColor * (pow(s, 900.0) * 1.2 + pow(s, 14.0) * 0.18);
    finalColor = vec4(colour, 1.0);
}

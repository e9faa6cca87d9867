#version 330
// Drawn as one rectangle over the whole target: each pixel's view ray picks its sky colour.
in vec3 fragRay;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 fogColor;
uniform int fogOn;
uniform vec3 sunDirection;
uniform vec3 sunColor;
out vec4 finalColor;

void main()
{
    vec3 dir = normalize(fragRay);
    float up = dir.y;
    // Powers by repeated squaring: pow() and exp() cost a software rasteriser dearly per pixel.
    vec3 colour = mix(skyHorizon, skyTop, sqrt(clamp(up, 0.0, 1.0)));
    colour = mix(colour, skyHorizon * 0.82, clamp(-up * 4.0, 0.0, 1.0));
    if (fogOn != 0)
    {
        float haze = 1.0 - clamp(up * 2.2, 0.0, 1.0);
        haze *= haze;
        haze *= haze;
        colour = mix(colour, fogColor, haze * 0.9);
    }
    float s = max(dot(dir, -sunDirection), 0.0);
    float s2 = s * s;
    float s4 = s2 * s2;
    float s16 = s4 * s4;
    s16 *= s16;
    float s256 = s16 * s16;
    s256 *= s256;
    float s1024 = s256 * s256;
    s1024 *= s1024;
    colour += sunColor * (s1024 * 1.2 + s16 * 0.18);
    finalColor = vec4(colour, 1.0);
}

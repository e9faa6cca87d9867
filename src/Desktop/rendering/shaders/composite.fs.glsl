#version 330
// The finished picture: scene plus bloom, colour grading (saturation, contrast, tint) and a vignette.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D bloomTexture;
uniform float bloomIntensity;
uniform float saturation;
uniform float contrast;
uniform vec3 tint;
uniform float vignette;
uniform float aspect;
#ifdef LAYER
// The interface, colours already weighted by their cover: one texel per window pixel.
uniform sampler2D layerTexture;
#endif
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    c += texture(bloomTexture, fragTexCoord).rgb * bloomIntensity;
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(luma), c, saturation);
    c = (c - 0.5) * contrast + 0.5;
    c *= tint;
    // Squared distance from the centre, 1 at the corners: no square root or smoothstep per pixel.
    vec2 d = (fragTexCoord - 0.5) * vec2(aspect, 1.0);
    float r2 = dot(d, d) / (0.25 * (aspect * aspect + 1.0));
    float edge = clamp((r2 - 0.2) * 1.25, 0.0, 1.0);
    c *= 1.0 - vignette * edge * edge;
    c = clamp(c, 0.0, 1.0);
#ifdef LAYER
    vec4 layer = texelFetch(layerTexture, ivec2(gl_FragCoord.xy), 0);
    c = c * (1.0 - layer.a) + layer.rgb;
#endif
    finalColor = vec4(c, 1.0);
}

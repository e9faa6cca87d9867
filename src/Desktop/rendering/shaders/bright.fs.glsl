#version 330
// Bloom's first step, drawn at quarter size: keeps what is brighter than the threshold and blurs it sideways
// in the same pass (four bilinear taps span nine full-size pixels), so bloom needs only one more pass.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
uniform float threshold;
out vec4 finalColor;

vec3 Bright(vec3 c)
{
    float bright = max(c.r, max(c.g, c.b));
    float knee = 0.25;
    float soft = clamp(bright - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    return c * (max(soft, bright - threshold) / max(bright, 1e-4));
}

void main()
{
    vec2 step = vec2(texel.x, 0.0);
    vec3 c = Bright(texture(texture0, fragTexCoord + step * -3.5).rgb) * 0.18
           + Bright(texture(texture0, fragTexCoord + step * -1.2).rgb) * 0.32
           + Bright(texture(texture0, fragTexCoord + step * 1.2).rgb) * 0.32
           + Bright(texture(texture0, fragTexCoord + step * 3.5).rgb) * 0.18;
    finalColor = vec4(c, 1.0);
}

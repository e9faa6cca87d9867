#version 330
// Glyphs are signed distance fields: the edge sits at 0.5, and the screen-space gradient keeps it one pixel soft at any size.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    float d = texture(texture0, fragTexCoord).a;
    // Plain shapes sample the white texel: pass them straight through.
    if (d > 0.999)
    {
        finalColor = fragColor;
        return;
    }
    float w = fwidth(d) * 0.75;
    float a = smoothstep(0.5 - w, 0.5 + w, d);
    // Most of a glyph's quad is empty: skipping it saves the blend there.
    if (a < 0.004)
        discard;
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}

#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 lightVP;
#ifndef SHADOWS
#define SHADOWS 0
#endif
// Inverted-hull outlines push the surface out along its normal by this many world units.
uniform float outline;

out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragLightPos;

void main()
{
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    world.xyz += n * outline;
    fragPosition = world.xyz;
    fragNormal = n;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
#if SHADOWS
    fragLightPos = lightVP * world;
#else
    fragLightPos = vec4(0.0);
#endif
    gl_Position = matProjection * matView * world;
}

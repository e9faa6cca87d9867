#version 330
// The sky's rectangle lies in a plane, so the view ray to each of its points interpolates exactly across it:
// the pixels take the ray from here instead of unprojecting their own position.
in vec3 vertexPosition;
uniform mat4 mvp;
uniform vec3 cameraPos;
out vec3 fragRay;

void main()
{
    fragRay = vertexPosition - cameraPos;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
#ifndef INSTANCED
#define INSTANCED 0
#endif
#if INSTANCED
// The lit shader's instance layout: the bottom row carries the material and is put back to (0, 0, 0, 1).
// A fixed location above every per-vertex attribute Raylib binds, so the per-instance state a mesh keeps
// after an instanced draw can never be read as its normals or colours.
layout(location = 10) in mat4 instanceTransform;
#endif
void main()
{
#if INSTANCED
    mat4 model = instanceTransform;
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}

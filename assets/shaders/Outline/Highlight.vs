#version 330
// The mesh pushed out along its normals; drawn with its front faces culled, only a rim shows
// around the object.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform float _OutlineWidth;
void main() { gl_Position = mvp * vec4(vertexPosition + normalize(vertexNormal) * _OutlineWidth, 1.0); }

#version 330
// Lit surface: world position, normal and texture coordinates for the fragment stage.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
// A model's texture transform: rows of the 2 x 2 part (the offset is in _MainTex_ST).
uniform vec4 _UvMatrix;

out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec2 turned = vec2(dot(_UvMatrix.xy, vertexTexCoord), dot(_UvMatrix.zw, vertexTexCoord));
    uv = turned * _MainTex_ST.xy + _MainTex_ST.zw;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

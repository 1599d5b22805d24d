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

out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

#version 330
// The texture as it is, no lighting.
// @queue Geometry
// @tag RenderType Opaque
// @property _MainTex_ST 1 1 0 0
// @property _Light 1
in vec2 uv;
uniform sampler2D _MainTex;
// How much of its light the surface has (the simulated room's light).
uniform float _Light;
out vec4 finalColor;
void main() { finalColor = vec4(texture(_MainTex, uv).rgb * _Light, 1.0); }

#version 330
// The texture as it is, no lighting.
// @queue Geometry
// @tag RenderType Opaque
// @property _MainTex_ST 1 1 0 0
in vec2 uv;
uniform sampler2D _MainTex;
out vec4 finalColor;
void main() { finalColor = vec4(texture(_MainTex, uv).rgb, 1.0); }

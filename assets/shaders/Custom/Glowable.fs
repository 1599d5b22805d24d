#version 330
// A textured colour without lighting that the glow camera draws in _GlowColor.
// @queue Geometry
// @tag RenderType Opaque
// @tag Glowable True
// @property _Color 1 1 1 1
// @property _MainTex_ST 1 1 0 0
// @property _GlowColor 1 0.8 0.2 1
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = vec4((texture(_MainTex, uv) * _Color).rgb, 1.0); }

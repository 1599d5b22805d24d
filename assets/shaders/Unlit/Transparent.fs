#version 330
// The texture tinted by _Color and blended by its alpha, no lighting; _ZTest 8 (always) draws it
// over whatever stands in front of it.
// @queue Transparent
// @blend SrcAlpha OneMinusSrcAlpha
// @zwrite off
// @ztest [_ZTest]
// @tag RenderType Transparent
// @property _Color 1 1 1 1
// @property _ZTest 4
// @property _MainTex_ST 1 1 0 0
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = texture(_MainTex, uv) * _Color; }

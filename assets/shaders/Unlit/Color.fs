#version 330
// One flat colour, no lighting.
// @queue Geometry
// @tag RenderType Opaque
// @property _Color 1 1 1 1
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = _Color; }

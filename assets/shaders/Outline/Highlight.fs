#version 330
// Selection outline.
// @queue Geometry+1
// @cull front
// @tag RenderType Opaque
// @property _OutlineColor 1 0.8 0.1 1
// @property _OutlineWidth 0.01
uniform vec4 _OutlineColor;
out vec4 finalColor;
void main() { finalColor = _OutlineColor; }

#version 330
// The glow camera's replacement: a glowable object (its shader tagged Glowable True) as a flat
// patch of its glow colour; nothing else is drawn.
// @queue Geometry
// @tag Glowable True
// @property _GlowColor 1 0.8 0.2 1
uniform vec4 _GlowColor;
out vec4 finalColor;
void main() { finalColor = vec4(_GlowColor.rgb, 1.0); }

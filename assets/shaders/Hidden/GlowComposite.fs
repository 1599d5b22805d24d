#version 330
// The camera picture with the glow added around glowable objects: the blurred glow minus the
// sharp pre-pass (so the glow lies outside the objects), scaled by _Intensity.
// @blend off
// @ztest always
// @zwrite off
// @property _Intensity 2
in vec2 uv;
uniform sampler2D _MainTex;
uniform sampler2D _GlowPrePassTex;
uniform sampler2D _GlowBlurredTex;
uniform float _Intensity;
out vec4 finalColor;
void main()
{
    vec4 picture = texture(_MainTex, uv);
    vec3 glow = max(texture(_GlowBlurredTex, uv).rgb - texture(_GlowPrePassTex, uv).rgb, 0.0);
    finalColor = vec4(picture.rgb + glow * _Intensity, picture.a);
}

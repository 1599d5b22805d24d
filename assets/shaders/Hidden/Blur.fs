#version 330
// A nine-tap Gaussian blur along one axis in five bilinear reads (each read between two taps
// weighs both): pass 0 across, pass 1 up and down; _BlurSize holds the step between taps in
// texture coordinates.
// @blend off
// @ztest always
// @zwrite off
// @property _BlurSize 0.001 0.001 0 0
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _BlurSize;
uniform int _Pass;
out vec4 finalColor;
void main()
{
    vec2 step = _Pass == 0 ? vec2(_BlurSize.x, 0.0) : vec2(0.0, _BlurSize.y);
    vec2 near = step * 1.3846154, far = step * 3.2307692;
    finalColor = texture(_MainTex, uv) * 0.2270270
        + (texture(_MainTex, uv + near) + texture(_MainTex, uv - near)) * 0.3162162
        + (texture(_MainTex, uv + far) + texture(_MainTex, uv - far)) * 0.0702703;
}

#version 330
// A nine-tap Gaussian blur along one axis: pass 0 across, pass 1 up and down; _BlurSize holds
// the step between taps in texture coordinates.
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
    float weights[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec4 sum = texture(_MainTex, uv) * weights[0];
    for (int i = 1; i < 5; i++)
        sum += (texture(_MainTex, uv + step * float(i)) + texture(_MainTex, uv - step * float(i))) * weights[i];
    finalColor = sum;
}

#version 330
// Invisible except for the shadows it receives, darkened by _ShadowIntensity (0 to 1): lets
// virtual objects cast shadows onto the real floor of the camera picture.
// @queue Transparent-1
// @blend SrcAlpha OneMinusSrcAlpha
// @zwrite off
// @tag RenderType Transparent
// @property _ShadowIntensity 0.6
in vec3 worldPos;
in vec3 worldNormal;
uniform sampler2D _ShadowMap;
uniform mat4 _WorldToShadow;
uniform vec4 _ShadowParams;
uniform float _ShadowIntensity;
out vec4 finalColor;
void main()
{
    float shadowed = 0.0;
    if (_ShadowParams.x > 0.0)
    {
        vec4 s = _WorldToShadow * vec4(worldPos + normalize(worldNormal) * 0.02, 1.0);
        vec3 c = s.xyz / s.w * 0.5 + 0.5;
        if (c.x >= 0.0 && c.x <= 1.0 && c.y >= 0.0 && c.y <= 1.0)
        {
            float depth = min(c.z, 1.0) - _ShadowParams.y;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    shadowed += depth > texture(_ShadowMap, c.xy + vec2(x, y) * _ShadowParams.z).r ? 1.0 : 0.0;
            shadowed /= 9.0;
        }
    }
    finalColor = vec4(0.0, 0.0, 0.0, shadowed * clamp(_ShadowIntensity, 0.0, 1.0));
}

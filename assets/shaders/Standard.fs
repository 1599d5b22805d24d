#version 330
// Diffuse and Blinn-Phong specular under the directional light (with its shadow map), up to
// four point lights and the ambient colour. A model's maps: normals (tangent frame from the
// screen-space derivatives, as the mesh has no tangents), metal in blue and roughness in green,
// occlusion in red, emission; each missing map reads white, which leaves the value as it is. Blend modes follow the standard shader's
// properties: _SrcBlend/_DstBlend/_ZWrite set the GL state, the keywords the alpha handling.
// @queue Geometry
// @blend [_SrcBlend] [_DstBlend]
// @zwrite [_ZWrite]
// @cull [_Cull]
// @tag RenderType Opaque
// @property _Color 1 1 1 1
// @property _MainTex_ST 1 1 0 0
// @property _UvMatrix 1 0 0 1
// @property _BumpScale 1
// @property _OcclusionStrength 1
// @property _Glossiness 0.5
// @property _Metallic 0
// @property _Cutoff 0.5
// @property _EmissionColor 0 0 0 1
// @property _Mode 0
// @property _SrcBlend 1
// @property _DstBlend 0
// @property _ZWrite 1
// @property _Cull 2

in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;

uniform sampler2D _MainTex;
uniform sampler2D _ShadowMap;
uniform sampler2D _BumpMap;
uniform sampler2D _MetallicGlossMap;
uniform sampler2D _OcclusionMap;
uniform sampler2D _EmissionMap;
uniform float _BumpScale;
uniform float _OcclusionStrength;
uniform bool _NORMALMAP;
uniform bool _UNLIT;
uniform vec4 _Color;
uniform float _Glossiness;
uniform float _Metallic;
uniform float _Cutoff;
uniform vec4 _EmissionColor;
uniform bool _ALPHATEST_ON;
uniform bool _ALPHABLEND_ON;
uniform bool _ALPHAPREMULTIPLY_ON;

uniform vec3 _WorldSpaceCameraPos;
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _AmbientColor;
uniform mat4 _WorldToShadow;
uniform vec4 _ShadowParams;
uniform float _ReceiveShadows;
uniform int _PointLightCount;
uniform vec4 _PointLightPos[4];
uniform vec4 _PointLightColor[4];

out vec4 finalColor;

// 1 = fully lit, 0 = in full shadow. _ShadowParams: strength, depth bias, texel size, soft.
float lightVisibility(vec3 n)
{
    if (_ShadowParams.x <= 0.0 || _ReceiveShadows < 0.5) return 1.0;
    vec4 s = _WorldToShadow * vec4(worldPos + n * 0.02, 1.0);
    vec3 c = s.xyz / s.w * 0.5 + 0.5;
    if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0) return 1.0;
    float depth = min(c.z, 1.0) - _ShadowParams.y;
    float shadowed = 0.0;
    if (_ShadowParams.w > 0.5)
    {
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                shadowed += depth > texture(_ShadowMap, c.xy + vec2(x, y) * _ShadowParams.z).r ? 1.0 : 0.0;
        shadowed /= 9.0;
    }
    else shadowed = depth > texture(_ShadowMap, c.xy).r ? 1.0 : 0.0;
    return 1.0 - shadowed * _ShadowParams.x;
}

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color * tint;
    if (_ALPHATEST_ON && albedo.a < _Cutoff) discard;

    vec3 emission = _EmissionColor.rgb * texture(_EmissionMap, uv).rgb;
    if (_UNLIT)
    {
        float a = (_ALPHABLEND_ON || _ALPHAPREMULTIPLY_ON) ? albedo.a : 1.0;
        finalColor = vec4((_ALPHAPREMULTIPLY_ON ? albedo.rgb * a : albedo.rgb) + emission, a);
        return;
    }

    vec3 n = normalize(worldNormal);
    if (_NORMALMAP)
    {
        vec3 dp1 = dFdx(worldPos), dp2 = dFdy(worldPos);
        vec2 duv1 = dFdx(uv), duv2 = dFdy(uv);
        vec3 dp2perp = cross(dp2, n), dp1perp = cross(n, dp1);
        vec3 t = dp2perp * duv1.x + dp1perp * duv2.x;
        vec3 b = dp2perp * duv1.y + dp1perp * duv2.y;
        float scale = inversesqrt(max(max(dot(t, t), dot(b, b)), 1e-20));
        vec3 m = texture(_BumpMap, uv).xyz * 2.0 - 1.0;
        m.xy *= _BumpScale;
        vec3 bent = mat3(t * scale, b * scale, n) * m;
        if (dot(bent, bent) > 1e-12) n = normalize(bent);
    }
    vec4 metalRough = texture(_MetallicGlossMap, uv);
    float metallic = _Metallic * metalRough.b;
    float glossiness = 1.0 - (1.0 - _Glossiness) * metalRough.g;
    float occlusion = mix(1.0, texture(_OcclusionMap, uv).r, _OcclusionStrength);
    vec3 v = normalize(_WorldSpaceCameraPos - worldPos);
    vec3 l = normalize(_LightDir);
    float ndl = max(dot(n, l), 0.0);
    float visible = ndl > 0.0 ? lightVisibility(n) : 1.0;

    vec3 diffuse = albedo.rgb * (_AmbientColor.rgb * occlusion + _LightColor.rgb * ndl * visible);
    float shininess = exp2(10.0 * glossiness + 1.0);
    vec3 specularColor = mix(vec3(0.04), albedo.rgb, metallic) * glossiness;
    vec3 h = normalize(l + v);
    vec3 specular = ndl > 0.0 ? _LightColor.rgb * specularColor * pow(max(dot(n, h), 0.0), shininess) * visible : vec3(0.0);

    for (int i = 0; i < _PointLightCount && i < 4; i++)
    {
        vec3 toLight = _PointLightPos[i].xyz - worldPos;
        float d = length(toLight);
        float fade = clamp(1.0 - d / max(_PointLightPos[i].w, 0.001), 0.0, 1.0);
        diffuse += albedo.rgb * _PointLightColor[i].rgb * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fade * fade;
    }

    float alpha = albedo.a;
    if (_ALPHAPREMULTIPLY_ON) diffuse *= alpha;
    else if (!_ALPHABLEND_ON) alpha = 1.0;
    finalColor = vec4(diffuse + specular + emission, alpha);
}

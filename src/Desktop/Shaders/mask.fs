#version 330
// Lit surface with a slit wherever the mask camera saw the cut: world xz -> mask uv through the mask
// camera's published centre and orthographic size (a square mask: half-width equals half-height). The
// filtered mask is a smooth field, so its threshold gives a clean edge at any angle, and a band just outside
// it is shaded darker, as the paper's cut edge would be.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 _Color;
uniform vec4 _MainTex_ST;
uniform float _SlitThreshold;
uniform float _RimWidth;
uniform vec4 _RimColor;
uniform vec4 GLOBAL_ClipperCamPos;
uniform float GLOBAL_ClipperCamSize;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec2 uv = (fragWorld.xz - GLOBAL_ClipperCamPos.xz) / (2.0 * vec2(GLOBAL_ClipperCamSize)) + 0.5;
    float inside = float(all(greaterThanEqual(uv, vec2(0.0))) && all(lessThanEqual(uv, vec2(1.0))));
    float m = texture(texture1, uv).r * inside;
    float t = _SlitThreshold;
    if (m > t)
        discard;
    vec4 base = texture(texture0, fragWorld.xz * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
    if (_RimWidth > 0.0)
        base.rgb *= mix(vec3(1.0), _RimColor.rgb, smoothstep(t - _RimWidth, t, m));
    vec3 n = normalize(fragNormal);
    vec3 color = Shade(base.rgb, n, fragWorld, Shadow(), 0.0, 0.0);
    finalColor = vec4(Fog(color, fragWorld), base.a);
}

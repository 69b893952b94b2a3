#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _MainTex_ST;
uniform float _Glossiness;
uniform float _Specular;
uniform float _WorldUV; // 1: the texture is laid over the world's xz plane instead of the mesh's uvs

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec2 uv = mix(fragTexCoord, fragWorld.xz, _WorldUV);
    vec4 base = texture(texture0, uv * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    // The engine's front faces wind clockwise on screen, which OpenGL calls back faces: a face seen from
    // behind (double-sided materials) is the one OpenGL calls front.
    if (gl_FrontFacing)
        n = -n;
    vec3 color = Shade(base.rgb, n, fragWorld, Shadow(), _Glossiness, _Specular);
    finalColor = vec4(Fog(color, fragWorld), base.a);
}

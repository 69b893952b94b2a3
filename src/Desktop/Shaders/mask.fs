#version 330
// Lit surface with a slit wherever the mask camera saw the cut: world xz -> mask uv through the mask
// camera's published centre and orthographic size (a square mask: half-width equals half-height).
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 _Color;
uniform vec4 u_lightDir;
uniform vec4 u_lightColor;
uniform vec4 u_ambient;
uniform vec4 GLOBAL_ClipperCamPos;
uniform float GLOBAL_ClipperCamSize;

out vec4 finalColor;

void main()
{
    vec2 uv = (fragWorld.xz - GLOBAL_ClipperCamPos.xz) / (2.0 * vec2(GLOBAL_ClipperCamSize)) + 0.5;
    bool inside = all(greaterThanEqual(uv, vec2(0.0))) && all(lessThanEqual(uv, vec2(1.0)));
    if (inside && texture(texture1, uv).r > 0.5)
        discard;
    vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
    float diffuse = max(dot(normalize(fragNormal), -u_lightDir.xyz), 0.0);
    finalColor = vec4(base.rgb * (u_ambient.rgb + u_lightColor.rgb * diffuse), base.a);
}

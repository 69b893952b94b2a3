#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 u_lightDir;
uniform vec4 u_lightColor;
uniform vec4 u_ambient;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
    float diffuse = max(dot(normalize(fragNormal), -u_lightDir.xyz), 0.0);
    finalColor = vec4(base.rgb * (u_ambient.rgb + u_lightColor.rgb * diffuse), base.a);
}

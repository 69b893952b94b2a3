#version 330
// Nine Gaussian taps along _Dir, spread over _Radius source pixels each side.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _Radius;
uniform vec4 _Dir;
uniform vec4 u_texel;

out vec4 finalColor;

void main()
{
    const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540541, 0.0162162);
    vec2 stepUv = _Dir.xy * u_texel.xy * (_Radius / 4.0);
    vec4 sum = texture(texture0, fragTexCoord) * weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(texture0, fragTexCoord + stepUv * float(i)) * weights[i];
        sum += texture(texture0, fragTexCoord - stepUv * float(i)) * weights[i];
    }
    finalColor = sum;
}

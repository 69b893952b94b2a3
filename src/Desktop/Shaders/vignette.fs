#version 330
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _VignettePower;
uniform vec4 _VignetteCenter;
uniform vec4 _VignetteColor;

out vec4 finalColor;

void main()
{
    vec4 image = texture(texture0, fragTexCoord);
    // 0 at the centre, 1 at the corners of the screen.
    float dist = length(fragTexCoord * 2.0 - 1.0 - _VignetteCenter.xy) * 0.70710678;
    float amount = clamp(_VignettePower * 1.5 * smoothstep(0.3, 1.0, dist), 0.0, 1.0) * _VignetteColor.a;
    finalColor = vec4(mix(image.rgb, _VignetteColor.rgb, amount), image.a);
}

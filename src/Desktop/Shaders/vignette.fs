#version 330
// Drawn two ways with the same look: through a copy of the image (u_over 0), or blended over the image in
// place (u_over 1), where the colour's coverage goes out as alpha and blending does the mix.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _VignettePower;
uniform vec4 _VignetteCenter;
uniform vec4 _VignetteColor;
uniform float u_over;

out vec4 finalColor;

void main()
{
    // 0 at the centre, 1 at the corners of the screen.
    float dist = length(fragTexCoord * 2.0 - 1.0 - _VignetteCenter.xy) * 0.70710678;
    float amount = clamp(_VignettePower * 1.5 * smoothstep(0.3, 1.0, dist), 0.0, 1.0) * _VignetteColor.a;
    if (u_over > 0.5)
    {
        finalColor = vec4(_VignetteColor.rgb, amount);
        return;
    }
    vec4 image = texture(texture0, fragTexCoord);
    finalColor = vec4(mix(image.rgb, _VignetteColor.rgb, amount), image.a);
}

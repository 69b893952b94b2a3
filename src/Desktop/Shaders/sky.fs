#version 330
// The gradient from the vertices, with a faint dither that keeps a wide, gentle gradient from banding.
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    finalColor = vec4(fragColor.rgb + (noise - 0.5) / 255.0, 1.0);
}
